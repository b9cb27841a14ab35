/*
 * Static entry point to the current engine's physics, holding no state of its own. Settings go
 * straight to the PhysicsModule through M, while queries go through Q, which syncs transforms and
 * then hands out the module's shared PhysicsQueries. Single casts and the Check methods return
 * their answer directly. The array-returning and NonAlloc variants run the same collecting query,
 * then copy its shared list before another query can overwrite it.
 */
using System.Numerics;

namespace Roamtown.Platform.Physics;

/// <summary>
/// World settings and queries of the running engine's physics. Every query first brings moved transforms into the
/// world. Masks are layer bit masks (<see cref="LayerMask"/> converts). Rays that start inside a collider and
/// sweeps that start overlapping one do not report it.
/// </summary>
public static class PhysicsWorld
{
    /// <summary>
    /// All 32 bits set, which is -1 as an int, so layers 0 to 31 pass.
    /// </summary>
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~0;

    /// <summary>
    /// Looked up on each use instead of cached, so calls follow whichever engine is current. The
    /// module is added if the engine does not have it yet.
    /// </summary>
    private static PhysicsModule M => Engine.Current.GetOrAddModule<PhysicsModule>();

    /// <summary>
    /// Each read runs a transform sync, so methods that need the result lists afterwards read it
    /// once into a local and use that for both the query and the copy.
    /// </summary>
    private static PhysicsQueries Q
    {
        get
        {
            var m = M;
            // Must come before the query: the tree would otherwise answer with the positions from
            // the last sync.
            m.SyncTransforms();
            return m.Queries;
        }
    }

    /// <summary>Default (0, -9.81, 0).</summary>
    public static Vector3 Gravity
    {
        // Reading or changing a setting goes through M, so it does not trigger a transform sync.
        get => M.Gravity;
        set => M.Gravity = value;
    }

    /// <summary>Whether queries hit triggers unless told otherwise. Default true.</summary>
    public static bool QueriesHitTriggers
    {
        // Consulted when a query begins with UseGlobal; an explicit Ignore or Collide on the call
        // overrides it.
        get => M.QueriesHitTriggers;
        set => M.QueriesHitTriggers = value;
    }

