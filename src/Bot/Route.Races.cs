using System.Globalization;

namespace Roamtown.Bot;

/// <summary>The races: driven into a race spot, agreed to on its panel, driven to the line, the prize taken.</summary>
public static partial class Route
{
    public const string TunnelTrial = "Tunnel Time Trial";
    public const string TunnelTrialFinish = "Tunnel Time Trial finish";

    public const string AgreeToRace = "btnAgreeToRace";
    public const string FinishWin = "btnFinishRaceWin";
    public const string FinishFail = "btnFinishRaceFail";
    public const string CountText = "countText";
    public const string FinishRecord = "finishRecordText";
    public const string FinishReward = "finishRewardText";

    /// <summary>The pace on a race's straights: the course is cleared of traffic.</summary>
    public const float RaceKmh = 75f;

    /// <summary>Car 1 from home to the time trial on the old town's avenue, through the tunnel to the line: a record and the prize.</summary>
    private static IEnumerable<bool> TimeTrial(Skills s)
    {
        if (s.PlaceNamed(TunnelTrial) is not { } spot || s.PlaceNamed(TunnelTrialFinish) is not { } finish || s.PlaceNamed(YourCar) is not { } home)
        {
            s.Fail("the walkthrough does not say where the time trial is");
            yield break;
        }
        // The money shows on foot only: read before getting in, again after getting out.
        foreach (var f in s.WaitFor(() => s.Money is not null, 3, "no money shown on foot")) yield return f;
        if (s.Failed) yield break;
        int before = s.Money!.Value;
        foreach (var f in GetIn(s, home.Position)) yield return f;
        if (s.Failed) yield break;
        var there = s.PlanDrive(spot.Position, TunnelTrial);
        if (s.Failed) yield break;
        foreach (var f in s.Drive(there, TunnelTrial, stopWhen: () => s.Button(AgreeToRace) is not null)) yield return f;
        if (s.Failed) yield break;
        if (s.Button(AgreeToRace) is not { } agree)
        {
            s.Fail("drove to the time trial at " + Skills.Fmt(s.View.CameraPosition) + " and no race was offered");
            yield break;
        }
        s.Input.Click(agree.Centre);
        // The countdown: the car is held until it has run.
        foreach (var f in s.WaitFor(() => s.Text(CountText) is not null, 3, "no countdown after agreeing to the time trial")) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.WaitFor(() => s.Text(CountText) is null || s.Text(CountText)!.Value.Text.Length > 1, 8, "the countdown never ended")) yield return f;
        if (s.Failed) yield break;
        var course = s.PlanDrive(finish.Position, TunnelTrialFinish);
        if (s.Failed) yield break;
        foreach (var f in s.Drive(course, TunnelTrialFinish, 240, stopWhen: () => s.Button(FinishWin) is not null || s.Button(FinishFail) is not null, raceKmh: RaceKmh)) yield return f;
        if (s.Failed) yield break;
        if (s.Button(FinishWin) is not { } win)
        {
            s.Fail("the time trial did not end won (" + (s.Button(FinishFail) is null ? "no panel" : "failed") + ") at " + Skills.Fmt(s.View.CameraPosition));
            yield break;
        }
        string record = s.Text(FinishRecord)?.Text ?? "";
        if (!record.Contains(':', StringComparison.Ordinal) || record.Contains("N/A", StringComparison.Ordinal))
        {
            s.Fail("the time trial's finish shows no record (\"" + record + "\")");
            yield break;
        }
        int prize = int.TryParse(s.Text(FinishReward)?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) ? p : 0;
        s.Input.Click(win.Centre);
        foreach (var f in s.WaitFor(() => s.Button(FinishWin) is null, 3, "the time trial's finish panel stays after its button")) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.GetOut()) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.WaitFor(() => s.Money is not null, 3, "no money shown on foot")) yield return f;
        if (s.Failed) yield break;
        if (prize <= 0 || s.Money != before + prize) s.Fail("the time trial paid " + ((s.Money ?? 0) - before).ToString(CultureInfo.InvariantCulture) + ", its panel said " + prize.ToString(CultureInfo.InvariantCulture));
    }
}
