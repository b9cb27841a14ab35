/*
 * Compares the distance to the player with one threshold each frame and hands the bicycle to
 * either the path follower or the physics driver. Start collects the components and a path, then
 * forces path following; after that Update calls SetRail, which returns early when the wanted mode
 * already holds. Both movers write to the same object, so SetRail turns one off before it turns
 * the other on. The path search runs at start and on each later enable, and fills only what has no
 * path yet.
 */
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Traffic;

/// <summary>
/// Switches a bicycle between a physics ride near the player and plain path following farther away. The path
/// follower takes over from the bicycle's nearest point on the path, so the switch does not jump.
/// </summary>
public sealed class TrafficHybridLOD : Behaviour
{
    public SceneObject? player;
    public bool autoFindPlayer = true;
    public string fallbackPlayerTag = GameTags.PlayerFps;
    public float refetchInterval = 2f;
    public float switchDist = 45f;
    public bool autoResolvePath = true;
    public string pathTagFilter = "";
    public float nearestPathMaxDistance = 35f;
    public int groundMask = ~0;
    public float groundClearance = 0.05f;
    public BicycleAIDriver? bicycle;
    public PathFollower? rail;
    public Rigidbody? rb;
    public RailCarAvoidance? avoid;

    /// <summary>
    /// Game time before which Update does not search for a player again; at 0 the first search need
    /// not wait.
    /// </summary>
    private float _nextRefetchAt;
    private bool _started;

    /// <summary>True while it follows the path; false during the physics ride.</summary>
    public bool OnRail => rail is { Enabled: true };

    /// <summary>Times the mode switched.</summary>
    public int Switches { get; private set; }

    /// <summary>
    /// Also puts off the automatic search by one interval, so a null passed here stays in force for
    /// at least that long.
    /// </summary>
    public void SetPlayer(SceneObject? p)
    {
        player = p;
        _nextRefetchAt = Time.GameTime + refetchInterval;
    }

    protected override void Start()
    {
        bicycle ??= GetComponent<BicycleAIDriver>();
        rail ??= GetComponent<PathFollower>();
        rb ??= GetComponent<Rigidbody>();
        avoid ??= GetComponent<RailCarAvoidance>();
        if (!player.Alive() && autoFindPlayer) ResolvePlayer();
        // The path must be known before the forced switch below, which starts the follower on it.
        ResolvePath();
        _started = true;
        // Forced because the follower may already be enabled, and an unforced call would then
        // return without stopping the driver or making the body kinematic.
        SetRail(true, force: true);
    }

    protected override void OnEnable()
    {
        // Before Start has run the component references may still be null, so the first enable
        // leaves the search to Start.
        if (_started) ResolvePath();
    }

    private void ResolvePlayer()
    {
        var p = PlayerLocator.Current ?? GameController.Instance.OrNull()?.PlayerFps ?? SceneObject.FindWithTag(fallbackPlayerTag);
        // A failed search keeps the old reference instead of clearing it.
        if (p is not null) player = p;
    }

    protected override void Update()
    {
        // An inactive player also triggers a search, but until another is found its position still
        // counts for the distance below.
        if ((!player.Alive() || !player.ActiveInHierarchy) && autoFindPlayer && Time.GameTime >= _nextRefetchAt)
        {
            _nextRefetchAt = Time.GameTime + refetchInterval;
            ResolvePlayer();
        }
        if (!player.Alive()) return;
        SetRail(Vector3.Distance(player.Transform.Position, Transform.Position) > switchDist, force: false);
    }

