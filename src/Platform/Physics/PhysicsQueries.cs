/*
 * Answers ray, sphere, capsule, box and closest-point questions against the physics world. A tree
 * query starts by validating its input, then Begin or BeginSolid stores the filter settings, and
 * the tree calls back into Accept to screen candidates and into a post filter to judge hits.
 * Single-hit casts let the tree keep the nearest accepted hit, while the "All" casts reject each
 * hit after recording it in a shared list that is sorted afterwards. Overlaps and Depenetration
 * fetch candidates by bounding box and run an exact shape test on each. RaycastCollider and
 * ClosestPoint bypass the tree and the filters and work on one collider's shapes.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Roamtown.Platform.Physics;

/// <summary>
/// Ray, sweep and overlap queries over the world's tree. The filters are bound once and read the query's settings
/// from fields, so a query allocates nothing. Not reentrant: queries run on the main thread, one at a time.
/// </summary>
internal sealed class PhysicsQueries
{
    // Hits exactly at the maximum distance count: the tree's bound is exclusive, so it is widened by this much.
    private const float RelativeSlack = 1e-5f;
    private const float MaxRange = 1e7f;

    /// <summary>
    /// Ascending by distance. List.Sort is not stable, so hits at equal distance may come out in
    /// either order.
    /// </summary>
    private static readonly Comparer<RaycastHit> s_byDistance = Comparer<RaycastHit>.Create(static (a, b) => a.Distance.CompareTo(b.Distance));

    /// <summary>
    /// Supplies the world, the layer matrix, the global trigger setting and the lookup from a tree
    /// proxy to its owning Collider.
    /// </summary>
    private readonly PhysicsModule _m;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayClosest;
    private readonly DynamicTree.RayCastFilterPost _rayCollect;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepClosest;
    private readonly DynamicTree.SweepCastFilterPost _sweepCollect;
    /// <summary>
    /// Scratch list of box candidates, shared by Depenetration and Overlap; each clears it before
    /// querying the tree.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _proxies = new();
    private readonly List<RaycastHit> _hits = new();
    private readonly List<Collider> _found = new();

    // Settings of the running query.
    private int _mask;
    /// <summary>
    /// Ignored in solid mode, where triggers are rejected outright.
    /// </summary>
    private bool _hitTriggers;
    private bool _solid;
    private int _solidLayer;
    private Collider? _exclude;
    /// <summary>
    /// Copies of the running RaycastAll ray, which CollectRay needs because the tree's result is
    /// turned into a point from Lambda alone.
    /// </summary>
    private Vector3 _origin;
    private Vector3 _direction;

    public PhysicsQueries(PhysicsModule module)
    {
        _m = module;
        // The same Accept method serves rays and sweeps, so a change to the filtering rules
        // reaches both.
        _rayPre = Accept;
        _sweepPre = Accept;
        // A zero normal marks a ray that starts inside the shape. Refusing it lets the search go
        // on to surfaces farther along.
        _rayClosest = static r => r.Normal.LengthSquared() > 0f;
        _rayCollect = CollectRay;
        // Lambda of zero means the swept shape already overlaps at its start, so it is refused
        // along with results that have no usable normal.
        _sweepClosest = static r => r.Lambda > 0f && r.Normal.LengthSquared() > 0f;
        _sweepCollect = CollectSweep;
    }

    /// <summary>
    /// The live list, not a copy: the next RaycastAll or SphereCastAll clears it, so callers copy
    /// what they want to keep.
    /// </summary>
    internal List<RaycastHit> Hits => _hits;

    /// <summary>
    /// Live as well; the next overlap query clears it.
    /// </summary>
    internal List<Collider> Found => _found;

    /// <summary>
    /// Must run before the tree is queried, because the bound filters read these fields. It also
    /// switches solid mode off, so settings from an earlier character query do not leak into this
    /// one.
    /// </summary>
    private void Begin(int mask, QueryTriggerInteraction qti)
    {
        _mask = mask;
        // Values other than Ignore and Collide, such as UseGlobal, fall back to the module's
        // setting as it stands when the query begins.
        _hitTriggers = qti switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => _m.QueriesHitTriggers,
        };
        _solid = false;
        _exclude = null;
    }

    /// <summary>Solid mode for a moving character: no triggers, the layer matrix of its layer, never itself.</summary>
    private void BeginSolid(Collider self)
    {
        // Solid mode makes Accepts consult the layer matrix instead of the mask, so the full mask
        // set below does not decide anything while it is on.
        _solid = true;
        _exclude = self;
        _solidLayer = self.SceneObject.Layer;
        _hitTriggers = false;
        _mask = ~0;
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        // A proxy without an owning collider is skipped, so callers of the filter can rely on a
        // Collider existing for what passes.
        var c = _m.OwnerOf(proxy);
        return c is not null && Accepts(c);
    }

    private bool Accepts(Collider c)
    {
        // Read from the scene object on each test, so a layer change takes effect at the next
        // query.
        int layer = c.SceneObject.Layer;
        if (_solid)
            return !c.IsTrigger && !ReferenceEquals(c, _exclude) && !ReferenceEquals(c.SceneObject, _exclude!.SceneObject) && !_m.Layers.Ignores(_solidLayer, layer);
        // The unsigned cast rejects negative layers and those above 31 in one comparison. Without
        // it the shift would wrap, since C# uses the low five bits of the count: layer 32 would
        // test bit 0. For example, layer 3 passes mask 8 but not mask 4.
        return (uint)layer < 32 && (_mask & (1 << layer)) != 0 && (_hitTriggers || !c.IsTrigger);
    }

    /// <summary>
    /// Turns a caller's maximum distance into the exclusive bound used by the casts. Zero means the
    /// cast cannot hit, and callers return early on it.
    /// </summary>
    internal static float Limit(float maxDistance)
    {
        if (float.IsNaN(maxDistance) || maxDistance <= 0f) return 0f;
        if (maxDistance >= MaxRange) return MaxRange;
        // The slack grows with distance so it survives float rounding, with a floor for short
        // casts: 10 becomes about 10.0001, while 0.5 becomes 0.50001.
        return maxDistance + MathF.Max(RelativeSlack, maxDistance * RelativeSlack);
    }

    // ---------------------------------------------------------------- rays

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction qti, out RaycastHit hit)
    {
        hit = default;
        float limit = Limit(maxDistance);
        // Direction normalises the vector in place, which makes lambda a distance in world units
        // and comparable with limit.
        if (limit <= 0f || !Direction(ref direction) || !Vec3.IsFinite(origin)) return false;
        Begin(mask, qti);
        if (!_m.World.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), limit, _rayPre, _rayClosest, out var proxy, out var n, out float lambda))
            return false;
        var c = _m.OwnerOf(proxy);
        if (c is null) return false;
        hit = new RaycastHit { Collider = c, Point = origin + direction * lambda, Normal = n.ToV(), Distance = lambda };
        return true;
    }

    /// <summary>Every collider on the ray (its nearest hit), nearest first, into <see cref="Hits"/>.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction qti)
    {
        // Cleared before validation, so a rejected query leaves an empty list rather than the
        // previous hits.
        _hits.Clear();
        float limit = Limit(maxDistance);
        if (limit <= 0f || !Direction(ref direction) || !Vec3.IsFinite(origin)) return 0;
        Begin(mask, qti);
        // Stored after normalisation, because CollectRay multiplies this direction by Lambda to
        // find the hit point.
        _origin = origin;
        _direction = direction;
        // The outputs are discarded because CollectRay accepts no hit; the results arrive through
        // AddHit.
        _m.World.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), limit, _rayPre, _rayCollect, out _, out _, out _);
        SortHits();
        return _hits.Count;
    }

    private bool CollectRay(DynamicTree.RayCastResult r)
    {
        var c = _m.OwnerOf(r.Entity);
        if (c is not null && r.Normal.LengthSquared() > 0f)
            AddHit(new RaycastHit { Collider = c, Point = _origin + _direction * r.Lambda, Normal = r.Normal.ToV(), Distance = r.Lambda });
        // Rejecting every hit keeps the search going over the whole ray.
        return false;
    }

    /// <summary>
    /// Tests one collider's shapes directly, so masks, layers and trigger settings play no part.
    /// The direction is used at the length the ray holds, so lambda, the limit and the reported
    /// Distance are all multiples of that length.
    /// </summary>
    public bool RaycastCollider(Collider c, Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        float limit = Limit(maxDistance);
        var dir = ray.Direction;
        if (limit <= 0f || dir == Vector3.Zero) return false;
        JVector o = ray.Origin.ToJ(), d = dir.ToJ();
        // MaxValue doubles as the "no hit yet" mark checked after the loop.
        float best = float.MaxValue;
        JVector bestNormal = default;
        foreach (var s in c.ColliderShapes)
        {
            if (!s.RayCast(in o, in d, out var n, out float lambda) || n.LengthSquared() == 0f) continue;
            // Keeps the nearest shape. The strict comparison with limit relies on Limit's slack to
            // admit a hit exactly at maxDistance.
            if (lambda < best && lambda < limit)
            {
                best = lambda;
                bestNormal = n;
            }
        }
        if (best == float.MaxValue) return false;
        hit = new RaycastHit { Collider = c, Point = ray.Origin + dir * best, Normal = bestNormal.ToV(), Distance = best };
        return true;
    }

    // ---------------------------------------------------------------- sweeps

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction qti, out RaycastHit hit)
    {
        hit = default;
        float limit = Limit(maxDistance);
        // Written as a negated comparison so that a NaN radius is refused together with zero and
        // negative ones.
        if (limit <= 0f || !(radius > 0f) || !Direction(ref direction) || !Vec3.IsFinite(origin)) return false;
        Begin(mask, qti);
        JVector p = origin.ToJ(), d = direction.ToJ();
        if (!_m.World.DynamicTree.SweepCastSphere(radius, in p, in d, limit, _sweepPre, _sweepClosest, out var proxy, out _, out var pb, out var n, out float lambda))
            return false;
        var c = _m.OwnerOf(proxy);
        if (c is null) return false;
        // The sweep's normal points from the sphere into the shape it meets, so it is flipped to
        // face back towards the sphere. Point is the contact on the hit shape, not the sphere's
        // centre.
        hit = new RaycastHit { Collider = c, Point = pb.ToV(), Normal = -Vec3.Normalize(n.ToV()), Distance = lambda };
        return true;
    }

    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction qti)
    {
        _hits.Clear();
        float limit = Limit(maxDistance);
        if (limit <= 0f || !(radius > 0f) || !Direction(ref direction) || !Vec3.IsFinite(origin)) return 0;
        Begin(mask, qti);
        JVector p = origin.ToJ(), d = direction.ToJ();
        _m.World.DynamicTree.SweepCastSphere(radius, in p, in d, limit, _sweepPre, _sweepCollect, out _, out _, out _, out _, out _);
        SortHits();
        return _hits.Count;
    }

    /// <summary>
    /// Applies the same test as _sweepClosest, then returns false so the tree carries on past this
    /// hit, as CollectRay does.
    /// </summary>
    private bool CollectSweep(DynamicTree.SweepCastResult r)
    {
        var c = _m.OwnerOf(r.Entity);
        if (c is not null && r.Lambda > 0f && r.Normal.LengthSquared() > 0f)
            AddHit(new RaycastHit { Collider = c, Point = r.PointB.ToV(), Normal = -Vec3.Normalize(r.Normal.ToV()), Distance = r.Lambda });
        return false;
    }

    /// <summary>A capsule sweep for a character: the first solid surface it would touch.</summary>
    internal bool SweepCharacter(Collider self, float radius, float halfLength, Vector3 center, Vector3 direction, float distance, out RaycastHit hit)
    {
        hit = default;
        // Here distance goes to the tree as given, without the slack or cap from Limit. A NaN
        // distance fails this test too.
        if (!(distance > 0f) || !Direction(ref direction)) return false;
        BeginSolid(self);
        // No rotation: the capsule stays upright throughout the sweep.
        JQuaternion q = JQuaternion.Identity;
        JVector p = center.ToJ(), d = direction.ToJ();
        bool found = _m.World.DynamicTree.SweepCastCapsule(radius, halfLength, in q, in p, in d, distance, _sweepPre, _sweepClosest, out var proxy, out _, out var pb, out var n, out float lambda);
        if (!found) return false;
        var c = _m.OwnerOf(proxy);
        if (c is null) return false;
        hit = new RaycastHit { Collider = c, Point = pb.ToV(), Normal = -Vec3.Normalize(n.ToV()), Distance = lambda };
        return true;
    }

    /// <summary>
    /// How far to move an upright capsule so it is at least <paramref name="skin"/> clear of solid colliders it
    /// overlaps or nearly touches (closer than half the skin); zero when it is clear.
    /// </summary>
    internal Vector3 Depenetration(Collider self, float radius, float halfLength, Vector3 center, float skin)
    {
        BeginSolid(self);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        // Grown by skin so that shapes which are near but not touching become candidates. Radius
        // 0.5, half length 0.5 and skin 0.1 give (0.6, 1.1, 0.6).
        var ext = new Vector3(radius + skin, radius + halfLength + skin, radius + skin);
        var box = new JBoundingBox((center - ext).ToJ(), (center + ext).ToJ());
        _proxies.Clear();
        _m.World.DynamicTree.Query(_proxies, in box);
        Vector3 push = Vector3.Zero;
        JQuaternion identity = JQuaternion.Identity;
        JVector pa = center.ToJ();
        foreach (var proxy in _proxies)
        {
            // The box query applies no filter of its own, so the solid rules are checked here.
            if (proxy is not RigidBodyShape s || !Accept(proxy)) continue;
            var body = s.RigidBody;
            JQuaternion ob = body.Orientation;
            JVector pb = body.Position;
            // The depth is negative when apart; the normal runs from the capsule into the other shape.
            if (!NarrowPhase.Collision(in capsule, in s, in identity, in ob, in pa, in pb, out _, out _, out var n, out float depth)) continue;
            // With skin 0.1, a gap of 0.05 or more is left alone. The trigger is half the skin
            // while the push restores all of it, so a single contact that was just resolved does
            // not trigger again. Tiny normals are dropped because they give no direction.
            if (depth <= -0.5f * skin || n.LengthSquared() < 1e-12f) continue;
            // Depth plus skin is the distance to full clearance: a penetration of 0.02 with skin
            // 0.1 moves 0.12, and a gap of 0.03 (depth -0.03) moves 0.07.
            var away = -Vec3.Normalize(n.ToV()) * (depth + skin);
            // Per axis the largest push wins, so two touching floor pieces do not push twice.
            push = new Vector3(Pick(push.X, away.X), Pick(push.Y, away.Y), Pick(push.Z, away.Z));
        }
        return push;

        // Compares magnitudes but keeps the sign, and a tie keeps the earlier value. Upward pushes
        // of 0.12 and 0.10 give 0.12, not 0.22.
        static float Pick(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
    }

    // ---------------------------------------------------------------- overlaps

    /// <summary>Colliders overlapping a sphere, each once, into <see cref="Found"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction qti, bool firstOnly)
    {
        _found.Clear();
        // Refuses negative and NaN radii but lets zero through, which the next line raises to a
        // tiny sphere so it acts as a point test.
        if (!(radius >= 0f) || !Vec3.IsFinite(center)) return 0;
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var ext = new Vector3(radius);
        return Overlap(ref sphere, center, Quaternion.Identity, center - ext, center + ext, mask, qti, firstOnly);
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask, QueryTriggerInteraction qti, bool firstOnly)
    {
        _found.Clear();
        if (!Vec3.IsFinite(center) || !Vec3.IsFinite(halfExtents)) return 0;
        // Negative half extents count by their size, so the bounds below cannot turn inside out.
        halfExtents = Vector3.Abs(halfExtents);
        orientation = Quaternion.Normalize(orientation);
        var box = SupportPrimitives.CreateBox(halfExtents.ToJ());
        // The box's world bounds: each axis's reach is the sum of the rotated half extents.
        var ax = Vector3.Transform(new Vector3(halfExtents.X, 0, 0), orientation);
        var ay = Vector3.Transform(new Vector3(0, halfExtents.Y, 0), orientation);
        var az = Vector3.Transform(new Vector3(0, 0, halfExtents.Z), orientation);
        // Half extents (2, 1, 1) turned 90 degrees about Y give a reach of (1, 1, 2).
        var reach = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
        return Overlap(ref box, center, orientation, center - reach, center + reach, mask, qti, firstOnly);
    }

    /// <summary>
    /// Shared second half of the overlap queries. The min and max corners must enclose the oriented
    /// shape, or colliders outside them are missed. The caller clears _found first.
    /// </summary>
    private int Overlap<T>(ref T support, Vector3 center, Quaternion orientation, Vector3 min, Vector3 max, int mask, QueryTriggerInteraction qti, bool firstOnly)
        where T : struct, ISupportMappable
    {
        Begin(mask, qti);
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        _proxies.Clear();
        _m.World.DynamicTree.Query(_proxies, in box);
        var inv = Quaternion.Inverse(orientation);
        foreach (var proxy in _proxies)
        {
            if (proxy is not RigidBodyShape s) continue;
            var c = _m.OwnerOf(s.ShapeId);
            // Checking _found before the exact test lists a collider with several shapes once and
            // spares testing its remaining shapes after one has matched.
            if (c is null || !Accepts(c) || _found.Contains(c)) continue;
            var body = s.RigidBody;
            // The exact test takes one relative transform, so the body is expressed in the query
            // shape's frame: undo the shape's position, then its rotation. With no rotation,
            // centre (5, 0, 0) and body (7, 0, 0) give (2, 0, 0).
            JQuaternion ob = (inv * body.Orientation.ToQ()).ToJ();
            JVector pb = Vector3.Transform(body.Position.ToV() - center, inv).ToJ();
            if (!NarrowPhase.Overlap(in support, in s, in ob, in pb)) continue;
            _found.Add(c);
            if (firstOnly) break;
        }
        return _found.Count;
    }

    /// <summary>
    /// Takes the nearest surface point over the collider's shapes, without filtering. A collider
    /// with no shapes returns the input position.
    /// </summary>
    public Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        if (c.ColliderShapes.Count == 0) return position;
        var point = SupportPrimitives.CreatePoint();
        JQuaternion identity = JQuaternion.Identity;
        JVector pa = position.ToJ();
        float best = float.MaxValue;
        Vector3 result = position;
        foreach (var s in c.ColliderShapes)
        {
            var body = s.RigidBody;
            JQuaternion ob = body.Orientation;
            JVector pb = body.Position;
            // False means the point is inside (or on) the shape: it is its own closest point.
            if (!NarrowPhase.Distance(in point, in s, in identity, in ob, in pa, in pb, out _, out var onShape, out _, out float d)) return position;
            if (d < best)
            {
                best = d;
                result = onShape.ToV();
            }
        }
        return result;
    }

    // ---------------------------------------------------------------- helpers

    private static bool Direction(ref Vector3 direction)
    {
        // Non-finite vectors are refused before normalising, and a zero result afterwards, so a
        // cast does not run without a direction. (2, 0, 0) becomes (1, 0, 0).
        if (!Vec3.IsFinite(direction)) return false;
        direction = Vec3.Normalize(direction);
        return direction != Vector3.Zero;
    }

    // One hit per collider (a mesh reports several triangles): the nearest.
    private void AddHit(in RaycastHit hit)
    {
        for (int i = 0; i < _hits.Count; i++)
        {
            // Hits arrive in no promised order, so a later one may be nearer: 4 followed by 2.5 on
            // the same collider leaves one entry at 2.5. On a tie the first stays.
            if (!ReferenceEquals(_hits[i].Collider, hit.Collider)) continue;
            if (hit.Distance < _hits[i].Distance) _hits[i] = hit;
            return;
        }
        _hits.Add(hit);
    }

    /// <summary>
    /// Runs after the tree call has finished, since AddHit appends in the order of discovery.
    /// </summary>
    private void SortHits()
    {
        if (_hits.Count > 1) _hits.Sort(s_byDistance);
    }
}
