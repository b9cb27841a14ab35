/*
 * Manages the rivals of one race through calls that CompetitiveRace makes in a fixed order.
 * Initialize takes the course and the counts; then the waypoints, the cars and the standings are
 * activated in that order, since each needs the one before. StartRivals and StartRacerPositions
 * release them when driving begins. On leaving, the same three are deactivated and ClearCache
 * comes last. AIDriverBehaviour is separate: it varies one car's gas, brake and steering by
 * factors drawn from its AIProfile.
 */
using Roamtown.Platform;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Game.Racing;

/// <summary>
/// The rival cars of a race spot: places the wanted number on distinct, randomly chosen start positions, gives their
/// AI drivers the course as a route, keeps them frozen through the countdown, releases them at the start and removes
/// them when the race is left.
/// </summary>
public sealed class RaceRivals : Behaviour
{
    [Serializable]
    public sealed class RivalStruct
    {
        public SceneObject? startPoint;
        /// <summary>The prefab key of a rival car template.</summary>
        public string? rivalPrefab;
    }

    public List<RivalStruct> rivals = new();
    public SceneObject? brakeZonesContainer;
    public List<Racer> rivalsList = new();
    public List<SceneObject> checkpoints = new();
    /// <summary>
    /// First the number the race asks for; ActivateRivals replaces it with the number of cars
    /// really placed.
    /// </summary>
    public int totalRivals;
    public int totalLaps;
    public SceneObject? rivalWaypointsContainerGO;
    public RacingManager? manager;

    /// <summary>Tells whether a template key can be made; by default any registered prefab.</summary>
    public static Func<string, bool> TemplateExists { get; set; } = Assets.IsValidKey;

    /// <summary>
    /// Registers a reset that puts the default check back after TemplateExists has been replaced.
    /// </summary>
    static RaceRivals() => StaticState.Register(() => TemplateExists = Assets.IsValidKey);

    private readonly List<int> _order = new();
    private readonly HashSet<SceneObject> _usedStarts = new();

    /// <summary>The first candidate template that cannot be made, or null.</summary>
    public string? MissingTemplate()
    {
        foreach (var r in rivals)
        {
            // Rows without a key are not reported as missing, since ActivateRivals passes over
            // them too.
            if (r is null || string.IsNullOrEmpty(r.rivalPrefab)) continue;
            if (!TemplateExists(r.rivalPrefab)) return r.rivalPrefab;
        }
        return null;
    }

    public void Initialize(List<SceneObject> checkpoints)
    {
        // Keeps the caller's own list, not a copy, so it must not be cleared or changed here.
        this.checkpoints = checkpoints;
        manager = RacingManager.Instance.OrNull();
        var info = manager?.CurrentRacing?.RaceInfo;
        if (info is null) return;
        totalRivals = info.totalRivals;
        totalLaps = info.totalLaps;
    }

    public void ActivateWaypoints(bool activate)
    {
        if (totalRivals <= 0) return;
        if (brakeZonesContainer.Alive()) brakeZonesContainer.SetActive(activate);
        // The old route is removed on both paths, so activating twice does not leave two
        // containers.
        if (rivalWaypointsContainerGO.Alive()) SceneObject.Destroy(rivalWaypointsContainerGO);
        rivalWaypointsContainerGO = null;
        if (!activate) return;
        rivalWaypointsContainerGO = new SceneObject("WaypointsContainer", Transform);
        rivalWaypointsContainerGO.AddComponent<CarRoute>(r =>
        {
            r.routeType = CarRoute.WaypointRoute;
            r.waypoints = checkpoints;
            // The route starts over after its last checkpoint, as a race can have several laps
            // over the same course.
            r.loop = true;
        });
    }

    public void ActivateRivals(bool activate)
    {
        if (!activate)
        {
            foreach (var r in rivalsList)
            {
                if (!r.Alive()) continue;
                // Utilize has to come before Destroy, while the racer still exists.
                r.Utilize();
                SceneObject.Destroy(r.SceneObject);
            }
            rivalsList.Clear();
            return;
        }
        if (rivals.Count == 0) return;
        rivalsList.Clear();
        int n = rivals.Count;
        // There cannot be more cars than rows: 5 rivals wanted with 3 rows gives 3.
        int wanted = Math.Min(totalRivals, n);
        if (wanted <= 0) return;
        _order.Clear();
        for (int i = 0; i < n; i++) _order.Add(i);
        // Shuffles the row indexes by swapping each place with itself or a later one. From 0,1,2 a
        // draw of j = 2 at k = 0 gives 2,1,0. Range must leave out its upper bound, as n is no
        // valid index. All rows are shuffled, not just the wanted number, because the loop below
        // moves on to later ones when a row cannot be used.
        for (int k = 0; k < n; k++)
        {
            int j = RivalRandom.Range(k, n);
            (_order[k], _order[j]) = (_order[j], _order[k]);
        }
        _usedStarts.Clear();
        var route = rivalWaypointsContainerGO.OrNull()?.GetComponent<CarRoute>();
        int counted = 0;
        foreach (int i in _order)
        {
            var c = rivals[i];
            // Rows may share a start point; only the first one drawn is used, so that two cars do
            // not stand in the same place.
            if (c is null || string.IsNullOrEmpty(c.rivalPrefab) || !c.startPoint.Alive() || _usedStarts.Contains(c.startPoint)) continue;
            _usedStarts.Add(c.startPoint);
            var at = c.startPoint.Transform;
            var car = Assets.Instantiate(c.rivalPrefab, at.Position, at.Rotation, Transform.Parent);
            if (car is null) continue;
            car.SetActive(true);
            var racer = car.GetComponent<Racer>();
            if (racer is null) continue;
            rivalsList.Add(racer);
            var controller = car.GetComponent<CarController>();
            // Together with the disabled AI driver below, this holds the car on the grid until
            // StartRivals undoes both.
            if (controller is not null) controller.CanControl = false;
            var ai = car.GetComponent<AiDriver>();
            if (ai is not null)
            {
                ai.route = route;
                ai.TargetWaypoint = 0;
                ai.Enabled = false;
            }
            racer.InitializeProgress(checkpoints, totalLaps);
            counted++;
            if (counted >= wanted) break;
        }
        // Later steps go by the cars that exist: with none placed, HasRivals is false and the
        // standings stay off.
        totalRivals = counted;
    }

