/*
 * Gives Jitter2 a single sphere: CreateShapes builds it with no offset and LocalCenter reports the
 * offset, while the setters call ShapeChanged only when the value really differs.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Roamtown.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> (default 0.5) around <see cref="Center"/>; scaled by the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    internal override Vector3 LocalCenter => _center;

    internal override void CreateShapes(Vector3 absScale, List<RigidBodyShape> into)
    {
        // A sphere cannot be stretched unevenly, so scale (1, 2, 3) takes radius 0.5 to 1.5.
        float scale = MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z));
        into.Add(new SphereShape(Positive(MathF.Abs(_radius) * scale)));
    }
}
