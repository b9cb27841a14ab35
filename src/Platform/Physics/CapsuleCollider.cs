/*
 * Supplies a capsule, or a sphere when it is too short, as a collision shape. A setter calls
 * ShapeChanged only when the value differs. CreateShapes scales radius and height but builds along
 * y whatever the direction; LocalShapeRotation gives the turn onto the chosen axis, so both must
 * handle the same directions.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Roamtown.Platform.Physics;

public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A capsule of <see cref="Radius"/> (default 0.5) and total <see cref="Height"/> (default 2, caps included) along
/// <see cref="Direction"/> (default y) around <see cref="Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _center;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { if (_height == value) return; _height = value; ShapeChanged(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set { if (_direction == value) return; _direction = value; ShapeChanged(); }
    }

    internal override Vector3 LocalCenter => _center;

    // The library's capsule runs along y.
    internal override Quaternion LocalShapeRotation => _direction switch
    {
        CapsuleDirection.X => Quat.FromToRotation(Vector3.UnitY, Vector3.UnitX),
        CapsuleDirection.Z => Quat.FromToRotation(Vector3.UnitY, Vector3.UnitZ),
        _ => Quaternion.Identity,
    };

    internal override void CreateShapes(Vector3 absScale, List<RigidBodyShape> into)
    {
        float axis, across;
        // Height follows the scale along the axis, radius the larger of the other two, as the
        // cross-section stays round. With the defaults, scale (2, 3, 1) gives radius 1 and height
        // 6.
        switch (_direction)
        {
            case CapsuleDirection.X: axis = absScale.X; across = MathF.Max(absScale.Y, absScale.Z); break;
            case CapsuleDirection.Z: axis = absScale.Z; across = MathF.Max(absScale.X, absScale.Y); break;
            default: axis = absScale.Y; across = MathF.Max(absScale.X, absScale.Z); break;
        }
        into.Add(CreateCapsule(MathF.Abs(_radius) * across, MathF.Abs(_height) * axis));
    }

    /// <summary>A capsule of total height; one shorter than its diameter is a sphere.</summary>
    internal static RigidBodyShape CreateCapsule(float radius, float height)
    {
        radius = Positive(radius);
        // CapsuleShape takes the straight part without caps: radius 0.5 and height 2 leave 1.
        // Height 0.6 leaves -0.4, so a sphere 1 across results, taller than asked.
        float cylinder = height - 2f * radius;
        return cylinder > 1e-4f ? new CapsuleShape(radius, cylinder) : new SphereShape(radius);
    }
}
