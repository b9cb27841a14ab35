using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Game.Racing;

/// <summary>
/// Runs at most one race at a time through the <see cref="RaceState"/> machine: the welcome panel when the player's
/// car drives into a spot, the start and countdown on agreeing, the race, the result panel and the payment.
/// </summary>
public sealed class RacingManager : Behaviour
{
    public static RacingManager? Instance;

    static RacingManager() => StaticState.Register(() => Instance = null);

    public RaceState raceState = RaceState.None;
    public Racing? currentRacing;
    public RaceGui? raceGui;
    public RaceCountdown? raceCountdown;
    public RacerPositions? racerPositions;

    private static readonly TaggedLog s_log = new("RacingManager");

    private readonly Action _agree, _finishWin, _finishFail, _doubleScore, _quit;
    private bool _bound;

    public RacingManager()
    {
        _agree = AgreeToRace;
        _finishWin = FinishRaceWin;
        _finishFail = FinishRaceFail;
        _doubleScore = DoubleScore;
        _quit = QuitRace;
    }

    public RaceState RaceState => raceState;

    public Racing? CurrentRacing => currentRacing.OrNull();

    public RaceGui? RaceGui => raceGui.OrNull();

    public RacerPositions? RacerPositions => racerPositions.OrNull();

    /// <summary>A race is set up or running (countdown included), not yet over.</summary>
    public bool IsRacing => raceState is RaceState.Awake or RaceState.Process;

    /// <summary>Raised after every change of the race state.</summary>
    public static event Action<RaceState>? OnRaceStateChanged;

    /// <summary>The player's car: the game controller's car in use; without a controller the first car with no AI driver.</summary>
    public CarController? PlayerCarController
    {
        get
        {
            var gc = GameController.Instance.OrNull();
            if (gc is not null) return gc.CarController;
            foreach (var c in SceneObject.FindObjectsOfType<CarController>())
            {
                if (c.GetComponent<AiDriver>() is null) return c;
            }
            return null;
        }
    }

