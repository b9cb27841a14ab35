using System.Numerics;

namespace Roamtown.Platform.Vehicles;

/// <summary>The planning arithmetic of the AI driver, on the horizontal plane.</summary>
internal static class RouteMath
{
    /// <summary>Signed heading change (degrees, positive right) from <paramref name="forward"/> to the direction of <paramref name="to"/>.</summary>
    public static float HeadingError(Vector3 from, Vector3 forward, Vector3 to)
    {
        var f = Vec3.WithY0(forward);
        var d = Vec3.WithY0(to - from);
        if (f.LengthSquared() < 1e-8f || d.LengthSquared() < 1e-8f) return 0f;
        return Vec3.SignedAngle(f, d, Vector3.UnitY);
    }

    /// <summary>How sharply the route turns at <paramref name="at"/>, 0..180 degrees.</summary>
    public static float CornerAngle(Vector3 before, Vector3 at, Vector3 after)
    {
        var a = Vec3.WithY0(at - before);
        var b = Vec3.WithY0(after - at);
        if (a.LengthSquared() < 1e-8f || b.LengthSquared() < 1e-8f) return 0f;
        return Vec3.Angle(a, b);
    }

    /// <summary>Speed for a corner: the cruising speed when straight, the corner speed at 90 degrees and sharper.</summary>
    public static float CornerSpeed(float cruise, float cornerSpeed, float angle) =>
        MathUtil.Lerp(cruise, MathF.Min(cruise, cornerSpeed), angle / 90f);

    /// <summary>The highest speed from which the car can still slow to <paramref name="limit"/> within <paramref name="distance"/>.</summary>
    public static float ApproachSpeed(float limit, float distance, float deceleration) =>
        MathF.Sqrt(limit * limit + 2f * MathF.Max(0f, deceleration) * MathF.Max(0f, distance));
}
