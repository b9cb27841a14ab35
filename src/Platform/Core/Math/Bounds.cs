/*
 * Models an axis-aligned box and answers containment, overlap, nearest-point and ray queries on
 * it. Only the centre and half-size are held; Min, Max and Size are worked out from them on each
 * read, and the queries start from those corners. The constructor and the Extents and Size setters
 * take absolute values, so a negative size cannot put Min above Max, an order that the clamp and
 * the comparisons depend on.
 */
using System.Numerics;

namespace Roamtown.Platform;

// Axis-aligned box stored as centre and half-size; faces count as inside.
public struct Bounds : IEquatable<Bounds>
{
    Vector3 _extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        _extents = Vector3.Abs(size) * 0.5f;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        // Sorting per axis lets the corners arrive in any order: x values 5 and 1 give centre 3
        // and half-size 2.
        Vector3 lo = Vector3.Min(min, max), hi = Vector3.Max(min, max);
        return new Bounds((lo + hi) * 0.5f, hi - lo);
    }

    public Vector3 Center { get; set; }

    public Vector3 Extents
    {
        readonly get => _extents;
        set => _extents = Vector3.Abs(value);
    }

    public Vector3 Size
    {
        readonly get => _extents * 2f;
        set => _extents = Vector3.Abs(value) * 0.5f;
    }

    public readonly Vector3 Min => Center - _extents;

    public readonly Vector3 Max => Center + _extents;

    public void SetMinMax(Vector3 min, Vector3 max) => this = FromMinMax(min, max);

    /// <summary>
    /// A default box is a point at the origin, so growing one from default keeps the origin inside
    /// it.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        // Two opposite corners are enough, since the faces are axis-aligned; the second call
        // starts from the box already grown by the first.
        Encapsulate(other.Min);
        Encapsulate(other.Max);
    }

    // Grows the size (not the extents) by the amount on every axis.
    public void Expand(float amount) => Expand(new Vector3(amount));

    public void Expand(Vector3 amount) => Extents = _extents + amount * 0.5f;

    public readonly bool Contains(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return point.X >= min.X && point.X <= max.X
            && point.Y >= min.Y && point.Y <= max.Y
            && point.Z >= min.Z && point.Z <= max.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        Vector3 min = Min, max = Max, oMin = other.Min, oMax = other.Max;
        return min.X <= oMax.X && max.X >= oMin.X
            && min.Y <= oMax.Y && max.Y >= oMin.Y
            && min.Z <= oMax.Z && max.Z >= oMin.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(ClosestPoint(point), point);

    // Slab test. A ray that starts inside reports distance 0.
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        Vector3 min = Min, max = Max, o = ray.Origin, d = ray.Direction;
        // Starting at 0 rejects a box behind the origin, because its tFar is negative.
        float tNear = 0f, tFar = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], lo = min[axis], hi = max[axis];
            // A ray parallel to this slab never crosses its faces, and dividing could give NaN, so
            // only the origin's position decides.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            // A negative direction meets the hi face first: slab 2..4 seen from 10 gives 8 and 6,
            // swapped to 6 and 8.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tNear = MathF.Max(tNear, t1);
            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar) return false;
        }
        distance = tNear;
        return true;
    }

    public readonly bool Equals(Bounds other) => Center == other.Center && _extents == other._extents;

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Center, _extents);

    public static bool operator ==(Bounds left, Bounds right) => left.Equals(right);

    public static bool operator !=(Bounds left, Bounds right) => !left.Equals(right);

    public override readonly string ToString() => $"Bounds(center {Center}, size {Size})";
}
