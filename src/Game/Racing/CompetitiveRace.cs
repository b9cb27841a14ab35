using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Game.Racing;

/// <summary>
/// The shared race kind: the course is the spot's children tagged "Checkpoint", driven in child order for a number
/// of laps; the player's <see cref="Racer"/> counts them, optional rivals race the same checkpoints.
/// </summary>
public class CompetitiveRace : BaseRace
{
    public List<SceneObject> checkpoints = new();
    public Racer? playerRacer;
    public RaceGui? raceGui;
    public RacingManager? manager;
    public RaceRivals? raceRivals;
    public int totalLaps;

    /// <summary>Raised when a race is set up, with the course; and when it is left (for the traffic to clear and refill the course).</summary>
    public static event Action<CompetitiveRace>? OnCourseClaimed;

    public static event Action<CompetitiveRace>? OnCourseReleased;

    public virtual void SetupRaceGui() { }

    /// <summary>The course: every direct child tagged "Checkpoint", in child order; gathered once.</summary>
    public List<SceneObject> GatherCheckpoints()
    {
        if (checkpoints.Count > 0) return checkpoints;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.CompareTag(GameTags.Checkpoint)) checkpoints.Add(child);
        }
        return checkpoints;
    }

    public override void RaceStateNone()
    {
        GatherCheckpoints();
        DeactivateCheckpoints();
        raceRivals = GetComponent<RaceRivals>();
    }

    protected void ActivateCheckpoints()
    {
        foreach (var c in checkpoints)
        {
            if (!c.Alive()) continue;
            c.SetActive(true);
            Racer.SetRenderers(c, false);
        }
    }

    protected void DeactivateCheckpoints()
    {
        foreach (var c in checkpoints)
        {
            if (!c.Alive()) continue;
            Racer.SetRenderers(c, true);
            c.SetActive(false);
        }
    }

    public override void RaceStateAwake() => SetUpRace();

    /// <summary>The shared set-up: the course, the player's progress, the rivals on their grid.</summary>
    protected void SetUpRace()
    {
        manager = RacingManager.Instance.OrNull();
        if (manager is not null)
        {
            playerRacer = manager.PlayerRacer;
            raceGui = manager.RaceGui;
            totalLaps = manager.CurrentRacing?.RaceInfo?.totalLaps ?? 0;
            if (raceRivals.Alive()) raceRivals.Initialize(checkpoints);
        }
        ActivateCheckpoints();
        playerRacer.OrNull()?.InitializeProgress(checkpoints, totalLaps);
        if (raceRivals.Alive())
        {
            raceRivals.ActivateWaypoints(true);
            raceRivals.ActivateRivals(true);
            raceRivals.ActivatePositions(true);
        }
        OnCourseClaimed?.Invoke(this);
    }

    public override void RaceStateProcess()
    {
        SetupRaceGui();
        if (!raceRivals.Alive()) return;
        raceRivals.StartRivals();
        raceRivals.StartRacerPositions();
    }

    public override void RaceStateExit()
    {
        DeactivateCheckpoints();
        playerRacer.OrNull()?.Utilize();
        if (raceRivals.Alive())
        {
            raceRivals.ActivateWaypoints(false);
            raceRivals.ActivateRivals(false);
            raceRivals.ActivatePositions(false);
            raceRivals.ClearCache();
        }
        playerRacer = null;
        totalLaps = 0;
        OnCourseReleased?.Invoke(this);
    }

    protected bool HasRivals => raceRivals.Alive() && raceRivals.totalRivals > 0;

    protected void ShowLap()
    {
        var p = playerRacer.OrNull()?.Progress;
        if (p is not null) raceGui.OrNull()?.ShowLap(p.CurrentLap, totalLaps);
    }

    protected void ShowPositionLine()
    {
        if (raceRivals.Alive() && raceGui.Alive()) raceRivals.ShowPosition(raceGui);
    }

    protected void HandlePlayerFinished()
    {
        var m = manager.OrNull();
        var p = playerRacer.OrNull()?.Progress;
        if (m is null || m.RaceState == RaceState.Finish || p is null) return;
        m.ChangeState(RaceState.Finish);
        var info = m.CurrentRacing?.RaceInfo;
        if (info is not null) RaceCompleted.Set(info.raceID, true);
        p.IsRaceOver = true;
    }

    protected void HandlePlayerFailed()
    {
        var m = manager.OrNull();
        var p = playerRacer.OrNull()?.Progress;
        if (m is null || m.RaceState == RaceState.Fail || p is null) return;
        m.ChangeState(RaceState.Fail);
        p.IsRaceOver = true;
    }

    /// <summary>Both concrete kinds: a fresh clock for every racer and the end of the race not yet handled.</summary>
    protected void AwakeWithTimers()
    {
        SetUpRace();
        if (raceRivals.Alive()) raceRivals.InitializeRaceTimer();
        playerRacer.OrNull()?.InitializeRaceTimer();
    }

    /// <summary>Every frame of both kinds: the end of the race once all laps are driven, else the HUD lines.</summary>
    protected void Tick()
    {
        var p = playerRacer.OrNull()?.Progress;
        if (p is null) return;
        if (p.IsFinishedLaps)
        {
            HandleRaceEnd();
            return;
        }
        raceGui.OrNull()?.ShowTime(p.Time);
        ShowPositionLine();
        ShowLap();
    }

    protected virtual void HandleRaceEnd() { }

    protected void SetupLines()
    {
        var gui = raceGui.OrNull();
        if (gui is null) return;
        gui.ShowLap(true);
        gui.ShowPosition(HasRivals);
        gui.ShowScores(false);
        gui.ShowTime(true);
        gui.ShowRacersTab(HasRivals);
    }
}

