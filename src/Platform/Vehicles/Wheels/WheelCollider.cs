using System.Numerics;
using Roamtown.Platform.Physics;

namespace Roamtown.Platform.Vehicles;

/// <summary>
/// A raycast wheel of a <see cref="CarController"/>. Its object is the suspension mount: the top of the travel, with
/// the car's up as the suspension axis. It has no collision shape of its own; the car casts its ray each physics
/// step and turns the result into suspension and tyre impulses on the car's body.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    private float _radius = 0.34f;
    private float _suspensionDistance = 0.3f;

    /// <summary>Spring rate, N/m. Default 20000 (a 1200 kg car sits at half travel on four wheels).</summary>
    public float spring = 20000f;

    /// <summary>Damper rate, N·s/m. Default 2500 (about half of critical for a quarter car).</summary>
    public float damper = 2500f;

    /// <summary>Friction coefficient along the rolling direction. Default 1.</summary>
    public float forwardGrip = 1f;

    /// <summary>Friction coefficient across the wheel. Default 1.</summary>
    public float sidewaysGrip = 1f;

    /// <summary>
    /// Share (0..1.5) of the sideways sliding removed per step while within grip. Default 1; above 1.5 the wheels
    /// fight each other and the car shakes.
    /// </summary>
    public float gripStiffness = 1f;

    /// <summary>Rolling resistance as a fraction of the load. Default 0.015.</summary>
    public float rollingResistance = 0.015f;

    /// <summary>What the wheel rolls on. Default all layers (triggers never).</summary>
    public int layerMask = PhysicsWorld.AllLayers;

    /// <summary>Turned by the car's steering. Default false.</summary>
    public bool steer;

    /// <summary>Driven by the engine. Default false.</summary>
    public bool motor;

    /// <summary>Locked by the handbrake, which also lets it slide sideways. Default false.</summary>
    public bool handbrake;

    private bool _grounded;
    private RaycastHit _ray;
    private float _length;
    private float _load;
    private float _compressionSpeed;
    private float _angularSpeed;
    private float _spinDegrees;
    private WheelHit _hit;
    private Vector3 _localMount;
    private Vector3 _localMountSource;
    private bool _mountCached;

    private static readonly RaycastHit[] s_hits = new RaycastHit[8];

    /// <summary>Tyre radius in metres. Default 0.34; values that are not positive are refused.</summary>
    public float Radius
    {
        get => _radius;
        set { if (value > 0.01f && float.IsFinite(value)) _radius = value; }
    }

    /// <summary>Suspension travel in metres below the mount. Default 0.3; negative values are refused.</summary>
    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set { if (value >= 0f && float.IsFinite(value)) _suspensionDistance = value; }
    }

    /// <summary>Steering angle in degrees about the car's up, positive turning right; written by the car.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Drive torque in N·m, negative to reverse; written by the car.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque in N·m (never negative); written by the car.</summary>
    public float BrakeTorque { get; set; }

    public bool IsGrounded => _grounded;

    /// <summary>Wheel speed in revolutions per minute, positive rolling forward.</summary>
    public float Rpm => _angularSpeed * (60f / (2f * MathF.PI));

    /// <summary>0 fully extended .. 1 fully compressed.</summary>
    public float Compression => _suspensionDistance > 0f ? 1f - _length / _suspensionDistance : 0f;

    /// <summary>The car this wheel belongs to, once it has been found by one.</summary>
    public CarController? Car { get; internal set; }

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return _grounded;
    }

    /// <summary>Where the wheel's visual sits now: along the suspension, steered and spun.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var r = t.Rotation;
        position = t.Position - Vector3.Transform(Vector3.UnitY, r) * _length;
        rotation = r * Quat.Euler(_spinDegrees, SteerAngle, 0f);
    }

    protected override void Awake() => _length = _suspensionDistance;

    protected override void OnDisable()
    {
        _grounded = false;
        _load = 0f;
        _hit = default;
    }

    /// <summary>Forgets contact and spin, e.g. after the car was put somewhere else.</summary>
    internal void ResetState()
    {
        _grounded = false;
        _load = 0f;
        _hit = default;
        _angularSpeed = 0f;
        _compressionSpeed = 0f;
        _length = _suspensionDistance;
    }

    internal float Load { get => _load; set => _load = value; }

    internal float Travel => _suspensionDistance;

    /// <summary>Suspension compression in metres (for the anti-roll bar).</summary>
    internal float CompressionMetres => _grounded ? _suspensionDistance - _length : 0f;

    /// <summary>The mount in the car's frame, refreshed when content moves the wheel.</summary>
    internal Vector3 LocalMount(Transform car)
    {
        var t = Transform;
        bool direct = ReferenceEquals(t.Parent, car);
        if (_mountCached && (!direct || t.LocalPosition == _localMountSource)) return _localMount;
        _localMountSource = t.LocalPosition;
        _localMount = direct ? Vector3.Multiply(_localMountSource, car.LocalScale) : car.InverseTransformPoint(t.Position) * car.LossyScale;
        _mountCached = true;
        return _localMount;
    }

    /// <summary>Casts the wheel's ray and works out the spring load. Returns whether it touches the ground.</summary>
    internal bool Sense(in CarStep s, Vector3 mount, Rigidbody own)
    {
        float reach = _suspensionDistance + _radius;
        var down = -s.Up;
        if (!CastDown(mount, down, reach, own, out _ray))
        {
            _grounded = false;
            _length = _suspensionDistance;
            _load = 0f;
            _compressionSpeed = 0f;
            _hit = default;
            return false;
        }
        _grounded = true;
        // A degenerate contact (no normal) pushes along the suspension instead of nowhere.
        if (_ray.Normal.LengthSquared() < 0.25f) _ray = new RaycastHit { Collider = _ray.Collider, Point = _ray.Point, Normal = s.Up, Distance = _ray.Distance };
        _length = Math.Clamp(_ray.Distance - _radius, 0f, _suspensionDistance);
        var relative = s.PointVelocity(mount);
        if (_ray.Rigidbody is { } ground) relative -= ground.GetPointVelocity(_ray.Point);
        _compressionSpeed = -Vector3.Dot(relative, s.Up);
        float compression = _suspensionDistance - _length;
        // A bottomed-out spring still pushes as hard as the ground is above it, so a kerb lifts the wheel.
        float overshoot = MathF.Max(0f, _radius - _ray.Distance);
        _load = MathF.Max(0f, spring * (compression + overshoot) + damper * _compressionSpeed);
        return true;
    }

    private bool CastDown(Vector3 origin, Vector3 down, float reach, Rigidbody own, out RaycastHit hit)
    {
        if (!PhysicsWorld.Raycast(origin, down, out hit, reach, layerMask, QueryTriggerInteraction.Ignore)) return false;
        if (!ReferenceEquals(hit.Rigidbody, own)) return true;
        // The car's own shapes below the mount: look past them.
        int n = PhysicsWorld.RaycastNonAlloc(new Ray(origin, down), s_hits, reach, layerMask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            if (ReferenceEquals(s_hits[i].Rigidbody, own)) continue;
            hit = s_hits[i];
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>
    /// Suspension and tyre impulses of this wheel, added to the totals. The tyre impulses act at the height of
    /// the centre of mass so cornering and braking do not roll or pitch the car over.
    /// </summary>
    internal void Solve(in CarStep s, float sideGripScale, ref Vector3 linear, ref Vector3 angular)
    {
        var n = _ray.Normal;
        var contact = _ray.Point;
        float dt = s.Dt;

        var suspension = n * (_load * dt);
        linear += suspension;
        angular += Vector3.Cross(contact - s.CenterOfMass, suspension);

        var heading = Vector3.Transform(Vector3.UnitZ, s.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathUtil.Deg2Rad));
        var forward = Vec3.Normalize(heading - n * Vector3.Dot(heading, n));
        var side = Vector3.Cross(n, forward);
        var at = contact + s.Up * Vector3.Dot(s.CenterOfMass - contact, s.Up);
        var r = at - s.CenterOfMass;
        var v = s.PointVelocity(contact);
        if (_ray.Rigidbody is { } ground) v -= ground.GetPointVelocity(contact);
        float vLong = Vector3.Dot(v, forward);
        float vSide = Vector3.Dot(v, side);
        float share = 1f / Math.Max(1, s.Grounded);

        float sideImpulse = -vSide * s.EffectiveMass(r, side) * share * Math.Clamp(gripStiffness, 0f, 1.5f);
        float drive = MotorTorque / _radius * dt;
        float resist = (MathF.Max(0f, BrakeTorque) / _radius + rollingResistance * _load) * dt;
        float stop = -vLong * s.EffectiveMass(r, forward) * share;
        float longImpulse = drive + Math.Clamp(stop, -resist, resist);

        float capLong = MathF.Max(0f, forwardGrip) * _load * dt;
        float capSide = MathF.Max(0f, sidewaysGrip) * sideGripScale * _load * dt;
        float usage = Usage(longImpulse, capLong) + Usage(sideImpulse, capSide);
        bool sliding = usage > 1f;
        if (sliding)
        {
            float k = 1f / MathF.Sqrt(usage);
            longImpulse *= k;
            sideImpulse *= k;
        }
        var tyre = forward * longImpulse + side * sideImpulse;
        linear += tyre;
        angular += Vector3.Cross(r, tyre);

        float rolling = vLong / _radius;
        bool spinning = sliding && MathF.Abs(drive) > MathF.Abs(longImpulse) + 1e-6f;
        _angularSpeed = spinning ? MathUtil.MoveTowards(_angularSpeed, MathF.Sign(drive) * FreeSpin, SpinUpRate * dt) : rolling;
        Spin(dt);

        float slipBase = MathF.Max(MathF.Abs(vLong), 1f);
        _hit = new WheelHit
        {
            Collider = _ray.Collider,
            Point = contact,
            Normal = n,
            ForwardDir = forward,
            SidewaysDir = side,
            Force = _load,
            ForwardSlip = (_angularSpeed * _radius - vLong) / slipBase,
            SidewaysSlip = vSide / slipBase,
        };
    }

    /// <summary>A wheel in the air: driven wheels spin up with the gas, brakes stop it, otherwise it runs down.</summary>
    internal void Freewheel(float dt)
    {
        if (BrakeTorque > 0f) _angularSpeed = MathUtil.MoveTowards(_angularSpeed, 0f, SpinUpRate * 2f * dt);
        else if (MotorTorque != 0f) _angularSpeed = MathUtil.MoveTowards(_angularSpeed, MathF.Sign(MotorTorque) * FreeSpin, SpinUpRate * dt);
        else _angularSpeed *= MathF.Exp(-dt);
        Spin(dt);
    }

    private void Spin(float dt) => _spinDegrees = MathUtil.Repeat(_spinDegrees + _angularSpeed * dt * MathUtil.Rad2Deg, 360f);

    private static float Usage(float impulse, float cap)
    {
        if (impulse == 0f) return 0f;
        if (!(cap > 0f)) return float.PositiveInfinity;
        float u = impulse / cap;
        return u * u;
    }

    // About 1000 rpm for a wheel spinning freely, reached in a second and a half.
    private const float FreeSpin = 105f;
    private const float SpinUpRate = 70f;
}
