using System.Numerics;
using Roamtown.Platform.Physics;

namespace Roamtown.Platform.Vehicles;

/// <summary>
/// Drives the <see cref="CarController"/> on its object through the waypoints of a <see cref="CarRoute"/> in order,
/// at a target speed, slowing for corners and for <see cref="BrakeZone"/>s. While enabled it is the car's input
/// source (and starts its engine); the car's <see cref="CarController.CanControl"/> still decides whether the car
/// listens. A <see cref="IAIDriverBehaviourHook"/> on the car may shape the inputs.
/// </summary>
public sealed class AiDriver : Behaviour, ICarInputSource
{
    /// <summary>The route to follow. Default none (the car stands).</summary>
    public CarRoute? route;

    /// <summary>Cruising speed, km/h. Default 50.</summary>
    public float targetSpeedKmh = 50f;

    /// <summary>Speed for a right-angle corner (sharper ones too), km/h. Default 22.</summary>
    public float cornerSpeedKmh = 22f;

    /// <summary>A waypoint counts as reached within this horizontal distance, m. Default 5.</summary>
    public float waypointRadius = 5f;

    /// <summary>Deceleration the driver plans its braking with, m/s². Default 5 (the car manages about 8).</summary>
    public float plannedDeceleration = 5f;

    /// <summary>Steering input per degree of heading error, as a share of the car's lock. Default 1.5.</summary>
    public float steerSensitivity = 1.5f;

    /// <summary>Gas per m/s below the wanted speed, on top of <see cref="cruiseGas"/>. Default 0.4.</summary>
    public float throttleGain = 0.4f;

    /// <summary>Gas held at the wanted speed against drag. Default 0.15.</summary>
    public float cruiseGas = 0.15f;

    /// <summary>Brake per m/s above the wanted speed. Default 0.5.</summary>
    public float brakeGain = 0.5f;

    /// <summary>Seconds of driving on before the brakes bite, taken off every braking distance. Default 0.4.</summary>
    public float reactionTime = 0.4f;

    /// <summary>Height above the ground a reset puts the car at, m. Default 0.3.</summary>
    public float resetLift = 0.3f;

    /// <summary>What the default ground snap of a reset lands on. Default all layers.</summary>
    public int groundMask = PhysicsWorld.AllLayers;

    private static readonly TaggedLog s_log = new("AiDriver");
    private static readonly RaycastHit[] s_hits = new RaycastHit[8];

    private CarController? _car;
    private float _gas;
    private float _brake;
    private float _steer;
    private int _target;
    private bool _warnedRouteType;

    /// <summary>Puts a point onto the drivable ground (e.g. the navigation mesh). Default: a ray down onto colliders.</summary>
    public Func<Vector3, Vector3>? SnapToGround { get; set; }

    /// <summary>The driving style; by default the first hook component on the car's object.</summary>
    public IAIDriverBehaviourHook? BehaviourHook { get; set; }

    /// <summary>The car on this object (looked up again while absent, so the order components were added in does not matter).</summary>
    public CarController? Car => _car.OrNull() ?? (_car = GetComponent<CarController>());

    /// <summary>Index of the waypoint driven towards.</summary>
    public int TargetWaypoint
    {
        get => _target;
        set => _target = route.Alive() ? route.Wrap(value) : Math.Max(0, value);
    }

    /// <summary>Waypoints reached since the driver was created (a lap of a closed route adds its count).</summary>
    public int WaypointsReached { get; private set; }

    /// <summary>Raised with the index of each waypoint reached.</summary>
    public event Action<int>? OnWaypointReached;

    /// <summary>True once the last waypoint of an open route is reached; the car then stops.</summary>
    public bool Finished { get; private set; }

    /// <summary>Speed the driver wants now, km/h (after corners and brake zones).</summary>
    public float WantedSpeedKmh { get; private set; }

    public float Gas => _gas;

    public float Brake => _brake;

    public float Steer => _steer;

    public bool Handbrake => false;

    protected override void OnEnable() => TakeWheel();