/// <summary>A race against rivals: the first three places win, the prize shrinks with the place.</summary>
public sealed class ClassicRace : CompetitiveRace
{
    public bool isRecordSaved;

    public override void RaceStateAwake()
    {
        AwakeWithTimers();
        isRecordSaved = false;
    }

    public override void SetupRaceGui() => SetupLines();

    protected override void Update() => Tick();

    protected override void HandleRaceEnd()
    {
        if (isRecordSaved) return;
        var m = manager.OrNull();
        var spot = m?.CurrentRacing;
        var p = playerRacer.OrNull()?.Progress;
        if (m is null || spot is null || p is null) return;
        m.RacerPositions?.CalculatePositions(forceRank: true);
        var info = spot.RaceInfo;
        if (info is not null) RaceRecord.SaveRecord(p.Time, true, info.raceID);
        isRecordSaved = true;
        int position = p.FinalPosition > 0 ? p.FinalPosition : p.CurrentPosition;
        if (!HasRivals) position = 1;
        if (position <= 0 || position > 3)
        {
            HandlePlayerFailed();
            return;
        }
        int prize = info?.raceReward ?? 0;
        if (HasRivals && info is { totalRivals: > 0 })
        {
            int n = info.totalRivals + 1;
            prize = prize * (n - position + 1) / n;
        }
        spot.CurrentReward = prize;
        spot.ShowFinishPosition(position);
        HandlePlayerFinished();
    }
}

/// <summary>A race against the stored record: beating it (or setting the first) wins the full prize, else half.</summary>
public sealed class TimeTrial : CompetitiveRace
{
    public bool isRecordSaved;

    public override void RaceStateAwake()
    {
        AwakeWithTimers();
        isRecordSaved = false;
    }

    public override void SetupRaceGui() => SetupLines();

    protected override void Update() => Tick();

    protected override void HandleRaceEnd()
    {
        if (isRecordSaved) return;
        var m = manager.OrNull();
        var spot = m?.CurrentRacing;
        var p = playerRacer.OrNull()?.Progress;
        if (m is null || spot is null || p is null) return;
        isRecordSaved = true;
        bool record = spot.RaceInfo is { } info && RaceRecord.SaveRecord(p.Time, true, info.raceID);
        if (record) HandlePlayerFinished();
        else HandlePlayerFailed();
    }

    public override void RaceStateFail()
    {
        var spot = manager.OrNull()?.CurrentRacing;
        if (spot?.RaceInfo is { } info) spot.CurrentReward = (int)Math.Floor(info.raceReward * 0.5);
    }
}
