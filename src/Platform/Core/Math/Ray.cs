using System.Numerics;

namespace Roamtown.Platform;

public struct Ray
{
    Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        _direction = Vec3.Normalize(direction);
    }

    public Vector3 Origin { get; set; }

    // Always unit length, or zero when built from a vector too short to have a direction.
    public Vector3 Direction
    {
        readonly get => _direction;
        set => _direction = Vec3.Normalize(value);
    }

    public readonly Vector3 GetPoint(float distance) => Origin + _direction * distance;

    public override readonly string ToString() => $"Ray(origin {Origin}, direction {_direction})";
}
