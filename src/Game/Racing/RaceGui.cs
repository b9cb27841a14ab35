/*
 * Shows the state of a race and holds no race rules of its own. ChangeState picks the visible
 * panels and blanks the HUD when a race is being prepared; the Set methods then fill the welcome,
 * finish and fail panels. HUD lines come in pairs of overloads: the bool one shows or hides the
 * line, the other writes its value, often every frame. The time, place and lap lines remember what
 * they last wrote, and their bool overloads forget it. UI references may be unset, so they are
 * checked before use.
 */
using System.Globalization;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Racing;

/// <summary>
/// The race panels (welcome, racing, finish, fail), the HUD lines, the standings table, a timed message line and the
/// required-car pictures, with the five buttons the racing manager binds. Lines are rewritten only when what they
/// show changes, so a running race writes no new text on most frames.
/// </summary>
public sealed class RaceGui : Behaviour
{
    public SceneObject? welcomeRacePanel, racingPanel, finishRacePanel, failRacePanel;

    public UiText? racingNameText;
    public UiImage? racingImage;
    public UiText? racingRewardText;
    public UiText? racingRecordText;
    public List<SceneObject?> completedIcons = new();
    public List<UiImage?> requiredCarIcos = new();
    public SceneObject? requiredCarPanel;

    public UiText? finishPositionText, finishRewardText, finishRecordText, failRewardText;

    public UiText? racingTimeText, playerPositionText, playerScoresText, racingLapText, messageDisplayText;

    /// <summary>Optional: the hundredths of the time line, beside <see cref="racingTimeText"/> (which then shows up to the seconds).</summary>
    public UiText? racingTimeHundredthsText;

    public UiButton? btnAgreeToRace, btnFinishRaceWin, btnFinishRaceFail, btnDoubleScore, btnQuitRace;

    public SceneObject? racersPanel;
    public List<UiText?> racersPositionsTexts = new();

    public float messageTimer;
    public bool isShowingMessage;

    /// <summary>Turns a picture id of the race table into a picture; none when not set.</summary>
    public Func<string, UiSprite?>? pictures;

