using System.Numerics;

namespace Roamtown.Platform;

// World axes: +x right, +y up, +z forward; a positive angle about up turns +z towards +x.
// These are the ordinary System.Numerics formulas read in a left-handed frame.
public static class Quat
{
    // Below this cos(pitch) the yaw and roll axes coincide and only their sum is defined.
    const double kGimbalCos = 5e-4;

    public static Quaternion Euler(float x, float y, float z)
    {
        Quaternion qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathUtil.Deg2Rad);
        Quaternion qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathUtil.Deg2Rad);
        Quaternion qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathUtil.Deg2Rad);
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public static Vector3 ToEuler(Quaternion q)
    {
        double len = Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
        if (len < 1e-12) return Vector3.Zero;
        double x = q.X / len, y = q.Y / len, z = q.Z / len, w = q.W / len;

        // Entries of R = Ry·Rx·Rz that isolate each angle.
        double r02 = 2 * (x * z + w * y);
        double r12 = 2 * (y * z - w * x);
        double r22 = 1 - 2 * (x * x + y * y);
        double r10 = 2 * (x * y + w * z);
        double r11 = 1 - 2 * (x * x + z * z);

        double cosPitch = Math.Sqrt(r10 * r10 + r11 * r11);
        double pitch = Math.Atan2(-r12, cosPitch);
        double yaw, roll;
        if (cosPitch > kGimbalCos)
        {
            yaw = Math.Atan2(r02, r22);
            roll = Math.Atan2(r10, r11);
        }
        else
        {
            // At the pole, fold everything into yaw and report no roll.
            double r00 = 1 - 2 * (y * y + z * z);
            double r01 = 2 * (x * y - w * z);
            yaw = r12 < 0 ? Math.Atan2(r01, r00) : Math.Atan2(-r01, r00);
            roll = 0;
        }
        return new Vector3(Wrap360(pitch), Wrap360(yaw), Wrap360(roll));
    }

    static float Wrap360(double radians)
    {
        double deg = radians * (180.0 / Math.PI) % 360.0;
        if (deg < 0) deg += 360.0;
        float f = (float)deg;
        return f >= 360f ? 0f : f;
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float len = axis.Length();
        if (len < 1e-6f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / len, degrees * MathUtil.Deg2Rad);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float fLen = forward.Length();
        if (fLen < 1e-6f || !float.IsFinite(fLen)) return Quaternion.Identity;
        Vector3 f = forward / fLen;

        Vector3 right = Vector3.Cross(up, f);
        float rLen = right.Length();
        if (rLen < 1e-6f || !float.IsFinite(rLen))
        {
            // Looking along up (or no usable up): keep world right if possible, so straight
            // up and straight down read as a pure pitch with no yaw.
            right = Vector3.UnitX - f * f.X;
            rLen = right.Length();
            if (rLen < 1e-3f)
            {
                right = Vector3.Cross(Vector3.UnitY, f);
                rLen = right.Length();
            }
        }
        right /= rLen;
        Vector3 u = Vector3.Cross(f, right);

        // Rows are the images of +x, +y and +z (System.Numerics multiplies row vectors).
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = Vec3.Normalize(from), b = Vec3.Normalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
        float d = Vector3.Dot(a, b);
        if (d > 1f - 1e-6f) return Quaternion.Identity;
        if (d < -1f + 1e-6f)
        {
            Vector3 axis = Vec3.AnyPerpendicular(a);
            return new Quaternion(axis, 0f);
        }
        // Half-way trick: (a×b, 1 + a·b) normalised is the rotation by the angle between them.
        return Quaternion.Normalize(new Quaternion(Vector3.Cross(a, b), 1f + d));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, MathUtil.Clamp01(t));

    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = MathUtil.Clamp01(t);
        if (Quaternion.Dot(a, b) < 0f) b = Quaternion.Negate(b);
        Quaternion q = new(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t);
        float len = q.Length();
        return len < 1e-12f ? Quaternion.Identity : Quaternion.Multiply(q, 1f / len);
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return d > 0.999999f ? 0f : 2f * MathF.Acos(d) * MathUtil.Rad2Deg;
    }

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    public static Vector3 Right(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    public static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    public static Quaternion Inverse(Quaternion q) =>
        q.LengthSquared() < 1e-20f ? Quaternion.Identity : Quaternion.Inverse(q);
}