    public void ActivatePositions(bool activate)
    {
        if (totalRivals <= 0) return;
        var positions = (manager.OrNull() ?? RacingManager.Instance.OrNull())?.RacerPositions;
        if (positions is null) return;
        if (activate)
        {
            positions.Enabled = true;
            // Hands over the list of placed cars, so ActivateRivals must have filled it before.
            positions.CacheRacers(rivalsList);
        }
        else
        {
            positions.Started = false;
            positions.Enabled = false;
        }
    }

    public void StartRivals()
    {
        foreach (var r in rivalsList)
        {
            if (!r.Alive()) continue;
            var controller = r.GetComponent<CarController>();
            if (controller is not null) controller.CanControl = true;
            var ai = r.GetComponent<AiDriver>();
            if (ai is not null) ai.Enabled = true;
            r.Started = true;
        }
    }

    public void StartRacerPositions()
    {
        var positions = (manager.OrNull() ?? RacingManager.Instance.OrNull())?.RacerPositions;
        if (positions is not null) positions.Started = true;
    }

    public void InitializeRaceTimer()
    {
        // The cars must already be placed, which is why AwakeWithTimers calls this after
        // SetUpRace.
        foreach (var r in rivalsList) if (r.Alive()) r.InitializeRaceTimer();
    }

    public void ShowPosition(RaceGui raceGui)
    {
        var positions = (manager.OrNull() ?? RacingManager.Instance.OrNull())?.RacerPositions;
        // Passes the rivals without the player, whom RaceGui adds itself; the place is 0 when
        // there are no standings.
        raceGui.ShowPosition(positions?.PlayerPosition ?? 0, rivalsList.Count);
    }

    public void ClearCache()
    {
        rivalsList.Clear();
        // A new list instead of Clear: the old one belongs to the race, and clearing it would
        // empty its course. The zero counts below make deactivation return early, so this must run
        // after it.
        checkpoints = new List<SceneObject>();
        totalRivals = 0;
        totalLaps = 0;
    }
}

/// <summary>A per-car driving style the AI driver consults: a little faster or slower, braking harder or softer, a wavering hand.</summary>
public sealed class AIProfile
{
    public float baseSpeedFactor = 1f;
    public float baseBrakeFactor = 1f;
    /// <summary>
    /// The upper limit of the draw, not the value each car gets.
    /// </summary>
    public float steeringJitter = 0.05f;
}

public sealed class AIDriverBehaviour : Behaviour, IAIDriverBehaviourHook
{
    public AIProfile? profile;
    public float speedFactor = 1f;
    public float brakeFactor = 1f;
    public float steeringJitter;
    /// <summary>
    /// Second coordinate of the steering noise: cars with different seeds can waver differently at
    /// the same moment.
    /// </summary>
    public int randomSeed;

    protected override void Start()
    {
        // Without a profile the factors stay at 1 and the jitter at 0, so inputs already in range
        // pass unchanged.
        if (profile is null) return;
        speedFactor = profile.baseSpeedFactor * RivalRandom.Range(0.9f, 1.1f);
        brakeFactor = profile.baseBrakeFactor * RivalRandom.Range(0.9f, 1.1f);
        steeringJitter = RivalRandom.Range(0f, profile.steeringJitter);
    }

    /// <summary>
    /// A factor of 1.05 turns gas 0.5 into 0.525, but full gas stays at 1, so a factor above 1
    /// tells only at part throttle.
    /// </summary>
    public float ModifyGas(float gas) => Math.Clamp(speedFactor * gas, 0f, 1f);

    public float ModifyBrake(float brk) => Math.Clamp(brakeFactor * brk, 0f, 1f);

    public float ModifySteer(float steer)
    {
        // Subtracting 0.5 lets the noise pull to either side: a noise value of 0.9 with a jitter
        // of 0.05 adds 0.02.
        if (steeringJitter > 0f) steer += (MathUtil.PerlinNoise(2f * Time.GameTime, randomSeed) - 0.5f) * steeringJitter;
        return Math.Clamp(steer, -1f, 1f);
    }
}
