using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Roamtown.Platform.Physics;

/// <summary>
/// An upright capsule moved only by <see cref="Move"/>: it slides along what it meets, climbs steps up to
/// <see cref="StepOffset"/>, walks slopes up to <see cref="SlopeLimit"/> and keeps <see cref="SkinWidth"/> of air
/// between itself and surfaces. Queries and triggers see it like any collider. Parented to a moving platform, it
/// rides along with its transform.
/// </summary>
public sealed class CharacterController : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _center;
    private bool _warnedInactive;

    /// <summary>Default 0.5.</summary>
    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    /// <summary>Total height including the caps. Default 2.</summary>
    public float Height
    {
        get => _height;
        set { if (_height == value) return; _height = value; ShapeChanged(); }
    }

    /// <summary>Centre of the capsule in the object's frame. Default zero.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; MarkMoved(); }
    }

    /// <summary>Highest ledge climbed without jumping. Default 0.35.</summary>
    public float StepOffset { get; set; } = 0.35f;

    /// <summary>Steepest walkable slope in degrees. Default 45.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Gap kept to surfaces. Default 0.02.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>Whether the last move ended touching walkable ground.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>Displacement of the last move over the frame's delta time.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags CollisionFlags { get; internal set; }

    /// <summary>Normal of the ground under the capsule after the last move; up when airborne.</summary>
    public Vector3 GroundNormal { get; internal set; } = Vector3.UnitY;

    /// <summary>What the capsule stands on after the last move, or null.</summary>
    public Collider? GroundCollider { get; internal set; }

    /// <summary>Moves by <paramref name="motion"/> (world space), stopping at and sliding along solid colliders.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || Module is null)
        {
            if (!_warnedInactive) Log.Warn("[Physics] Move on an inactive character controller " + Name);
            _warnedInactive = true;
            return CollisionFlags.None;
        }
        if (!Vec3.IsFinite(motion)) return CollisionFlags.None;
        Module.SyncTransforms();
        return new CharacterMover(this, Module.Queries).Move(motion);
    }

    internal override bool IsMovable => true;

    internal override bool OwnBodyIsKinematic => true;

    internal override bool CanJoinRigidbody => false;

    internal float ScaledRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return Positive(MathF.Abs(_radius) * MathF.Max(s.X, s.Z));
        }
    }

    internal float ScaledHeight => MathF.Abs(_height) * MathF.Abs(Transform.LossyScale.Y);

    /// <summary>Half the length of the straight part between the caps.</summary>
    internal float HalfSegment => MathF.Max(0f, ScaledHeight * 0.5f - ScaledRadius);

    internal Vector3 WorldCenter => Transform.TransformPoint(_center);

    internal override void GetOwnBodyPose(out Vector3 position, out Quaternion rotation)
    {
        position = WorldCenter;
        rotation = Quaternion.Identity;
    }

    internal override void CreateShapes(Vector3 absScale, List<RigidBodyShape> into)
    {
        float r = Positive(MathF.Abs(_radius) * MathF.Max(absScale.X, absScale.Z));
        into.Add(CapsuleCollider.CreateCapsule(r, MathF.Abs(_height) * absScale.Y));
    }

    /// <summary>Places the transform so the capsule centre is at <paramref name="center"/>, and the body with it.</summary>
    internal void PlaceCenter(Vector3 center)
    {
        var offset = WorldCenter - Transform.Position;
        Transform.Position = center - offset;
        if (Body is not null) Body.Position = center.ToJ();
        Module?.MarkSynced(this);
    }

    private void MarkMoved() => Module?.MarkForAttach(this);
}
