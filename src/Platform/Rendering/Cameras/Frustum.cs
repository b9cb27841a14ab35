/*
 * Builds the six planes of a view from a camera's pose and lens, then tests points and boxes
 * against them. FromCamera works out an inward normal and a point for each plane, and Through
 * turns them into unit planes. Contains asks Side for a signed distance per plane, while Classify
 * runs Test per plane and stops at the first one that has the whole box behind it. Nothing changes
 * after construction, so a moved camera needs a new frustum.
 */
using System.Numerics;

namespace Roamtown.Platform.Rendering;

public enum FrustumTest
{
    Outside,
    Intersects,
    Inside,
}

/// <summary>The six planes of a perspective view, normals pointing inwards.</summary>
public readonly struct Frustum
{
    private readonly Plane _near, _far, _left, _right, _bottom, _top;

    private Frustum(Plane near, Plane far, Plane left, Plane right, Plane bottom, Plane top)
    {
        _near = near;
        _far = far;
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
    }

    public static Frustum FromCamera(Vector3 position, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        // The clamp keeps the half angle below 90°, where the tangent runs off to infinity. At 90°
        // tanY is 1, and an aspect of 2 makes tanX 2.
        float tanY = MathF.Tan(Math.Clamp(verticalFovDegrees, 0.01f, 179f) * 0.5f * MathUtil.Deg2Rad);
        float tanX = tanY * aspect;
        // A side plane holds the eye and one edge direction (f ± side·tan); the inward normal is side + f·tan.
        return new Frustum(
            Through(f, position + f * near),
            Through(-f, position + f * far),
            Through(r + f * tanX, position),
            Through(-r + f * tanX, position),
            Through(u + f * tanY, position),
            Through(-u + f * tanY, position));
    }

    private static Plane Through(Vector3 normal, Vector3 point)
    {
        // Unit length makes dot + D a true distance, which Test compares with a box radius in the
        // same units.
        var n = Vector3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    public bool Contains(Vector3 point)
    {
        // Zero counts as inside, so a point exactly on a plane is contained.
        return Side(_near, point) >= 0 && Side(_far, point) >= 0 && Side(_left, point) >= 0
            && Side(_right, point) >= 0 && Side(_bottom, point) >= 0 && Side(_top, point) >= 0;
    }

    public bool Intersects(Bounds b) => Classify(b) != FrustumTest.Outside;

    /// <summary>Conservative: a box near a corner of the frustum may count as intersecting while just outside.</summary>
    public FrustumTest Classify(Bounds b)
    {
        var c = b.Center;
        var e = b.Extents;
        // Starts at Inside; Test can only lower it to Intersects, never raise it again.
        var result = FrustumTest.Inside;
        if (!Test(_near, c, e, ref result)) return FrustumTest.Outside;
        if (!Test(_far, c, e, ref result)) return FrustumTest.Outside;
        if (!Test(_left, c, e, ref result)) return FrustumTest.Outside;
        if (!Test(_right, c, e, ref result)) return FrustumTest.Outside;
        if (!Test(_bottom, c, e, ref result)) return FrustumTest.Outside;
        if (!Test(_top, c, e, ref result)) return FrustumTest.Outside;
        return result;
    }

    private static bool Test(in Plane p, Vector3 c, Vector3 e, ref FrustumTest result)
    {
        float dist = Vector3.Dot(p.Normal, c) + p.D;
        // Half the box's length along the normal. With extents (1, 2, 3) and normal (0, 0, 1) the
        // radius is 3: a centre at distance -4 is outside, 2 straddles the plane, and 5 leaves the
        // result as it was.
        float radius = MathF.Abs(p.Normal.X) * e.X + MathF.Abs(p.Normal.Y) * e.Y + MathF.Abs(p.Normal.Z) * e.Z;
        if (dist < -radius) return false;
        if (dist < radius) result = FrustumTest.Intersects;
        return true;
    }

    private static float Side(in Plane p, Vector3 point) => Vector3.Dot(p.Normal, point) + p.D;
}