    private void SetRail(bool on, bool force)
    {
        if (!force && on == OnRail) return;
        Switches++;
        if (on)
        {
            if (bicycle is not null) bicycle.Enabled = false;
            if (rb is not null)
            {
                // A kinematic body is not moved by forces or gravity, so physics does not pull
                // against the follower.
                rb.IsKinematic = true;
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
            if (rail is not null)
            {
                rail.Enabled = true;
                if (avoid is not null) avoid.Enabled = true;
                if (rail.pathContainer is not null) StartFromHere(rail);
            }
            return;
        }
        // A failure here is only logged, so the rest of the switch still runs and the bicycle is
        // not left between two modes.
        try { rail?.Stop(); }
        catch (Exception e) { Log.Warn("[TrafficHybridLOD] stopping the follower failed: " + e.Message); }
        if (rail is not null) rail.Enabled = false;
        if (avoid is not null) avoid.Enabled = false;
        if (bicycle is not null)
        {
            // A driver without a path takes over the follower's; one that has its own only looks
            // up its place on it again, since the follower has moved the bicycle meanwhile.
            if (bicycle.path is null && rail?.pathContainer is not null) bicycle.SetPath(rail.pathContainer);
            else bicycle.Locate(Transform.Position);
            bicycle.externalBlocked = false;
            bicycle.Enabled = true;
        }
        // The height is set before the body turns dynamic, so the ride starts just above the
        // ground and not inside it.
        SnapToGround();
        if (rb is not null)
        {
            rb.IsKinematic = false;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.Interpolation = RigidbodyInterpolation.Interpolate;
            rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        }
    }

    /// <summary>Starts the follower at the bicycle's nearest arc length on the path, not at the path's first waypoint.</summary>
    private void StartFromHere(PathFollower f) => f.StartMovingFrom(Transform.Position);

    /// <summary>
    /// Casts from 2 above the bicycle over a length of 10, so it finds ground from 2 above to 8
    /// below. With a hit at height 3 the bicycle lands at 3.05; without a hit it stays where it is.
    /// </summary>
    private void SnapToGround()
    {
        var from = Transform.Position + Vector3.UnitY * 2f;
        if (PhysicsWorld.Raycast(from, -Vector3.UnitY, out var hit, 10f, groundMask, QueryTriggerInteraction.Ignore))
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, hit.Point.Y + groundClearance, p.Z);
        }
    }

    private void ResolvePath()
    {
        if (!autoResolvePath) return;
        bool railNeeds = rail is not null && rail.pathContainer is null;
        bool bikeNeeds = bicycle is not null && bicycle.path is null;
        if (!railNeeds && !bikeNeeds) return;
        // A container among the parents wins over any nearer one, and is taken without the
        // distance and tag tests.
        var path = GetComponentInParent<PathContainer>() ?? Nearest();
        if (path is null) return;
        if (railNeeds) rail!.pathContainer = path;
        if (bikeNeeds) bicycle!.SetPath(path);
    }

    /// <summary>
    /// Returns the path with the lowest score, or null when none lies within
    /// nearestPathMaxDistance.
    /// </summary>
    private PathContainer? Nearest()
    {
        PathContainer? best = null;
        float bestScore = float.MaxValue;
        var p = Transform.Position;
        foreach (var c in SceneObject.FindObjectsOfType<PathContainer>())
        {
            if (c.Count < 2) continue;
            if (!string.IsNullOrEmpty(pathTagFilter) && !c.SceneObject.CompareTag(pathTagFilter)) continue;
            float bestD = float.MaxValue;
            Vector3 dir = Vector3.UnitZ;
            for (int i = 0; i + 1 < c.Count; i++)
            {
                // Both ends are lifted to the bicycle's height, so the distance is purely
                // horizontal and a slope or bridge does not count.
                var a = c.GetWaypoint(i)!.Position with { Y = p.Y };
                var b = c.GetWaypoint(i + 1)!.Position with { Y = p.Y };
                var ab = b - a;
                float l2 = ab.LengthSquared();
                // Clamping keeps the nearest point on the segment: 14 along a segment of 10 gives
                // 1.4, cut to 1, so the distance is taken to its end. Coinciding waypoints would
                // divide by zero and count as a single point.
                float t = l2 < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
                float d = Vector3.Distance(p, a + ab * t);
                if (d < bestD)
                {
                    bestD = d;
                    dir = l2 < 1e-8f ? Vector3.UnitZ : ab / MathF.Sqrt(l2);
                }
            }
            if (bestD > nearestPathMaxDistance) continue;
            // Adds up to 0.5 for a nearest segment that runs across the world Z axis, whichever
            // way it points. A path 3 away along X scores 3.5 and loses to one 3.4 away along Z.
            float score = bestD + 0.5f * (1f - MathF.Abs(Vector3.Dot(dir.WithY0(), Vector3.UnitZ)));
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }
}