    protected override void Start()
    {
        if (Car is null) s_log.Error("no CarController on " + Name + ": nothing to drive");
        else TakeWheel();
        BehaviourHook ??= GetComponent<IAIDriverBehaviourHook>();
    }

    private void TakeWheel()
    {
        var car = Car;
        if (car is null) return;
        car.InputSource = this;
        car.StartEngine();
    }

    protected override void OnDisable()
    {
        _gas = _brake = _steer = 0f;
        var car = Car;
        if (car is null || !ReferenceEquals(car.InputSource, this)) return;
        car.InputSource = null;
        car.GasInput = car.BrakeInput = car.SteerInput = 0f;
    }

    protected override void Update()
    {
        var car = Car;
        if (car is null || !route.Alive() || route.Count == 0 || Finished)
        {
            Stand();
            return;
        }
        if (route.routeType != CarRoute.WaypointRoute && !_warnedRouteType)
        {
            _warnedRouteType = true;
            s_log.Warn("route type " + route.routeType + " on " + route.Name + " is not supported; following its waypoints in order");
        }

        int target = route.NextValid(_target);
        if (target < 0)
        {
            Stand();
            return;
        }
        _target = target;

        var pos = Transform.Position;
        var forward = Transform.Forward;
        route.TryGetPosition(_target, out var goal);
        if (Reached(pos, goal))
        {
            Advance();
            if (Finished)
            {
                Stand();
                return;
            }
            route.TryGetPosition(_target, out goal);
        }

        float speed = car.ForwardSpeed;
        float wanted = WantedSpeed(pos, forward, goal, MathF.Max(0f, speed) * MathF.Max(0f, reactionTime));
        WantedSpeedKmh = wanted * 3.6f;

        float lockDeg = MathF.Max(1f, car.maxSteerAngle);
        float steer = Math.Clamp(RouteMath.HeadingError(pos, forward, goal) / lockDeg * steerSensitivity, -1f, 1f);
        float error = wanted - speed;
        float gas = error > 0f ? MathUtil.Clamp01(cruiseGas + error * throttleGain) : 0f;
        float brake = error < -BrakeDeadBand ? MathUtil.Clamp01(-error * brakeGain) : 0f;

        if (BehaviourHook is { } hook && (hook is not EngineObject o || o.Alive()))
        {
            gas = hook.ModifyGas(gas);
            brake = hook.ModifyBrake(brake);
            steer = hook.ModifySteer(steer);
        }
        _gas = MathUtil.ClampFinite(gas, 0f, 1f);
        _brake = MathUtil.ClampFinite(brake, 0f, 1f);
        _steer = MathUtil.ClampFinite(steer, -1f, 1f);
    }

    /// <summary>
    /// Puts the car back on its track: at its current target waypoint, on the ground, facing the waypoint after
    /// it, at rest. Nothing happens without a route.
    /// </summary>
    public void ResetToTrack()
    {
        if (!route.Alive()) return;
        int target = route.NextValid(_target);
        if (target < 0 || !route.TryGetPosition(target, out var at)) return;
        _target = target;

        var heading = Transform.Rotation;
        if (TryHeading(at, target, out var look)) heading = look;
        var ground = SnapToGround is { } snap ? snap(at) : DefaultSnap(at);
        if (!Vec3.IsFinite(ground)) ground = at;
        var pose = ground + Vector3.UnitY * resetLift;
        if (Car is { } car) car.PlaceAt(pose, heading);
        else Transform.SetPositionAndRotation(pose, heading);
        Finished = false;
    }

    private bool TryHeading(Vector3 at, int target, out Quaternion heading)
    {
        heading = Quaternion.Identity;
        Vector3 dir;
        int next = route!.NextValid(target + 1);
        if (next >= 0 && next != target && route.TryGetPosition(next, out var ahead)) dir = ahead - at;
        else
        {
            int prev = route.Wrap(target - 1);
            if (prev == target || !route.TryGetPosition(prev, out var behind)) return false;
            dir = at - behind;
        }
        dir = Vec3.WithY0(dir);
        if (dir.LengthSquared() < 1e-6f) return false;
        heading = Quat.LookRotation(Vector3.Normalize(dir));
        return true;
    }

