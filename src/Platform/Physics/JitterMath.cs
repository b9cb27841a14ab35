/*
 * Converts vectors, rotations and boxes between System.Numerics and Jitter component by component,
 * so the rest of the physics code can stay in engine types.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Roamtown.Platform.Physics;

// Jitter's vector and quaternion use the same component layout and rotation conventions as System.Numerics.
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    public static Bounds ToBounds(this JBoundingBox box) => Bounds.FromMinMax(box.Min.ToV(), box.Max.ToV());

    /// <summary>
    /// Expects a unit quaternion. The absolute value is needed because q and -q are the same turn.
    /// </summary>
    public static bool IsIdentity(this Quaternion q) => MathF.Abs(q.W) > 1f - 1e-7f;
}
