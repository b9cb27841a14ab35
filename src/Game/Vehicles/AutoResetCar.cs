using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Game.Vehicles;

/// <summary>
/// Puts a car back on its wheels after it has lain on its side or roof, or sat stuck on its belly with the driver
/// pressing a pedal, for a few seconds: the car keeps only its heading and is dropped on a free spot nearby.
/// The car calls <see cref="ResetCar"/> once per frame through <see cref="ICarResetHook"/>.
/// </summary>
public sealed class AutoResetCar : ICarResetHook
{
    /// <summary>Seconds a car must lie tipped before it is reset. Default 3.</summary>
    public float autoResetDelay = 3f;

    /// <summary>Speed below which the car counts as resting, m/s. Default 0.8.</summary>
    public float minSpeedForReset = 0.8f;

    /// <summary>Tipped when the car's up · world up is below this. Default 0.5 (more than 60° of tilt).</summary>
    public float uprightDotThreshold = 0.5f;

    /// <summary>Seconds of pressing a pedal while stuck before a reset. Default 3.</summary>
    public float stuckGasTime = 3f;

    /// <summary>The larger pedal must exceed this to count as pressing. Default 0.5.</summary>
    public float minThrottleForStuck = 0.5f;

    /// <summary>Moving this far from where sticking began cancels the stuck count, m. Default 1.</summary>
    public float minStuckMoveDistance = 1f;

    /// <summary>Wheel speed that counts as spinning when <see cref="requireWheelSpin"/> is on, rpm. Default 40.</summary>
    public float minWheelRpmForBelly = 40f;

    /// <summary>Default false.</summary>
    public bool requireWheelSpin;

    /// <summary>At most this many wheels on the ground means lying on the belly. Default 2.</summary>
    public int maxGroundedWheelsToBeBelly = 2;

    /// <summary>Random spots tried. Default 20.</summary>
    public int resetMaxAttempts = 20;

    /// <summary>Margin added to each half extent of the car's box, m. Default 0.15.</summary>
    public float resetExtraClearance = 0.15f;

    /// <summary>What must not overlap the car's box. Default all layers.</summary>
    public int resetClearanceMask = PhysicsWorld.AllLayers;

    /// <summary>Default ignore triggers.</summary>
    public QueryTriggerInteraction resetClearanceTriggers = QueryTriggerInteraction.Ignore;

    /// <summary>Lift when no ground is found, and the fallback lift, m. Default 3.</summary>
    public float resetLiftUp = 3f;

    /// <summary>Distance range of the random spots, m. Default 4..8.</summary>
    public float resetHorizontalMin = 4f, resetHorizontalMax = 8f;

    /// <summary>What counts as ground. Default all layers.</summary>
    public int resetGroundMask = PhysicsWorld.AllLayers;

    private const float GroundProbeHeight = 5f;
    private const float GroundProbeLength = 30f;
    private const float GroundClearance = 0.5f;

    private static readonly Vector3 s_fallbackHalfExtents = new(1f, 0.5f, 2f);

    private readonly SceneObject? _car;
    private readonly Rigidbody? _rb;
    private readonly Collider[] _colliders;
    private readonly WheelCollider[] _wheels;

    private bool _boxCached;
    private Vector3 _localCenter;
    private Vector3 _paddedHalfExtents;
    private float _resetTime;
    private float _stuckGasTimer;
    private Vector3 _lastStuckPos;

    public AutoResetCar(SceneObject? car, Rigidbody? rigidbody, IEnumerable<Collider>? colliders, IEnumerable<WheelCollider>? wheels)
    {
        _car = car;
        _rb = rigidbody;
        _colliders = colliders?.ToArray() ?? [];
        _wheels = wheels?.ToArray() ?? [];
    }

    /// <summary>The hook for a car of the vehicle package: fits <see cref="CarController.ResetHookFactory"/>.</summary>
    public static AutoResetCar For(CarController car) => new(car.SceneObject, car.Rigidbody, car.Colliders, car.Wheels);

    /// <summary>Seconds the car has lain tipped so far.</summary>
    public float TippedTime => _resetTime;

    /// <summary>Seconds the car has been stuck with a pedal pressed so far.</summary>
    public float StuckTime => _stuckGasTimer;

    /// <summary>Raised after every reset, with the car's new position.</summary>
    public event Action<Vector3>? OnReset;

    public void ResetCar(bool allowStuckReset, float gasInput, float brakeInput)
    {
        var rb = _rb.OrNull();
        if (rb is null || rb.IsKinematic || !CarController.GlobalAutoReset || !_car.Alive())
        {
            _resetTime = _stuckGasTimer = 0f;
            return;
        }
        float dt = Time.DeltaTime;
        float speed = rb.Velocity.Length();
        bool resting = speed < minSpeedForReset;
        bool tipped = resting && Vector3.Dot(Quat.Up(rb.Rotation), Vector3.UnitY) < uprightDotThreshold;
        if (tipped)
        {
            _resetTime += dt;
            if (_resetTime >= autoResetDelay)
            {
                Reset(rb);
                return;
            }
        }
        else _resetTime = 0f;

        if (allowStuckReset && IsStuckOnBelly(gasInput, brakeInput, resting))
        {
            var position = rb.Position;
            if (_stuckGasTimer <= 0f) _lastStuckPos = position;
            _stuckGasTimer += dt;
            if (Vector3.Distance(position, _lastStuckPos) < minStuckMoveDistance)
            {
                if (_stuckGasTimer >= stuckGasTime) Reset(rb);
                return;
            }
        }
        _stuckGasTimer = 0f;
    }

