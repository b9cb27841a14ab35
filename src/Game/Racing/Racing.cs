/*
 * Stands for one place in the world where a race can be started. Awake checks the settings and
 * switches a broken spot off; Start hooks the trigger to RacingManager, which then calls the
 * RaceState methods as its state changes. A normal race goes None, Awake, Process, Finish or Fail,
 * then Exit, which returns the manager to None and pays. CurrentReward and isFailed carry the
 * outcome between these calls and are set afresh in RaceStateAwake.
 */
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Racing;

/// <summary>
/// A race spot: its start trigger, the start pose, the floating name and the race's settings; forwards each state
/// of the race machine to its race kind and pays the prize at the end.
/// </summary>
public sealed class Racing : Behaviour
{
    public RaceInfo? raceInfo;
    /// <summary>Looked up in the race table when <see cref="raceInfo"/> is not set.</summary>
    public int raceID;
    public SceneObject? triggerPoint;
    public SceneObject? startPoint;
    public TextMesh3D? raceText;
    public BaseRace? baseRace;
    public bool isFailed;
    public RacingManager? manager;

    private static readonly TaggedLog s_log = new("Racing");
    private UniversalTrigger? _trigger;
    /// <summary>
    /// Kept in fields because OnDestroy must remove the same delegates that Start added.
    /// </summary>
    private readonly Action _onEnter, _onExit;

    public Racing()
    {
        // The manager is looked up when the trigger fires, so these delegates can be built before
        // any manager exists.
        _onEnter = () => (manager.OrNull() ?? RacingManager.Instance.OrNull())?.EnterRaceTrigger(raceInfo, this);
        _onExit = () => (manager.OrNull() ?? RacingManager.Instance.OrNull())?.ExitRaceTrigger();
    }

    public RaceInfo? RaceInfo => raceInfo;

    public int CurrentReward { get; set; }

    /// <summary>Switched off for good because its settings or course are broken (logged once).</summary>
    public bool Disabled { get; private set; }

    protected override void Awake()
    {
        raceInfo ??= RaceTable.Current.Find(raceID);
        baseRace = baseRace.OrNull() ?? GetComponent<BaseRace>();
        string problem = Problem();
        if (problem.Length > 0)
        {
            s_log.Error("race " + raceID + (raceInfo is null ? "" : " \"" + raceInfo.raceName + "\"") + " " + problem + ": race spot inactive");
            // RacingManager skips disabled spots when it shows them all again after a race;
            // without this flag a broken spot would come back.
            Disabled = true;
            SceneObject.SetActive(false);
        }
    }

    private string Problem()
    {
        // The first problem found is returned, worded to fit into the log line, and an empty
        // string means none. The null check must stay first because the next test reads raceInfo.
        if (raceInfo is null) return "has no row in the race table";
        // A raceID of 0 accepts any settings. With raceID 3 and settings numbered 5, the spot is
        // refused.
        if (raceInfo.raceID != raceID && raceID != 0) return "has the settings of race " + raceInfo.raceID;
        if (baseRace is CompetitiveRace c && c.GatherCheckpoints().Count == 0) return "has no checkpoints";
        if (GetComponent<RaceRivals>() is { } rivals && rivals.MissingTemplate() is { } missing) return "names the rival template \"" + missing + "\" which is not in the rival table";
        return "";
    }

    protected override void OnEnable()
    {
        if (raceInfo is not null) CurrentReward = raceInfo.raceReward;
    }

    protected override void Start()
    {
        if (Disabled) return;
        manager = RacingManager.Instance.OrNull();
        if (triggerPoint.Alive())
        {
            _trigger = triggerPoint.GetComponent<UniversalTrigger>();
            if (_trigger is not null)
            {
                _trigger.onTriggerEnter.AddListener(_onEnter);
                _trigger.onTriggerExit.AddListener(_onExit);
            }
        }
        if (raceText.Alive()) raceText.Text = raceInfo?.raceName ?? "";
        RaceStateNone();
    }

