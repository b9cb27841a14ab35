using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Traffic;

/// <summary>
/// Sets a path-following vehicle's speed from a forward sphere cast: full speed on a clear way, ramping down to a
/// stop as something comes within the braking distance; zero while held from outside (its front trigger).
/// </summary>
public sealed class RailCarAvoidance : Behaviour
{
    public float baseSpeed = -1f;
    public Transform? sensor;
    public int obstacleMask;
    public float sensorRadius = 0.7f;
    public Vector2 lookAhead = new(6f, 20f);
    public float speedToLookAhead = 2.5f;
    public float stopDistance = 2.5f;
    public float brakeStartDistance = 8f;
    public float accel = 2f;
    public float brake = 6f;
    public bool ignoreSelf = true;
    public bool externalBlocked;
    /// <summary>The cast runs every this many frames (vehicles in turn); the speed in between follows the last one.</summary>
    public int checkEveryFrames = 3;

    private PathFollower? _follower;
    private AIVehicleControl? _vehicle;
    private float _target = -1f;
    private int _phase;
    private static int s_next;

    static RailCarAvoidance() => StaticState.Register(() => s_next = 0);

    public void SetExternalBlock(bool blocked) => externalBlocked = blocked;

    protected override void Start()
    {
        _follower = GetComponent<PathFollower>();
        _vehicle = GetComponent<AIVehicleControl>();
        if (baseSpeed < 0f) baseSpeed = _follower is not null && _follower.speed > 0.01f ? _follower.speed : 5f;
        _phase = s_next++;
    }

    protected override void OnEnable() => _target = -1f;

    /// <summary>The speed wanted now, from the hold and the cast.</summary>
    public float TargetSpeed()
    {
        if (externalBlocked) return 0f;
        float v = MathF.Max(_follower?.speed ?? 0f, 0f);
        float minLook = MathF.Max(lookAhead.X, stopDistance + 1f);
        float look = Math.Clamp(v * speedToLookAhead + minLook, minLook, lookAhead.Y);
        var origin = sensor.Alive() ? sensor.Position : Transform.Position + Transform.Forward * 1f + Vector3.UnitY * 0.5f;
        if (!PhysicsWorld.SphereCast(origin, sensorRadius, Transform.Forward, out var hit, look, obstacleMask, QueryTriggerInteraction.Ignore)) return baseSpeed;
        if (ignoreSelf && hit.Collider is { } c && ReferenceEquals(c.Transform.Root, Transform.Root)) return baseSpeed;
        float d = hit.Distance;
        if (d <= stopDistance) return 0f;
        float bs = MathF.Min(brakeStartDistance, look - 0.1f);
        if (MathF.Abs(look - bs) < 1e-5f) return 0f;
        return baseSpeed * Math.Clamp((d - bs) / (look - bs), 0f, 1f);
    }

    protected override void Update()
    {
        if (_follower is null || !_follower.Enabled) return;
        float target;
        if (externalBlocked)
        {
            target = 0f;
            _target = -1f;
        }
        else
        {
            if (_target < 0f || checkEveryFrames <= 1 || (Time.FrameCount + _phase) % checkEveryFrames == 0) _target = TargetSpeed();
            target = _target;
        }
        float dt = Time.DeltaTime;
        float s = _follower.speed;
        _follower.speed = s < target ? MathF.Min(target, s + accel * dt) : MathF.Max(target, s - brake * dt);
        if (_vehicle is not null) _vehicle.IsRotateWheels = _follower.speed > 0.05f;
    }
}
