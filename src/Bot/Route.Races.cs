using System.Globalization;
using System.Numerics;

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
    public const string FailReward = "failRewardText";

    public const string CitySprint = "City Sprint";

    /// <summary>The sprint's checkpoints as the walkthrough numbers them ("City Sprint checkpoint 1", ...), the last one the line.</summary>
    public const string CitySprintCheckpoint = "City Sprint checkpoint ";

    public const int CitySprintLaps = 2;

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
        foreach (var f in Countdown(s)) yield return f;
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

    /// <summary>Car 1 from the time trial's end to the sprint's spot in downtown, two laps against the rivals, the prize paid.</summary>
    private static IEnumerable<bool> Sprint(Skills s)
    {
        var checkpoints = new List<Vector3>();
        for (int i = 1; s.PlaceNamed(CitySprintCheckpoint + i.ToString(CultureInfo.InvariantCulture)) is { } cp; i++) checkpoints.Add(cp.Position);
        if (s.PlaceNamed(CitySprint) is not { } spot || checkpoints.Count < 2)
        {
            s.Fail("the walkthrough does not say where the city sprint is");
            yield break;
        }
        foreach (var f in s.WaitFor(() => s.Money is not null, 3, "no money shown on foot")) yield return f;
        if (s.Failed) yield break;
        int before = s.Money!.Value;
        foreach (var f in GetIn(s, s.View.CameraPosition)) yield return f;
        if (s.Failed) yield break;
        var there = s.PlanDrive(spot.Position, CitySprint);
        if (s.Failed) yield break;
        foreach (var f in s.Drive(there, CitySprint, stopWhen: () => s.Button(AgreeToRace) is not null)) yield return f;
        if (s.Failed) yield break;
        if (s.Button(AgreeToRace) is not { } agree)
        {
            s.Fail("drove to the city sprint at " + Skills.Fmt(s.View.CameraPosition) + " and no race was offered");
            yield break;
        }
        s.Input.Click(agree.Centre);
        foreach (var f in Countdown(s)) yield return f;
        if (s.Failed) yield break;
        var laps = Laps(s, checkpoints, CitySprintLaps);
        if (s.Failed) yield break;
        foreach (var f in s.Drive(laps, CitySprint, 400, stopWhen: () => s.Button(FinishWin) is not null || s.Button(FinishFail) is not null, raceKmh: RaceKmh)) yield return f;
        if (s.Failed) yield break;
        // Placed or not, a finished sprint pays what its panel says.
        bool won = s.Button(FinishWin) is not null;
        if ((won ? s.Button(FinishWin) : s.Button(FinishFail)) is not { } done)
        {
            s.Fail("the sprint did not end at " + Skills.Fmt(s.View.CameraPosition));
            yield break;
        }
        int prize = int.TryParse(s.Text(won ? FinishReward : FailReward)?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) ? p : 0;
        s.Input.Click(done.Centre);
        foreach (var f in s.WaitFor(() => s.Button(FinishWin) is null && s.Button(FinishFail) is null, 3, "the sprint's end panel stays after its button")) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.GetOut()) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.WaitFor(() => s.Money is not null, 3, "no money shown on foot")) yield return f;
        if (s.Failed) yield break;
        if (prize <= 0 || s.Money != before + prize) s.Fail("the sprint paid " + ((s.Money ?? 0) - before).ToString(CultureInfo.InvariantCulture) + ", its panel said " + prize.ToString(CultureInfo.InvariantCulture) + (won ? "" : " (not placed)"));
    }

    /// <summary>The race's countdown after agreeing: the car is held until it has run.</summary>
    private static IEnumerable<bool> Countdown(Skills s)
    {
        foreach (var f in s.WaitFor(() => s.Text(CountText) is not null, 3, "no countdown after agreeing to the race")) yield return f;
        if (s.Failed) yield break;
        foreach (var f in s.WaitFor(() => s.Text(CountText) is null || s.Text(CountText)!.Value.Text.Length > 1, 8, "the countdown never ended")) yield return f;
    }

    /// <summary>The laps over the lanes through each checkpoint in turn, each reached going the way to the next, then on past the line.</summary>
    private static IReadOnlyList<DriveWaypoint> Laps(Skills s, IReadOnlyList<Vector3> checkpoints, int laps)
    {
        var route = new List<DriveWaypoint> { new(s.View.CameraPosition, 0f, "") };
        var at = s.View.CameraPosition;
        float heading = s.View.CameraYaw;
        var previous = at;
        for (int k = 0; k < checkpoints.Count * laps; k++)
        {
            var cp = checkpoints[k % checkpoints.Count];
            var part = DrivingRoute.Plan(s.View.Lanes, at, heading, cp, Skills.YawTo(previous, cp));
            if (part.Count == 0)
            {
                s.Fail("no lane leads from " + Skills.Fmt(at) + " to the sprint's checkpoint " + (k % checkpoints.Count + 1).ToString(CultureInfo.InvariantCulture));
                return [];
            }
            route.AddRange(part.Skip(1));
            previous = cp;
            if (route.Count >= 2)
            {
                at = route[^1].Position;
                heading = Skills.YawTo(route[^2].Position, route[^1].Position);
            }
        }
        // On past the line, so the car crosses it at speed; the drive stops when the end panel shows.
        var h = heading * MathF.PI / 180f;
        route.Add(new DriveWaypoint(at + new Vector3(MathF.Sin(h), 0f, MathF.Cos(h)) * 40f, route[^1].SpeedLimit, route[^1].Lane));
        return route;
    }
}