    private bool IsStuckOnBelly(float gas, float brake, bool resting)
    {
        bool pressing = MathF.Max(MathF.Abs(gas), MathF.Abs(brake)) > minThrottleForStuck && resting;
        if (!pressing) return false;
        int grounded = 0;
        float maxRpm = 0f;
        foreach (var w in _wheels)
        {
            if (!w.Alive()) continue;
            if (w.IsGrounded) grounded++;
            maxRpm = MathF.Max(maxRpm, MathF.Abs(w.Rpm));
        }
        return grounded <= maxGroundedWheelsToBeBelly && (!requireWheelSpin || maxRpm >= minWheelRpmForBelly);
    }

    private void Reset(Rigidbody rb)
    {
        _resetTime = _stuckGasTimer = 0f;
        var rotation = HeadingOnly(rb.Rotation);
        if (!_boxCached) CacheBox();
        var origin = rb.Position;
        var target = FindSpot(origin, rotation);
        rb.Position = target;
        rb.Rotation = rotation;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        OnReset?.Invoke(target);
    }

    private Vector3 FindSpot(Vector3 origin, Quaternion rotation)
    {
        float min = MathF.Min(resetHorizontalMin, resetHorizontalMax), max = MathF.Max(resetHorizontalMin, resetHorizontalMax);
        for (int i = 0; i < resetMaxAttempts; i++)
        {
            float angle = Rand.Range(0f, 2f * MathF.PI);
            float distance = Rand.Range(min, max);
            var spot = origin + new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            var candidate = PhysicsWorld.Raycast(spot + Vector3.UnitY * GroundProbeHeight, -Vector3.UnitY, out var hit, GroundProbeLength, resetGroundMask, QueryTriggerInteraction.Ignore)
                ? hit.Point + Vector3.UnitY * GroundClearance
                : spot + Vector3.UnitY * resetLiftUp;
            if (Fits(candidate, rotation)) return candidate;
        }
        var lifted = origin + Vector3.UnitY * resetLiftUp;
        return Fits(lifted, rotation) ? lifted : origin + Vector3.UnitY * (resetLiftUp + 3f);
    }

    /// <summary>Whether the car's padded box at this pose touches nothing but the car itself.</summary>
    public bool Fits(Vector3 position, Quaternion rotation)
    {
        if (!_boxCached) CacheBox();
        var center = position + Vector3.Transform(_localCenter, rotation);
        var own = _car.Alive() ? _car.Transform.Root : null;
        foreach (var c in PhysicsWorld.OverlapBox(center, _paddedHalfExtents, rotation, resetClearanceMask, resetClearanceTriggers))
        {
            if (own is null || !ReferenceEquals(c.Transform.Root, own)) return false;
        }
        return true;
    }

    /// <summary>
    /// The box of the car's solid colliders in its own frame. Boxes are measured on their own axes, so a car
    /// caught on its side still gets its upright size; other shapes fall back to their world bounds.
    /// </summary>
    private void CacheBox()
    {
        _boxCached = true;
        var position = _car.Alive() ? _car.Transform.Position : Vector3.Zero;
        var rotation = _car.Alive() ? _car.Transform.Rotation : Quaternion.Identity;
        var toLocal = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        bool any = false;
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var c in _colliders)
        {
            if (!c.Alive() || c.IsTrigger || !c.IsActiveAndEnabled) continue;
            if (c is BoxCollider box)
            {
                var m = c.Transform.LocalToWorld;
                Corners(box.Center, box.Size * 0.5f, corners);
                for (int i = 0; i < 8; i++) corners[i] = Vector3.Transform(corners[i], m);
            }
            else
            {
                var b = c.Bounds;
                Corners(b.Center, b.Extents, corners);
            }
            for (int i = 0; i < 8; i++)
            {
                var local = Vector3.Transform(corners[i] - position, toLocal);
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
            any = true;
        }
        var half = any ? (max - min) * 0.5f : s_fallbackHalfExtents;
        _localCenter = any ? (max + min) * 0.5f : Vector3.Zero;
        _paddedHalfExtents = half + new Vector3(resetExtraClearance);
    }

    private static void Corners(Vector3 center, Vector3 half, Span<Vector3> into)
    {
        for (int i = 0; i < 8; i++)
            into[i] = center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
    }

    /// <summary>
    /// The rotation about world up that keeps the car's heading. A car standing on its nose or tail has no
    /// horizontal forward: its roof then tells which way it faced.
    /// </summary>
    public static Quaternion HeadingOnly(Quaternion rotation)
    {
        var f = Quat.Forward(rotation);
        f.Y = 0f;
        if (f.LengthSquared() < 1e-4f)
        {
            var up = Quat.Up(rotation);
            // Nose up, the roof faces backwards; nose down, forwards.
            f = Quat.Forward(rotation).Y > 0f ? -up : up;
            f.Y = 0f;
        }
        if (f.LengthSquared() < 1e-8f) return Quaternion.Identity;
        return Quat.AngleAxis(MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg, Vector3.UnitY);
    }
}
