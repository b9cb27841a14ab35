/*
 * Supplies stateless Vector3 helpers for interpolation, projection, angles, turning and damped
 * motion. Degenerate input is handled by thresholds: Normalize yields zero for a vector too short
 * to have a direction, and RotateTowards applies the same limit before it turns anything. Angle
 * returns degrees whereas RotateTowards takes radians, so it converts between them. SmoothDamp
 * keeps its state in the caller's velocity, which must be passed back on each step.
 */
using System.Numerics;

namespace Roamtown.Platform;

public static class Vec3
{
    const float kNormalizeEpsilon = 1e-5f;
    const float kAngleEpsilon = 1e-15f;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * MathUtil.Clamp01(t);

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 delta = target - current;
        float dist = delta.Length();
        // The zero test matters when maxDelta is negative, where the first test fails and the
        // division below would give NaN.
        if (dist <= maxDelta || dist == 0f) return target;
        return current + delta / dist * maxDelta;
    }

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    public static float SqrDistance(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b);

    public static Vector3 Normalize(Vector3 v)
    {
        float len = v.Length();
        // A NaN length also fails this comparison and yields zero. Quat.FromToRotation relies on
        // the zero result to detect a missing direction.
        return len > kNormalizeEpsilon ? v / len : Vector3.Zero;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        if (maxLength <= 0f) return Vector3.Zero;
        float sqr = v.LengthSquared();
        // Comparing squares leaves the square root to vectors that really are too long, such as
        // (3, 4, 0) with limit 2, which becomes (1.2, 1.6, 0).
        if (sqr <= maxLength * maxLength) return v;
        return v / MathF.Sqrt(sqr) * maxLength;
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sqr = onNormal.LengthSquared();
        if (sqr < float.Epsilon) return Vector3.Zero;
        // Dividing by the squared length means onNormal need not be unit length: (3, 4, 0) on (2,
        // 0, 0) gives (3, 0, 0).
        return onNormal * (Vector3.Dot(v, onNormal) / sqr);
    }

    /// <summary>
    /// A zero normal projects to zero, so v comes back unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    public static Vector3 WithY0(Vector3 v) => new(v.X, 0f, v.Z);

    // atan2 of |a×b| and a·b (in double) stays accurate for nearly parallel vectors, where acos of the
    // normalised dot product loses everything below about 0.02 degrees.
    public static float Angle(Vector3 a, Vector3 b)
    {
        double sqrA = a.LengthSquared(), sqrB = b.LengthSquared();
        if (Math.Sqrt(sqrA * sqrB) < kAngleEpsilon) return 0f;
        double ax = a.X, ay = a.Y, az = a.Z, bx = b.X, by = b.Y, bz = b.Z;
        double cx = ay * bz - az * by, cy = az * bx - ax * bz, cz = ax * by - ay * bx;
        double dot = ax * bx + ay * by + az * bz;
        return (float)(Math.Atan2(Math.Sqrt(cx * cx + cy * cy + cz * cz), dot) * (180.0 / Math.PI));
    }

    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        // The axis only picks the sign: +x to +z about +y gives -90, and +z to +x gives 90.
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float lenCurrent = current.Length(), lenTarget = target.Length();
        // Without a direction on either side there is nothing to turn; only the length moves.
        if (lenCurrent <= kNormalizeEpsilon || lenTarget <= kNormalizeEpsilon)
            return MoveTowards(current, target, maxMagnitudeDelta);

        Vector3 from = current / lenCurrent, to = target / lenTarget;
        float angle = Angle(from, to) * MathUtil.Deg2Rad;
        float length = MathUtil.MoveTowards(lenCurrent, lenTarget, maxMagnitudeDelta);
        // Within reach, the exact target direction is used, so repeated calls settle on it.
        if (angle <= maxRadiansDelta) return to * length;

        // Removing the part along from leaves a perpendicular in the plane of both vectors; mixing
        // the two by cosine and sine turns by exactly maxRadiansDelta.
        Vector3 ortho = to - from * Vector3.Dot(from, to);
        float orthoLen = ortho.Length();
        // Opposite vectors leave almost no perpendicular part, so an arbitrary one chooses the
        // plane to turn in.
        ortho = orthoLen > 1e-6f ? ortho / orthoLen : AnyPerpendicular(from);
        Vector3 dir = from * MathF.Cos(maxRadiansDelta) + ortho * MathF.Sin(maxRadiansDelta);
        return Vector3.Normalize(dir) * length;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// The limit is on squared distance, so points closer than about 1e-5 match, whatever their
    /// size.
    /// </summary>
    public static bool ApproxEquals(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 9.9999994e-11f;

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // A zero step would divide by zero in the overshoot guard and poison the velocity.
        if (!(deltaTime > 0f)) return current;

        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        Vector3 originalTarget = target;
        // Clamping the length rather than each axis keeps the direction of travel.
        Vector3 change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        target = current - change;

        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        Vector3 output = target + (change + temp) * exp;

        // A positive dot product means the output lies beyond the real target as seen from
        // current, so it snaps there and drops its velocity.
        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            velocity = Vector3.Zero;
        }
        return output;
    }

    internal static Vector3 AnyPerpendicular(Vector3 unit)
    {
        // Crossing with a nearly parallel axis would give a vector too short to normalise well, so
        // a unit vector close to x uses y instead.
        Vector3 axis = MathF.Abs(unit.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Cross(unit, axis));
    }
}