    private static readonly TaggedLog s_log = new("RaceGui");
    /// <summary>
    /// The texts ".00" to ".99", built once, so that the part of the clock that changes nearly
    /// every frame needs no new string.
    /// </summary>
    private static readonly string[] s_hundredths = Enumerable.Range(0, 100).Select(i => "." + i.ToString("D2", CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// What the lines show now. The value -1 means unknown: elapsed seconds are not negative, so
    /// the next write goes through.
    /// </summary>
    private long _shownSeconds = -1;
    private int _shownLap = -1, _shownLaps = -1, _shownPlace = -1, _shownRacers = -1;

    public void ChangeState(RaceState state)
    {
        Show(welcomeRacePanel, state == RaceState.Welcome);
        // The racing panel stays up under the finish and fail panels, so the HUD remains visible
        // after the race has ended.
        Show(racingPanel, state is RaceState.Awake or RaceState.Process or RaceState.Finish or RaceState.Fail);
        Show(finishRacePanel, state == RaceState.Finish);
        Show(failRacePanel, state == RaceState.Fail);
        // Quitting by this button is possible only while the race is being driven, not during the
        // preparation or after the end.
        if (btnQuitRace.Alive()) btnQuitRace.Interactable = state == RaceState.Process;
        // Removes what the previous race left behind. The lines stay hidden until the race kind
        // turns on those it uses, which CompetitiveRace does on entering Process.
        if (state == RaceState.Awake)
        {
            ShowLap(false);
            ShowTime(false);
            ShowPosition(false);
            ShowScores(false);
            ShowRacersTab(false);
            // With zero seconds the empty message line is switched on here and hidden again by the
            // next Update.
            ShowMessage("", 0f);
            ShowFinishPosition(0);
        }
        if (state == RaceState.Finish && btnDoubleScore.Alive())
        {
            var ads = Ads.AdsManager.Instance.OrNull();
            // Without an ads manager the button is shown; with one, only when it has a reward to
            // give.
            btnDoubleScore.SceneObject.SetActive(ads is null || ads.HasAdsReward());
        }
    }

    public void SetWelcomeRacePanel(RaceInfo? info, bool isEligibleForRace)
    {
        if (racingNameText.Alive()) racingNameText.Text = info?.raceName ?? "";
        if (racingImage.Alive()) racingImage.Sprite = info is null ? null : pictures?.Invoke(info.raceIcon);
        if (racingRewardText.Alive())
        {
            racingRewardText.Text = string.Format(CultureInfo.InvariantCulture, "Race Prize : {0}", info?.raceReward ?? 0);
            // A null info counts as "not Drift" in this comparison, so an eligible player then
            // sees a prize of 0 rather than no line.
            racingRewardText.SceneObject.SetActive(isEligibleForRace && info?.raceType != RaceType.Drift);
        }
        if (racingRecordText.Alive()) racingRecordText.Text = "Record: " + RecordText(info);
        bool completed = info is not null && RaceCompleted.IsCompleted(info.raceID);
        foreach (var icon in completedIcons) if (icon.Alive()) icon.SetActive(completed);
        if (btnAgreeToRace.Alive()) btnAgreeToRace.SceneObject.SetActive(isEligibleForRace);
        // The reverse of the agree button: the player sees either the way into the race or the
        // cars it requires.
        Show(requiredCarPanel, !isEligibleForRace);
    }

    /// <summary>"N/A" without a record; a drift score rounded (halves to even); otherwise the time.</summary>
    public static string RecordText(RaceInfo? info)
    {
        if (info is null) return "N/A";
        float value = RaceRecord.Get(info.raceID);
        // Zero is the default that RaceRecord.Get returns for a race without a stored value, and
        // SaveRecord refuses zero as a record.
        if (value == 0f) return "N/A";
        if (info.raceType == RaceType.Drift) return Math.Round(value, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);
        return RaceRecord.GetFormatted(info.raceID);
    }

    /// <summary>
    /// Fills the slots by index. A slot beyond the ids, or one whose id gives no picture, is
    /// emptied and hidden, so null clears the whole row of a previous race.
    /// </summary>
    public void ShowRequiredCar(IReadOnlyList<string>? ids)
    {
        for (int i = 0; i < requiredCarIcos.Count; i++)
        {
            var slot = requiredCarIcos[i];
            if (!slot.Alive()) continue;
            var picture = ids is not null && i < ids.Count ? pictures?.Invoke(ids[i]) : null;
            slot.Sprite = picture;
            slot.SceneObject.SetActive(picture is not null);
            slot.Enabled = picture is not null;
        }
    }

    public void SetFinishRacePanel(int raceReward, RaceInfo? info)
    {
        if (finishRewardText.Alive()) finishRewardText.Text = raceReward.ToString(CultureInfo.InvariantCulture);
        if (finishRecordText.Alive()) finishRecordText.Text = "Record: " + RecordText(info);
    }

    public void DoubleScoreReward(int reward, RaceInfo? info)
    {
        // Rewrites the amount and then hides the button, so the same finish panel does not offer
        // doubling again.
        SetFinishRacePanel(reward, info);
        if (btnDoubleScore.Alive()) btnDoubleScore.SceneObject.SetActive(false);
    }

    public void SetFailRacePanel(int raceReward, RaceInfo? info)
    {
        // Both race types belong to one pattern, so the null check covers them together. Other
        // types, and a null info, give 0, which hides the text below.
        int shown = info is not null && info.raceType is RaceType.TimeTrial or RaceType.Classic ? raceReward : 0;
        if (!failRewardText.Alive()) return;
        failRewardText.Text = shown.ToString(CultureInfo.InvariantCulture);
        failRewardText.SceneObject.SetActive(shown != 0);
    }

    public void ShowFinishPosition(int position)
    {
        if (!finishPositionText.Alive()) return;
        finishPositionText.Text = position.ToString(CultureInfo.InvariantCulture);
        finishPositionText.SceneObject.SetActive(position > 0);
    }

    /// <summary>
    /// position is a row index counted from zero, unlike the place given to ShowFinishPosition.
    /// Indexes without a row are ignored, so there may be more racers than rows.
    /// </summary>
    public void ShowRacerPosition(int position, string? text)
    {
        if (position < 0 || position >= racersPositionsTexts.Count) return;
        var row = racersPositionsTexts[position];
        if (row.Alive()) row.Text = text ?? "";
    }

    public void ShowTime(bool show)
    {
        ShowLine(racingTimeText, show);
        // Forgets the written seconds, so that the next race writes its first time even if it
        // equals the last one shown.
        _shownSeconds = -1;
    }

    public void ShowTime(float time)
    {
        if (!racingTimeText.Alive()) return;
        if (!float.IsFinite(time) || time < 0f) time = 0f;
        // With a single text the full time is formatted on each call; the saving by whole seconds
        // below needs the second text.
        if (!racingTimeHundredthsText.Alive())
        {
            racingTimeText.Text = "Time : " + RaceRecord.GetFormattedTime(time);
            return;
        }
        long seconds = (long)time;
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            racingTimeText.Text = string.Format(CultureInfo.InvariantCulture, "Time : {0:D2}:{1:D2}", seconds / 60, seconds % 60);
        }
        // Takes the fraction only: 83.5 gives "Time : 01:23" on the main text and ".50" here. The
        // clamp keeps the index inside the table.
        racingTimeHundredthsText.Text = s_hundredths[Math.Clamp((int)((time - MathF.Floor(time)) * 100f), 0, 99)];
    }

    public void ShowPosition(bool show)
    {
        ShowLine(playerPositionText, show);
        _shownPlace = _shownRacers = -1;
    }

    public void ShowPosition(int position, int totalRivals)
    {
        if (!playerPositionText.Alive() || (position == _shownPlace && totalRivals + 1 == _shownRacers)) return;
        _shownPlace = position;
        // The player is added to the rivals: place 2 against 3 rivals reads "2 / 4".
        _shownRacers = totalRivals + 1;
        playerPositionText.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", position, totalRivals + 1);
    }

    public void ShowScores(bool show)
    {
        if (playerScoresText.Alive()) playerScoresText.SceneObject.SetActive(show);
    }

    public void ShowScores(float scores)
    {
        if (playerScoresText.Alive()) playerScoresText.Text = string.Format(CultureInfo.InvariantCulture, "Scores : {0:0.}", scores);
    }

    public void ShowLap(bool show)
    {
        ShowLine(racingLapText, show);
        _shownLap = _shownLaps = -1;
    }

    public void ShowLap(int currentLap, int totalLaps)
    {
        if (!racingLapText.Alive() || (currentLap == _shownLap && totalLaps == _shownLaps)) return;
        _shownLap = currentLap;
        _shownLaps = totalLaps;
        racingLapText.Text = string.Format(CultureInfo.InvariantCulture, "Lap : {0} / {1}", currentLap, totalLaps);
    }

    public void ShowRacersTab(bool show)
    {
        Show(racersPanel, show);
        // Rows are emptied on showing as well as on hiding, so old standings do not appear before
        // new ones are written.
        RefreshRacersTab();
    }

    /// <summary>Clears every standings row.</summary>
    public void RefreshRacersTab()
    {
        foreach (var row in racersPositionsTexts) if (row.Alive()) row.Text = "";
    }

    public void ShowMessage(string? text, float duration)
    {
        if (!messageDisplayText.Alive())
        {
            s_log.Warn("RaceGui: messageText не назначен в инспекторе!");
            return;
        }
        messageDisplayText.Text = text ?? "";
        messageDisplayText.SceneObject.SetActive(true);
        // A new message replaces the one on show and restarts the timer; messages do not queue.
        messageTimer = duration;
        isShowingMessage = true;
    }

    protected override void Update()
    {
        if (!isShowingMessage) return;
        messageTimer -= Time.DeltaTime;
        if (messageTimer > 0f) return;
        isShowingMessage = false;
        if (messageDisplayText.Alive()) messageDisplayText.SceneObject.SetActive(false);
    }

    // The line's parent holds its label and backing; a text without one is shown itself.
    private static void ShowLine(UiText? text, bool show)
    {
        if (!text.Alive()) return;
        var parent = text.Transform.Parent;
        (parent is not null ? parent.SceneObject : text.SceneObject).SetActive(show);
    }

    private static void Show(SceneObject? o, bool on)
    {
        if (o.Alive()) o.SetActive(on);
    }
}