    private Vector3 DefaultSnap(Vector3 point)
    {
        var origin = point + Vector3.UnitY * 5f;
        var own = Car?.Rigidbody;
        int n = PhysicsWorld.RaycastNonAlloc(new Ray(origin, -Vector3.UnitY), s_hits, 30f, groundMask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            if (own is not null && ReferenceEquals(s_hits[i].Rigidbody, own)) continue;
            return s_hits[i].Point;
        }
        return point;
    }

    // Reached when close, or when already past it along the route (a wide line must not circle back for it).
    private bool Reached(Vector3 pos, Vector3 goal)
    {
        var toGoal = Vec3.WithY0(goal - pos);
        float r = MathF.Max(0.5f, waypointRadius);
        if (toGoal.LengthSquared() <= r * r) return true;
        if (toGoal.LengthSquared() > 9f * r * r) return false;
        int prev = route!.Wrap(_target - 1);
        if (prev == _target || !route.TryGetPosition(prev, out var from)) return false;
        var segment = Vec3.WithY0(goal - from);
        return Vector3.Dot(segment, toGoal) < 0f;
    }

    private void Advance()
    {
        int reached = _target;
        WaypointsReached++;
        if (!route!.loop && reached >= route.Count - 1) Finished = true;
        else _target = route.Wrap(reached + 1);
        OnWaypointReached?.Invoke(reached);
    }

    private float WantedSpeed(Vector3 pos, Vector3 forward, Vector3 goal, float reaction)
    {
        float cruise = MathF.Max(0f, targetSpeedKmh) / 3.6f;
        float wanted = cruise;
        float decel = plannedDeceleration;

        int prev = route!.Wrap(_target - 1);
        int next = route.NextValid(_target + 1);
        bool endOfRoute = !route.loop && _target >= route.Count - 1;
        if (endOfRoute)
            wanted = MathF.Min(wanted, RouteMath.ApproachSpeed(0f, Vector3.Distance(pos, goal) - waypointRadius * 0.5f - reaction, decel));
        else if (next >= 0 && route.TryGetPosition(next, out var after) && route.TryGetPosition(prev, out var before))
        {
            // The turn at the goal as the car will take it: from where it is, not from the last waypoint.
            float angle = RouteMath.CornerAngle(prev == _target ? pos : before, goal, after);
            float corner = RouteMath.CornerSpeed(cruise, MathF.Max(1f, cornerSpeedKmh) / 3.6f, angle);
            float distance = Vec3.WithY0(goal - pos).Length() - waypointRadius - reaction;
            wanted = MathF.Min(wanted, RouteMath.ApproachSpeed(corner, distance, decel));
        }

        var zones = Engine.Current.GetModule<VehiclesModule>()?.BrakeZones;
        if (zones is not null)
        {
            // By index: a foreach over the interface would allocate an enumerator every frame.
            for (int i = 0; i < zones.Count; i++)
            {
                var zone = zones[i];
                if (!zone.Alive()) continue;
                float limit = MathF.Max(0f, zone.targetSpeedKmh) / 3.6f;
                if (limit >= wanted) continue;
                float d = zone.DistanceTo(pos);
                if (d > 0f && Vector3.Dot(zone.Transform.Position - pos, forward) <= 0f) continue;
                wanted = MathF.Min(wanted, RouteMath.ApproachSpeed(limit, d > 0f ? d - reaction : 0f, decel));
            }
        }
        return wanted;
    }

    private void Stand()
    {
        _gas = 0f;
        _steer = 0f;
        var car = Car;
        // Hold with the brake only while rolling forward: at a standstill the pedal would reverse.
        _brake = car is not null && car.ForwardSpeed > 0.5f ? 1f : 0f;
        WantedSpeedKmh = 0f;
    }

    private const float BrakeDeadBand = 0.7f;
}
