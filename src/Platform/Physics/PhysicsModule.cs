/*
 * Keeps scene transforms and the Jitter world in step and runs the fixed physics update.
 * Registering a collider only queues it; the next SyncTransforms builds its shapes, either on the
 * rigid body above it or on a body of its own, and then pushes moved transforms into the world.
 * Step syncs, solves, writes body poses back to transforms and finally lets the trackers raise
 * callbacks. Transform versions tell the two directions apart: a pose written by physics is marked
 * as synced, so only changes from elsewhere are pushed back. After shutdown the entry points
 * return without touching the disposed world.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Roamtown.Platform.Physics;

/// <summary>
/// The physics world of one engine, shared by all loaded scenes: registry of colliders and bodies, layer matrix,
/// the fixed step (sync, solve, write back, trigger and collision callbacks) and the queries.
/// </summary>
public sealed class PhysicsModule : IEngineModule
{
    /// <summary>
    /// Each entry's RegistryIndex is its position in this list, and -1 means not registered.
    /// _bodies follows the same rule.
    /// </summary>
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _triggers = new();
    /// <summary>
    /// Colliders waiting to be built or rebuilt. PendingAttach is true while a collider is in here,
    /// which keeps it from being queued twice.
    /// </summary>
    private readonly List<Collider> _pending = new();
    private readonly List<Rigidbody> _massDirty = new();
    /// <summary>
    /// Maps a shape id to its collider. The contact filter and the collision tracker use it to get
    /// from the library's shapes back to scene objects.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _owners = new();
    private readonly List<RigidBodyShape> _newShapes = new();
    private readonly TriggerTracker _triggerTracker;
    private readonly CollisionTracker _collisionTracker;
    private int _lastClock = TransformClock.Unknown;
    private bool _disposed;

    public PhysicsModule()
    {
        World = new World();
        World.Gravity = new JVector(0f, -9.81f, 0f);
        World.BroadPhaseFilter = new ContactFilter(this);
        // The regular solver's order differs from run to run; a deterministic engine pays for a repeatable one.
        if (Engine.HasCurrent && Engine.Current.Deterministic) World.SolveMode = SolveMode.Deterministic;
        Queries = new PhysicsQueries(this);
        _triggerTracker = new TriggerTracker(this);
        _collisionTracker = new CollisionTracker(this);
    }

    /// <summary>The running engine's module, or null; never adds it (<see cref="Engine.GetOrAddModule{T}"/> does).</summary>
    public static PhysicsModule? Current => Engine.CurrentModule<PhysicsModule>();

    /// <summary>Physics steps before other modules' fixed-step work.</summary>
    public int Order => -100;

    public Vector3 Gravity
    {
        get => World.Gravity.ToV();
        // A NaN or infinite value is ignored and the old gravity stays, since it would otherwise
        // spread into every falling body.
        set { if (Vec3.IsFinite(value)) World.Gravity = value.ToJ(); }
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> hit triggers. Default true.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => _colliders.Count;

    public int RigidbodyCount => _bodies.Count;

    /// <summary>Bodies in the physics world (static colliders' bodies included): diagnostics for leaks over time.</summary>
    public int WorldBodyCount => World.RigidBodies.Count;

    internal World World { get; }

    internal LayerMatrix Layers { get; } = new();

    internal PhysicsQueries Queries { get; }

    internal List<Collider> Triggers => _triggers;

    internal Collider? OwnerOf(IDynamicTreeProxy? proxy) =>
        proxy is Shape s && _owners.TryGetValue(s.ShapeId, out var c) ? c : null;

    internal Collider? OwnerOf(ulong shapeId) => _owners.TryGetValue(shapeId, out var c) ? c : null;

    // ---------------------------------------------------------------- registry

    internal void Register(Collider c)
    {
        // A second registration does nothing, so the list never holds a collider twice.
        if (_disposed || c.RegistryIndex >= 0) return;
        c.Module = this;
        c.RegistryIndex = _colliders.Count;
        _colliders.Add(c);
        if (c.IsTrigger) _triggers.Add(c);
        MarkForAttach(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.RegistryIndex < 0 || !ReferenceEquals(c.Module, this)) return;
        Detach(c);
        // The last entry fills the gap, so removal needs no shifting: taking out index 1 of 4
        // moves entry 3 to 1. If c is itself the last entry, moved is c, which is why its index is
        // set to -1 only after the move.
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.RegistryIndex] = moved;
        moved.RegistryIndex = c.RegistryIndex;
        _colliders.RemoveAt(last);
        c.RegistryIndex = -1;
        if (c.IsTrigger) _triggers.Remove(c);
        // A queued rebuild is dropped too, so the collider can be queued afresh if it registers
        // again.
        if (c.PendingAttach)
        {
            _pending.Remove(c);
            c.PendingAttach = false;
        }
        c.Module = null;
    }

    internal void Register(Rigidbody rb)
    {
        if (_disposed || rb.RegistryIndex >= 0) return;
        rb.Module = this;
        rb.RegistryIndex = _bodies.Count;
        _bodies.Add(rb);
        rb.Configure(World.CreateRigidBody());
        // Takes the current transform version as known, so the next scan leaves this body alone
        // until its transform changes.
        rb.SyncedVersion = rb.Transform.Version;
        // Colliders already in the world under this body leave their static bodies and join it.
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>()) MarkForAttach(c);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.RegistryIndex < 0 || !ReferenceEquals(rb.Module, this)) return;
        // Runs backwards because Detach removes the entry from this list. The colliders stay
        // registered and are queued, so the next sync gives them a body of their own or joins them
        // to another one.
        for (int i = rb.AttachedColliders.Count - 1; i >= 0; i--)
        {
            var c = rb.AttachedColliders[i];
            Detach(c);
            MarkForAttach(c);
        }
        var body = rb.Body;
        // Release reads the body's last velocities, so it goes before the body leaves the world.
        rb.Release();
        if (body is not null && !_disposed)
        {
            WakeContacts(body);
            World.Remove(body);
        }
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[rb.RegistryIndex] = moved;
        moved.RegistryIndex = rb.RegistryIndex;
        _bodies.RemoveAt(last);
        rb.RegistryIndex = -1;
        rb.Module = null;
    }

    internal void MarkForAttach(Collider c)
    {
        // Colliders of another module, unregistered ones and those already queued are ignored, so
        // callers may call this freely after any change.
        if (!ReferenceEquals(c.Module, this) || c.RegistryIndex < 0 || c.PendingAttach) return;
        c.PendingAttach = true;
        _pending.Add(c);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (!ReferenceEquals(c.Module, this) || c.RegistryIndex < 0) return;
        if (c.IsTrigger) _triggers.Add(c);
        else _triggers.Remove(c);
        c.Body?.SetActivationState(true);
    }

    /// <summary>Records the pose just written to a body's transform, so the next sync does not push it back.</summary>
    internal void MarkSynced(Rigidbody rb)
    {
        rb.SyncedVersion = rb.Transform.Version;
        foreach (var c in rb.AttachedColliders) c.SyncedVersion = c.Transform.Version;
    }

    private static void LearnListeners(SceneObject obj)
    {
        var cs = obj.Components;
        for (int i = 0; i < cs.Count; i++) ListenerDispatch.Implemented(cs[i].GetType());
    }

    internal void MarkSynced(Collider c) => c.SyncedVersion = c.Transform.Version;

    // ---------------------------------------------------------------- shapes and bodies

    /// <summary>The code a warm-up should compile ahead of the first contact: this assembly and the physics engine's.</summary>
    public static System.Reflection.Assembly[] CodeAssemblies => [typeof(PhysicsModule).Assembly, typeof(World).Assembly];

    /// <summary>How many times a collider's shapes were built (diagnostics).</summary>
    internal int AttachCount { get; private set; }

    /// <summary>
    /// Builds the collider's shapes from its present scale and pose and places them in the world.
    /// It serves first builds and rebuilds alike, so it starts by taking out whatever was there.
    /// The scale and local pose used are stored on the collider, and ScanTransforms compares
    /// against them to decide when to build again.
    /// </summary>
    private void Attach(Collider c)
    {
        AttachCount++;
        Detach(c);
        if (!c.IsActiveAndEnabled) return;
        var rb = c.CanJoinRigidbody ? c.SceneObject.GetComponentInParent<Rigidbody>() : null;
        // Which contact callbacks the listeners implement is looked up now, at load, not in the first collision's step.
        LearnListeners(c.SceneObject);
        if (rb is not null) LearnListeners(rb.SceneObject);
        // A rigid body that has no body in this world cannot take shapes, so the collider is
        // placed as if there were none.
        if (rb is not null && (rb.Body is null || !ReferenceEquals(rb.Module, this))) rb = null;

        var scale = c.Transform.LossyScale;
        _newShapes.Clear();
        c.CreateShapes(Vector3.Abs(scale), _newShapes);
        c.BuiltScale = scale;
        // Shapes get the absolute scale, but the offset keeps the sign so a mirrored object
        // mirrors its centre: centre (1,0,0) with scale (-2,1,1) gives (-2,0,0).
        var offset = c.LocalCenter * scale;
        var shapeRotation = c.LocalShapeRotation;

        RigidBody body;
        Vector3 translation;
        Quaternion linear;
        if (rb is not null)
        {
            body = rb.Body!;
            LocalPose(rb, c, out var localPos, out var localRot);
            c.BuiltLocalPosition = localPos;
            c.BuiltLocalRotation = localRot;
            // Shape positions count from the centre of mass, not from the object's pivot. Without
            // rotation, a local position of (0,1,0), an offset of (0,0.5,0) and a centre of mass
            // at (0,1,0) give (0,0.5,0).
            translation = localPos + Vector3.Transform(offset, localRot) - rb.LocalCenterOfMass;
            linear = localRot * shapeRotation;
            c.OwnsBody = false;
            c.Attached = rb;
            rb.AttachedColliders.Add(c);
        }
        else
        {
            body = World.CreateRigidBody();
            body.Tag = c;
            body.MotionType = c.OwnBodyIsKinematic ? MotionType.Kinematic : MotionType.Static;
            c.GetOwnBodyPose(out var p, out var r);
            body.Position = p.ToJ();
            body.Orientation = r.ToJ();
            translation = offset;
            linear = shapeRotation;
            c.OwnsBody = true;
            c.Attached = null;
        }

        // A shape that sits at the body's origin without a turn is added as it is, which saves a
        // wrapper around each shape.
        bool plain = translation.LengthSquared() < 1e-14f && linear.IsIdentity();
        foreach (var raw in _newShapes)
        {
            RigidBodyShape shape = plain ? raw : new TransformedShape(raw, translation.ToJ(), linear.ToJMatrix());
            // Preserve leaves the body's mass alone while shapes are added one by one; for a rigid
            // body it is worked out later, through the dirty list.
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            // The id must be that of the shape actually added, the wrapper if there is one,
            // because contacts report that id.
            _owners[shape.ShapeId] = c;
            c.ColliderShapes.Add(shape);
        }
        _newShapes.Clear();
        c.Body = body;
        if (rb is not null)
        {
            MarkMassDirty(rb);
            body.SetActivationState(true);
        }
        c.SyncedVersion = c.Transform.Version;
    }

    /// <summary>
    /// Undoes Attach and does nothing for a collider that has no body. After disposal only the
    /// bookkeeping is cleared, because the world can no longer be called.
    /// </summary>
    private void Detach(Collider c)
    {
        var body = c.Body;
        if (body is null) return;
        foreach (var s in c.ColliderShapes) _owners.Remove(s.ShapeId);
        if (!_disposed)
        {
            // Has to come before the removal, while the body's contacts can still be listed.
            WakeContacts(body);
            if (c.OwnsBody) World.Remove(body);
            else foreach (var s in c.ColliderShapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        if (c.Attached is not null)
        {
            c.Attached.AttachedColliders.Remove(c);
            MarkMassDirty(c.Attached);
            if (!_disposed) body.SetActivationState(true);
        }
        c.ColliderShapes.Clear();
        c.Body = null;
        c.Attached = null;
        c.OwnsBody = false;
    }

    // Bodies resting on something that goes away must fall instead of sleeping in the air.
    private static void WakeContacts(RigidBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            var other = ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType == MotionType.Dynamic) other.SetActivationState(true);
        }
    }

    /// <summary>
    /// Gives the collider's pose in the body's frame by climbing from the collider to the body. A
    /// collider at local (1,0,0) under a parent at (0,1,0) with scale 2 and no rotation ends at
    /// (2,1,0). A collider on the body's own object gives zero and identity.
    /// </summary>
    private static void LocalPose(Rigidbody rb, Collider c, out Vector3 position, out Quaternion rotation)
    {
        // Through the local poses between them when the collider is under its body: exact while only the body
        // moves. Through world space the rounding far from the origin reads as a moved collider and rebuilds it.
        var pos = Vector3.Zero;
        var rot = Quaternion.Identity;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, rb.Transform))
            {
                position = pos;
                rotation = Quaternion.Normalize(rot);
                return;
            }
            pos = Vector3.Transform(pos * t.LocalScale, t.LocalRotation) + t.LocalPosition;
            rot = t.LocalRotation * rot;
        }
        // Reached only when the body is not among the collider's ancestors; the world poses are
        // then the only link between them.
        var inv = Quaternion.Inverse(rb.Transform.Rotation);
        rotation = Quaternion.Normalize(inv * c.Transform.Rotation);
        position = Vector3.Transform(c.Transform.Position - rb.Transform.Position, inv);
    }

    private void ProcessPending()
    {
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            // Cleared before the build, so a mark set during it queues the collider again, and the
            // loop still reaches it because it reads Count on each turn.
            c.PendingAttach = false;
            if (ReferenceEquals(c.Module, this) && c.RegistryIndex >= 0) Attach(c);
        }
        _pending.Clear();
        // Masses wait until all queued colliders are in place, so a body that gained five
        // colliders is not recomputed five times.
        RefreshMasses();
    }

    internal void MarkMassDirty(Rigidbody rb)
    {
        if (rb.MassDirty || !ReferenceEquals(rb.Module, this)) return;
        rb.MassDirty = true;
        _massDirty.Add(rb);
    }

    /// <summary>
    /// Moves the centre of mass without moving the object. Pivot and rotation are read first, the
    /// shapes are rebuilt around the new centre, and the body's position is then derived again from
    /// the old pivot. The collider list is copied because Attach removes and re-adds entries in it.
    /// </summary>
    internal void SetCenterOfMass(Rigidbody rb, Vector3 com)
    {
        if (rb.Body is null)
        {
            rb.LocalCenterOfMass = com;
            return;
        }
        var pivot = rb.Position;
        var rotation = rb.Body.Orientation.ToQ();
        rb.LocalCenterOfMass = com;
        // Shapes sit around the body's origin, which is the centre of mass: rebuild them around the new one.
        foreach (var c in rb.AttachedColliders.ToArray()) Attach(c);
        rb.Body.Position = rb.BodyOf(pivot, rotation);
        MarkSynced(rb);
        RefreshMasses();
    }

    private void RefreshMasses()
    {
        // An index loop is required: SetCenterOfMass queues the body again and calls this method,
        // which handles the whole list and clears it. The outer loop then finds Count at 0 and
        // ends; a foreach would throw.
        for (int i = 0; i < _massDirty.Count; i++)
        {
            var rb = _massDirty[i];
            rb.MassDirty = false;
            if (rb.Body is null) continue;
            if (rb.CenterOfMassAuto)
            {
                var com = ComputedCenterOfMass(rb);
                // The limit is a squared distance, so shifts up to 0.00001 units count as none.
                // This also ends the recursion, since the second pass finds the centre already in
                // place.
                if (Vector3.DistanceSquared(com, rb.LocalCenterOfMass) > 1e-10f)
                {
                    SetCenterOfMass(rb, com);
                    continue;
                }
            }
            rb.UpdateMass();
        }
        _massDirty.Clear();
    }

    /// <summary>
    /// Averages the shape centres weighted by mass, leaving triggers out: masses 1 and 3 at x = 0
    /// and x = 4 give (0 + 12) / 4 = 3. With no mass at all the centre is the pivot.
    /// </summary>
    private static Vector3 ComputedCenterOfMass(Rigidbody rb)
    {
        float total = 0f;
        var sum = Vector3.Zero;
        foreach (var c in rb.AttachedColliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.ColliderShapes)
            {
                s.CalculateMassInertia(out _, out var com, out float mass);
                // Written as a negation so that NaN is skipped along with zero and negative mass.
                if (!(mass > 0f)) continue;
                // Shape centres are stored relative to the current centre of mass.
                sum += (com.ToV() + rb.LocalCenterOfMass) * mass;
                total += mass;
            }
        }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    // ---------------------------------------------------------------- sync

    /// <summary>Pushes transforms moved since the last sync into the world; cheap when nothing moved.</summary>
    public void SyncTransforms()
    {
        if (_disposed) return;
        ProcessPending();
        int clock = TransformClock.Now;
        // An unchanged clock means no transform moved since the last scan. An Unknown clock proves
        // nothing, so the scan runs.
        if (clock != TransformClock.Unknown && clock == _lastClock) return;
        ScanTransforms();
        _lastClock = TransformClock.Now;
    }

    /// <summary>How many times the registry was scanned for moved transforms (diagnostics).</summary>
    internal int ScanCount { get; private set; }

    private void ScanTransforms()
    {
        ScanCount++;
        foreach (var rb in _bodies)
        {
            int v = rb.Transform.Version;
            if (v == rb.SyncedVersion || rb.Body is null) continue;
            rb.SyncedVersion = v;
            var body = rb.Body;
            var p = rb.Transform.Position;
            var r = rb.Transform.Rotation;
            // Only real differences are written, because a new version does not mean that the pose
            // itself changed.
            if (body.Orientation.ToQ() != r) body.Orientation = r.ToJ();
            var bp = rb.BodyOf(p, r);
            if (body.Position != bp) body.Position = bp;
            // The previous pose is moved along, so interpolation does not sweep the object from
            // its old place to the new one.
            rb.PreviousPosition = p;
            rb.PreviousRotation = r;
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            int v = c.Transform.Version;
            if (v == c.SyncedVersion) continue;
            c.SyncedVersion = v;
            // Nothing to move yet, or a full rebuild is already queued and will read the new pose.
            if (c.Body is null || c.PendingAttach) continue;
            // Scale is built into the shapes and cannot be changed by moving a body, so a new
            // scale means new shapes.
            if (c.Transform.LossyScale != c.BuiltScale)
            {
                Attach(c);
                continue;
            }
            if (c.OwnsBody)
            {
                c.GetOwnBodyPose(out var p, out var r);
                var body = c.Body;
                if (body.Position.ToV() != p) body.Position = p.ToJ();
                if (body.Orientation.ToQ() != r) body.Orientation = r.ToJ();
            }
            else if (c.Attached is not null)
            {
                LocalPose(c.Attached, c, out var lp, out var lr);
                // When only the body moved, the collider's version changes but its local pose does
                // not, and nothing is rebuilt. The absolute dot product treats q and -q as the
                // same rotation.
                if (Vector3.DistanceSquared(lp, c.BuiltLocalPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(lr, c.BuiltLocalRotation)) < 1f - 1e-7f)
                    Attach(c);
            }
        }
    }

    // ---------------------------------------------------------------- step

    void IEngineModule.FixedStep(float dt) => Step(dt);

    /// <summary>One physics step: sync, solve, write dynamic poses back, then trigger and collision callbacks.</summary>
    internal void Step(float dt)
    {
        // The negated test turns away NaN as well as zero and negative steps.
        if (_disposed || !(dt > 0f)) return;
        SyncTransforms();
        foreach (var rb in _bodies) if (rb.Body is not null) rb.PreStep(dt);
        World.Step(dt, false);

        bool wrote = false;
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body is null) continue;
            if (rb.IsKinematic)
            {
                // A kinematic body without a requested move was placed by its transform, so there
                // is nothing to write back.
                if (!rb.HasKinematicMove) continue;
                rb.PostStep();
                rb.ClearKinematicMove();
            }
            else if (!body.IsActive) continue;
            rb.Transform.SetPositionAndRotation(rb.Position, body.Orientation.ToQ());
            MarkSynced(rb);
            wrote = true;
        }
        // Objects parented under a written body moved too.
        if (wrote)
        {
            // Attached colliders were already marked by MarkSynced. The scan is for the others
            // below a written body, such as a mesh collider, whose own body has to follow.
            ScanTransforms();
            _lastClock = TransformClock.Now;
        }

        // Callbacks come last, when transforms hold the new poses and the loops over _bodies are
        // over, so listeners may add or remove bodies and colliders.
        _triggerTracker.Step();
        _collisionTracker.Step();
    }

    void IEngineModule.Interpolate() => Interpolate();

    /// <summary>Between steps, interpolated bodies show the pose blended from the last two steps.</summary>
    private void Interpolate()
    {
        if (_disposed || _bodies.Count == 0) return;
        float fixedDt = Time.FixedDeltaTime;
        // The share of a step elapsed since the last one: with a step of 0.02 s and game time 0.01
        // s past it, alpha is 0.5. Clamping keeps a late frame from running past the newest pose.
        float alpha = Math.Clamp((Time.GameTime - Time.FixedTime) / fixedDt, 0f, 1f);
        foreach (var rb in _bodies)
        {
            if (rb.Interpolation != RigidbodyInterpolation.Interpolate || rb.IsKinematic || rb.Body is null || !rb.Body.IsActive) continue;
            var from = rb.PreviousPosition;
            var to = rb.Position;
            rb.Transform.SetPositionAndRotation(Vector3.Lerp(from, to, alpha), Quaternion.Slerp(rb.PreviousRotation, rb.Body.Orientation.ToQ(), alpha));
            MarkSynced(rb);
        }
    }

    void IEngineModule.Shutdown()
    {
        if (_disposed) return;
        // Set before the clean-up, so any call that comes back into the module during it returns
        // early or leaves the world alone.
        _disposed = true;
        foreach (var c in _colliders)
        {
            c.RegistryIndex = -1;
            // With Module null, a later OnDisable on the collider does nothing.
            c.Module = null;
            c.Body = null;
            c.ColliderShapes.Clear();
        }
        foreach (var rb in _bodies)
        {
            rb.RegistryIndex = -1;
            rb.Module = null;
            // Bodies are released while the world still exists, because Release reads their last
            // velocities; the world is disposed at the very end.
            rb.Release();
        }
        _colliders.Clear();
        _bodies.Clear();
        _triggers.Clear();
        _pending.Clear();
        _owners.Clear();
        World.Dispose();
    }
}
