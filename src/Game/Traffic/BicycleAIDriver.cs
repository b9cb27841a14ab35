using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Traffic;

/// <summary>
/// Rides a bicycle's physics body along its path: pure-pursuit steering towards a point a speed-dependent distance
/// ahead on the path, and a speed limited by whatever is in front.
/// </summary>
public sealed class BicycleAIDriver : Behaviour
{
    public PathContainer? path;
    public float lookAheadBase = 6f;
    public float lookAheadBySpeed = 0.7f;
    public float wheelbase = 2.6f;
    public float maxSteerDeg = 30f;
    public float maxSteerRateDeg = 180f;
    public float maxSpeed = 12f;
    public float accel = 2.5f;
    public float brake = 6f;
    public int obstacleMask;
    public bool ignoreSelf = true;
    public float headwayTime = 1.2f;
    public float minGap = 2f;
    public float sensorRadius = 0.7f;
    public float sensorMax = 20f;
    public bool externalBlocked;
    public Rigidbody? rb;
    public Transform? tr;
    public Transform? selfRoot;
    public int segment;
    public float segT;
    public readonly List<Vector3> pts = new();
    public float currentSteerRad;

    private float _speed;

    public void SetExternalBlock(bool blocked) => externalBlocked = blocked;

    public void SetPath(PathContainer? p)
    {
        path = p;
        RefreshPath();
    }

    /// <summary>The speed it rides at now (m/s).</summary>
    public float Speed => _speed;

    protected override void Start()
    {
        rb ??= GetComponent<Rigidbody>();
        tr = Transform;
        selfRoot = Transform.Root;
        if (rb is not null)
        {
            rb.IsKinematic = false;
            rb.Constraints |= RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        }
        RefreshPath();
    }

    protected override void OnEnable()
    {
        if (pts.Count == 0) RefreshPath();
    }

    public void RefreshPath()
    {
        pts.Clear();
        segment = 0;
        segT = 0f;
        currentSteerRad = 0f;
        if (path is null || path.Count < 2) return;
        foreach (var w in path.Waypoints)
            if (w.Alive()) pts.Add(w.Position);
        if (pts.Count < 2) pts.Clear();
        else Locate(Transform.Position);
    }

    /// <summary>Puts the stored path position at the point of the path nearest to <paramref name="p"/>.</summary>
    public void Locate(Vector3 p)
    {
        float best = float.MaxValue;
        int n = pts.Count;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            var ab = b - a;
            float l2 = ab.LengthSquared();
            float t = l2 < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
            float d = Vector3.DistanceSquared(p, a + ab * t);
            if (d < best)
            {
                best = d;
                segment = i;
                segT = t;
            }
        }
    }

    /// <summary>
    /// The point <paramref name="distance"/> metres along the path from the stored position (a closed loop). The
    /// walk does not move the stored position: that follows the bicycle, found again near it each step.
    /// </summary>
    public Vector3 SampleAhead(float distance)
    {
        int n = pts.Count;
        int seg = segment;
        float t = Math.Clamp(segT, 0f, 1f);
        var a = pts[seg];
        var b = pts[(seg + 1) % n];
        if (distance <= 0f) return Vector3.Lerp(a, b, t);
        float left = distance;
        for (int guard = 0; guard < n * 4; guard++)
        {
            a = pts[seg];
            b = pts[(seg + 1) % n];
            var from = Vector3.Lerp(a, b, t);
            float remaining = Vector3.Distance(from, b);
            if (left <= remaining)
            {
                float adv = remaining > 1e-4f ? (1f - t) * left / remaining : 0f;
                return Vector3.Lerp(a, b, t + adv);
            }
            left -= remaining;
            seg = (seg + 1) % n;
            t = 0f;
        }
        return b;
    }

    /// <summary>Speed allowed by what is ahead (m/s).</summary>
    public float LeaderLimitedSpeed(float v)
    {
        float range = MathF.Min(MathF.Max(minGap + MathF.Max(v, 1f) * headwayTime, minGap + 2f), sensorMax);
        var origin = Transform.Position + Vector3.UnitY * 0.5f;
        // The sweep starts inside the bicycle's own body, which it therefore does not report: the nearest hit is
        // the leader (one cast, nothing allocated).
        float nearest = float.MaxValue;
        if (PhysicsWorld.SphereCast(origin, sensorRadius, Transform.Forward, out var h, range, obstacleMask, QueryTriggerInteraction.Ignore)
            && !(ignoreSelf && h.Collider is { } c && ReferenceEquals(c.Transform.Root, selfRoot ?? Transform.Root)))
            nearest = h.Distance;
        if (nearest == float.MaxValue) return maxSpeed;
        if (nearest <= minGap) return 0f;
        if (MathF.Abs(range - minGap) < 1e-5f) return 0f;
        return maxSpeed * Math.Clamp((nearest - minGap) / (range - minGap), 0f, 1f);
    }

    /// <summary>Pure-pursuit steering angle (radians) towards a target at a signed angle and a distance.</summary>
    public float PursuitSteer(float alphaDeg, float dist) =>
        Math.Clamp(MathF.Atan2(2f * wheelbase * MathF.Sin(alphaDeg * MathUtil.Deg2Rad), dist), -maxSteerDeg * MathUtil.Deg2Rad, maxSteerDeg * MathUtil.Deg2Rad);

    protected override void FixedUpdate()
    {
        if (pts.Count < 2 || rb is null) return;
        float dt = Time.DeltaTime;
        var pos = Transform.Position;
        Locate(pos);
        float v = rb.Velocity.WithY0().Length();
        float ahead = Math.Clamp(lookAheadBase + v * lookAheadBySpeed, 2f, 40f);
        var target = SampleAhead(ahead);
        var to = (target - pos).WithY0();
        float dist = MathF.Max(to.Length(), 0.01f);
        float alpha = Vec3.SignedAngle(Transform.Forward.WithY0(), to / dist, Vector3.UnitY);
        float steer = PursuitSteer(alpha, dist);
        currentSteerRad = MathUtil.MoveTowards(currentSteerRad, steer, maxSteerRateDeg * MathUtil.Deg2Rad * dt);
        float want = externalBlocked ? 0f : MathF.Min(maxSpeed, LeaderLimitedSpeed(v));
        _speed = v < want ? MathF.Min(want, v + accel * dt) : MathF.Max(want, v - brake * dt);
        var forward = Vec3.Normalize(Transform.Forward.WithY0());
        // The fall is gravity's: only the ground speed is set.
        rb.Velocity = forward * _speed + new Vector3(0f, rb.Velocity.Y, 0f);
        rb.AngularVelocity = new Vector3(0f, _speed / MathF.Max(wheelbase, 0.01f) * MathF.Tan(currentSteerRad), 0f);
    }
}