    /// <summary>Stops (or restores) contacts between two layers; triggers between them are not reported either.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        // Set returns false for an out-of-range layer, which is logged rather than thrown, so the
        // caller carries on.
        if (!M.Layers.Set(layerA, layerB, ignore)) Log.Error("[Physics] layer out of range in IgnoreLayerCollision: " + layerA + ", " + layerB);
    }

    /// <summary>
    /// Reads the same matrix that character sweeps and depenetration consult. The ray, sphere and
    /// overlap queries here go by their mask argument instead.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => M.Layers.Ignores(layerA, layerB);

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer) => M.Layers.CollisionMask(layer);

    /// <summary>Pushes every moved transform into the world now. Queries do this themselves.</summary>
    public static void SyncTransforms() => M.SyncTransforms();

    // ---------------------------------------------------------------- rays

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    /// <summary>
    /// The direction need not be unit length, because the query normalises it; hit.Distance is in
    /// world units. On a miss, or with a zero or non-finite direction, hit is default and the
    /// result is false.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hit);

    /// <summary>
    /// Name the layerMask argument when leaving out maxDistance. An int converts silently to float,
    /// so Raycast(ray, 1 &lt;&lt; 8) is a cast of length 256 against the default layers, not a cast
    /// against layer 8.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    /// <summary>
    /// Same query as the origin and direction form, with the ray taken apart.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction, out hit);

    /// <summary>Whether anything lies on the segment from start to end.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The difference serves as both direction and length: from (0, 0, 0) to (3, 0, 4) the cast
        // runs 5 units along (0.6, 0, 0.8). A surface exactly at the end counts through the
        // distance slack. Equal points give length zero and return false.
        var d = end - start;
        return Q.Raycast(start, d, d.Length(), layerMask, queryTriggerInteraction, out hit);
    }

    /// <summary>Every collider on the ray, nearest first, one hit each.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Returns an empty array, not null, when nothing is hit or the input is refused.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = Q;
        q.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        // A copy is needed because the list belongs to the shared query object and is cleared by
        // the next collecting cast.
        return q.Hits.ToArray();
    }

    /// <summary>Like <see cref="RaycastAll(Ray, float, int, QueryTriggerInteraction)"/> into a caller's array; returns how many were written.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = Q;
        q.RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction);
        // The hits are gathered and sorted in full before copying, so a short array receives the
        // nearest ones: hits at 1, 3 and 7 with room for two give 1 and 3.
        return CopyHits(q.Hits, results);
    }

    // ---------------------------------------------------------------- sweeps

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.SphereCast(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out hit);

    /// <summary>
    /// The reported Distance is how far the sphere's centre travels before contact, not the
    /// distance from the ray's origin to hit.Point.
    /// </summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.SphereCast(ray.Origin, radius, ray.Direction, maxDistance, layerMask, queryTriggerInteraction, out hit);

    /// <summary>
    /// Yes-or-no form. A radius that is zero, negative or NaN returns false.
    /// </summary>
    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.SphereCast(ray.Origin, radius, ray.Direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    /// <summary>Every collider the swept sphere touches, nearest first, one hit each.</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = Q;
        q.SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction);
        // Copied for the same reason as in RaycastAll; both casts fill the same list.
        return q.Hits.ToArray();
    }

    /// <summary>
    /// Forwards to the other overload, which does the sync and the copy.
    /// </summary>
    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCastAll(ray.Origin, radius, ray.Direction, maxDistance, layerMask, queryTriggerInteraction);

    // ---------------------------------------------------------------- overlaps

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Found is in the order the tree returned its candidates, not sorted by distance.
        var q = Q;
        q.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, firstOnly: false);
        return q.Found.ToArray();
    }

    /// <summary>Writes up to results.Length overlapping colliders; returns how many were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = Q;
        q.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, firstOnly: false);
        // When the array is too small, which colliders are kept follows the tree's order, so they
        // are not necessarily the nearest. A return value equal to results.Length may mean that
        // more were found.
        return CopyColliders(q.Found, results);
    }

    /// <summary>
    /// firstOnly stops at the first confirmed overlap, which makes this cheaper than counting. A
    /// radius of zero asks whether the point lies in a collider.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, firstOnly: true) > 0;

    /// <summary>
    /// Half extents are measured from the centre, so (1, 1, 1) is a box two units wide. Their signs
    /// are ignored, and the orientation is normalised by the query.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = Q;
        q.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction, firstOnly: false);
        return q.Found.ToArray();
    }

    /// <summary>
    /// Axis-aligned shorthand that searches all layers and follows the global trigger setting.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// The orientation has no default here and follows the results array, unlike in OverlapBox,
    /// where it follows the half extents.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = Q;
        q.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction, firstOnly: false);
        return CopyColliders(q.Found, results);
    }

    /// <summary>
    /// Stops at the first confirmed overlap, as CheckSphere does.
    /// </summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Q.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction, firstOnly: true) > 0;

    /// <summary>
    /// Copies as many as fit and returns that count. Slots past it keep what they held before, so
    /// callers must read up to the returned count and not to the array's length.
    /// </summary>
    private static int CopyHits(List<RaycastHit> hits, RaycastHit[] results)
    {
        int n = Math.Min(hits.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = hits[i];
        return n;
    }

    /// <summary>
    /// Same contract as CopyHits: three found with room for five writes three, returns 3 and leaves
    /// the last two slots alone. An empty array gives 0.
    /// </summary>
    private static int CopyColliders(List<Collider> found, Collider[] results)
    {
        int n = Math.Min(found.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = found[i];
        return n;
    }
}