    public Racer? PlayerRacer => PlayerCarController?.GetComponent<Racer>();

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref Instance, this)) return;
        raceGui = raceGui.OrNull() ?? GetComponent<RaceGui>();
        raceCountdown = raceCountdown.OrNull() ?? GetComponent<RaceCountdown>();
        racerPositions = racerPositions.OrNull() ?? GetComponent<RacerPositions>();
        if (raceGui.Alive() && raceGui.btnQuitRace.Alive()) raceGui.btnQuitRace.Interactable = raceState == RaceState.Process;
    }

    /// <summary>True only with a current spot whose allowed cars include the id of the player's car's <see cref="Racer"/>.</summary>
    public bool IsEligibleForRace()
    {
        var spot = CurrentRacing;
        var racer = PlayerRacer;
        var ids = spot?.RaceInfo?.requiredOwnedCarIds;
        return racer is not null && ids is { Count: > 0 } && ids.Contains(racer.carID);
    }

    public void EnterRaceTrigger(RaceInfo? raceInfo, Racing racing)
    {
        if (raceState == RaceState.Welcome) return;
        // A race under way is not left for another spot's offer.
        if (raceState != RaceState.None) return;
        currentRacing = racing;
        var gui = RaceGui;
        if (gui is not null && raceInfo is not null)
        {
            bool eligible = IsEligibleForRace();
            gui.SetWelcomeRacePanel(raceInfo, eligible);
            if (!eligible) gui.ShowRequiredCar(raceInfo.requiredCarIco);
        }
        ChangeState(RaceState.Welcome);
    }

    public void ExitRaceTrigger()
    {
        if (raceState != RaceState.None) ChangeState(RaceState.None);
    }

    public void ChangeState(RaceState rs)
    {
        if (rs == raceState) return;
        raceState = rs;
        RaceGui?.ChangeState(rs);
        var spot = CurrentRacing;
        switch (rs)
        {
            case RaceState.None:
                raceCountdown.OrNull()?.Cancel();
                var gc = GameController.Instance.OrNull();
                // Back to driving from a race; a player who walked off during the offer keeps walking.
                if (gc is not null && gc.GameState is GameState.Racing or GameState.Car) gc.ChangeState(GameState.Car);
                Unbind();
                spot?.RaceStateNone();
                currentRacing = null;
                ShowAllSpots(true, null);
                break;
            case RaceState.Welcome:
                Unbind();
                if (IsEligibleForRace()) Bind();
                break;
            case RaceState.Awake:
                GameController.Instance.OrNull()?.ChangeState(GameState.Racing);
                spot?.RaceStateAwake();
                ShowAllSpots(false, spot);
                if (raceCountdown.Alive()) raceCountdown.StartCountdown(() => ChangeState(RaceState.Process));
                break;
            case RaceState.Process:
                spot?.RaceStateProcess();
                break;
            case RaceState.Finish:
                spot?.RaceStateFinish();
                break;
            case RaceState.Fail:
                spot?.RaceStateFail();
                break;
            case RaceState.Exit:
                spot?.RaceStateExit();
                break;
        }
        OnRaceStateChanged?.Invoke(raceState);
    }

    protected override void Update()
    {
        // The offer is for a driver: a player who got out while it showed is no longer asked.
        if (raceState != RaceState.Welcome) return;
        var gc = GameController.Instance.OrNull();
        if (gc is not null && gc.GameState != GameState.Car) ChangeState(RaceState.None);
    }

    public void AgreeToRace()
    {
        if (raceState != RaceState.Welcome || !IsEligibleForRace()) return;
        ChangeState(RaceState.Awake);
    }

    public void FinishRaceWin()
    {
        if (raceState == RaceState.Finish) ChangeState(RaceState.Exit);
    }

    public void FinishRaceFail()
    {
        if (raceState == RaceState.Fail) ChangeState(RaceState.Exit);
    }

    /// <summary>Leaves a running race: nothing is paid.</summary>
    public void QuitRace()
    {
        if (!IsRacing) return;
        var spot = CurrentRacing;
        if (spot is not null) spot.CurrentReward = 0;
        ChangeState(RaceState.Exit);
    }

    public void DoubleScore()
    {
        var spot = CurrentRacing;
        if (spot is null) return;
        var ads = Ads.AdsManager.Instance.OrNull();
        if (ads is not null && !ads.HasAdsReward()) return;
        Ads.AdsManager.RewardThroughAd(() =>
        {
            // The ad may end after the panel was closed: only the race still on its finish panel is doubled.
            if (!ReferenceEquals(CurrentRacing, spot) || raceState != RaceState.Finish) return;
            spot.DoubleScoreReward();
            RaceGui?.DoubleScoreReward(spot.CurrentReward, spot.RaceInfo);
        });
    }

    private void Bind()
    {
        var gui = RaceGui;
        if (gui is null) return;
        gui.btnAgreeToRace.OrNull()?.OnClick.AddListener(_agree);
        gui.btnFinishRaceWin.OrNull()?.OnClick.AddListener(_finishWin);
        gui.btnFinishRaceFail.OrNull()?.OnClick.AddListener(_finishFail);
        gui.btnDoubleScore.OrNull()?.OnClick.AddListener(_doubleScore);
        gui.btnQuitRace.OrNull()?.OnClick.AddListener(_quit);
        _bound = true;
    }

    private void Unbind()
    {
        var gui = RaceGui;
        _bound = false;
        if (gui is null) return;
        gui.btnAgreeToRace.OrNull()?.OnClick.RemoveListener(_agree);
        gui.btnFinishRaceWin.OrNull()?.OnClick.RemoveListener(_finishWin);
        gui.btnFinishRaceFail.OrNull()?.OnClick.RemoveListener(_finishFail);
        gui.btnDoubleScore.OrNull()?.OnClick.RemoveListener(_doubleScore);
        gui.btnQuitRace.OrNull()?.OnClick.RemoveListener(_quit);
    }

    /// <summary>The buttons carry the manager's handlers (bound while an allowed car is offered a race, and through it).</summary>
    public bool ButtonsBound => _bound;

    /// <summary>Every spot of every container: shown, or hidden except <paramref name="keep"/>.</summary>
    private static void ShowAllSpots(bool show, Racing? keep)
    {
        foreach (var container in SceneObject.FindObjectsOfType<RacingsContainer>(includeInactive: true))
        {
            foreach (var r in container.Racings)
            {
                if (!r.Alive() || ReferenceEquals(r, keep)) continue;
                if (show && r.Disabled) continue;
                r.SceneObject.SetActive(show);
            }
        }
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);
}
