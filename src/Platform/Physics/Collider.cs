using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Roamtown.Platform.Physics;

/// <summary>
/// A collision shape on a scene object. Without a <see cref="Rigidbody"/> on the object or an ancestor it is static:
/// moving its transform teleports it. With one, it is part of that body.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;

    internal PhysicsModule? Module;
    internal RigidBody? Body;
    internal bool OwnsBody;
    internal Rigidbody? Attached;
    internal readonly List<RigidBodyShape> ColliderShapes = new();
    internal int RegistryIndex = -1;
    internal int SyncedVersion;
    internal Vector3 BuiltScale;
    internal Vector3 BuiltLocalPosition;
    internal Quaternion BuiltLocalRotation = Quaternion.Identity;
    internal bool PendingAttach;

    /// <summary>Triggers take no part in the solver; they report overlaps through <see cref="ITriggerListener"/>. Default false.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Module?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => Attached.OrNull();

    /// <summary>World-space box around the collider; a zero box at the object when it is not in the world.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Module is null) return new Bounds(Transform.Position, Vector3.Zero);
            Module.SyncTransforms();
            if (ColliderShapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = ColliderShapes[0].WorldBoundingBox.ToBounds();
            for (int i = 1; i < ColliderShapes.Count; i++) b.Encapsulate(ColliderShapes[i].WorldBoundingBox.ToBounds());
            return b;
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (Module is null) return position;
        Module.SyncTransforms();
        return Module.Queries.ClosestPoint(this, position);
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (Module is null) return false;
        Module.SyncTransforms();
        return Module.Queries.RaycastCollider(this, ray, maxDistance, out hit);
    }

    /// <summary>True when the collider never moves with a body: static colliders in static triggers are not reported.</summary>
    internal virtual bool IsMovable => Attached is not null;

    /// <summary>Static colliders get a body of their own; a character controller's is kinematic.</summary>
    internal virtual bool OwnBodyIsKinematic => false;

    /// <summary>Mesh colliders and character controllers never join a rigid body.</summary>
    internal virtual bool CanJoinRigidbody => true;

    /// <summary>Offset of the shape in the collider's frame, before scale.</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>Turn of the shape in the collider's frame (a capsule along x or z).</summary>
    internal virtual Quaternion LocalShapeRotation => Quaternion.Identity;

    /// <summary>Where the collider's own body sits. A character controller stays upright.</summary>
    internal virtual void GetOwnBodyPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
    }

    /// <summary>The shapes of this collider at the given absolute scale, centred in the collider's frame.</summary>
    internal abstract void CreateShapes(Vector3 absScale, List<RigidBodyShape> into);

    /// <summary>Rebuilds the shapes after a size setting changed.</summary>
    protected void ShapeChanged() => Module?.MarkForAttach(this);

    protected override void OnEnable() => Engine.Current.GetOrAddModule<PhysicsModule>().Register(this);

    protected override void OnDisable() => Module?.Unregister(this);

    protected override void OnTransformParentChanged() => Module?.MarkForAttach(this);

    internal static float Positive(float v) => float.IsFinite(v) && v > 1e-4f ? v : 1e-4f;
}
