/*
 * Supplies a box as a collision shape: a setter calls ShapeChanged only when the value differs,
 * and CreateShapes reads the size, while the centre is reported separately through LocalCenter.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Roamtown.Platform.Physics;

/// <summary>A box, <see cref="Size"/> (default 1, 1, 1) around <see cref="Center"/> in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; ShapeChanged(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    internal override Vector3 LocalCenter => _center;

    internal override void CreateShapes(Vector3 absScale, List<RigidBodyShape> into)
    {
        // Signs are dropped: size (-2, 1, 1) at scale (3, 1, 1) gives 6, 1, 1.
        var s = Vector3.Abs(_size) * absScale;
        into.Add(new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z)));
    }
}