    protected override void OnDestroy()
    {
        // Null when Start found no trigger or returned early for a disabled spot, so there is
        // nothing to remove.
        if (_trigger is null) return;
        _trigger.onTriggerEnter.RemoveListener(_onEnter);
        _trigger.onTriggerExit.RemoveListener(_onExit);
    }

    public void RaceStateNone()
    {
        if (triggerPoint.Alive()) triggerPoint.SetActive(true);
        baseRace.OrNull()?.RaceStateNone();
    }

    public void RaceStateAwake()
    {
        // Must come before PutCarOnStart, which reaches the player's car through the manager.
        manager = RacingManager.Instance.OrNull() ?? manager;
        PutCarOnStart();
        if (triggerPoint.Alive()) triggerPoint.SetActive(false);
        baseRace.OrNull()?.RaceStateAwake();
        isFailed = false;
        // Undoes what the last attempt left, such as a doubled reward or the 0 set by quitting.
        CurrentReward = raceInfo?.raceReward ?? 0;
    }

    private void PutCarOnStart()
    {
        var car = manager.OrNull()?.PlayerCarController;
        if (car is null || !startPoint.Alive()) return;
        var at = startPoint.Transform;
        car.PlaceAt(at.Position, at.Rotation);
        car.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        // Holds the car through the countdown; RaceStateProcess gives control back.
        car.CanControl = false;
        var rb = car.Rigidbody ?? car.GetComponentInChildren<Rigidbody>();
        if (rb is not null)
        {
            rb.ResetInertiaTensor();
            // Without clearing both velocities the car would carry the speed it arrived with into
            // its start pose.
            rb.Velocity = System.Numerics.Vector3.Zero;
            rb.AngularVelocity = System.Numerics.Vector3.Zero;
        }
        // Passes the moved transforms to the physics world now rather than at its next step.
        PhysicsWorld.SyncTransforms();
    }

    public void RaceStateProcess()
    {
        var m = manager.OrNull();
        var car = m?.PlayerCarController;
        if (car is not null) car.CanControl = true;
        var racer = m?.PlayerRacer;
        // Starts the player's race clock, which Racer advances only while Started is set.
        if (racer is not null) racer.Started = true;
        baseRace.OrNull()?.RaceStateProcess();
    }

    public void RaceStateFinish()
    {
        // The race kind goes first, so a reward it changes here is the one the panel shows.
        baseRace.OrNull()?.RaceStateFinish();
        manager.OrNull()?.RaceGui?.SetFinishRacePanel(CurrentReward, raceInfo);
        if (triggerPoint.Alive()) triggerPoint.SetActive(false);
    }

    public void RaceStateFail()
    {
        baseRace.OrNull()?.RaceStateFail();
        manager.OrNull()?.RaceGui?.SetFailRacePanel(CurrentReward, raceInfo);
        isFailed = true;
    }

    public void RaceStateExit()
    {
        baseRace.OrNull()?.RaceStateExit();
        // This call is nested in the manager's change to Exit. It runs RaceStateNone on this spot
        // and clears the manager's current race, but leaves CurrentReward and isFailed alone, so
        // the prize can still be worked out afterwards.
        manager.OrNull()?.ChangeState(RaceState.None);
        PayPrize();
    }

    private void PayPrize()
    {
        // A failed TimeTrial or Classic race still pays CurrentReward, while other failed types
        // pay nothing.
        if (isFailed && raceInfo is not null && raceInfo.raceType is not (RaceType.TimeTrial or RaceType.Classic)) return;
        // A reward of 0, as after quitting, adds no money.
        if (CurrentReward >= 1) MoneyService.Add(CurrentReward);
    }

    /// <summary>
    /// Each call doubles again, so 500 becomes 1000 and then 2000. It only counts before
    /// RaceStateExit pays; the manager calls it only in the Finish state.
    /// </summary>
    public void DoubleScoreReward() => CurrentReward *= 2;

    public void NullReward() => CurrentReward = 0;

    public void OverrideRaceReward(int newReward) => CurrentReward = newReward;

    public void ShowFinishPosition(int position) => manager.OrNull()?.RaceGui?.ShowFinishPosition(position);
}
