using System.Numerics;

namespace Roamtown.Platform.Animation;

/// <summary>
/// Two-bone IK: bends the middle joint to the needed reach, then swings the chain onto the goal. Every world
/// pose it needs is read once up front; the new joint rotations are set as local rotations.
/// </summary>
internal static class LimbSolver
{
    public static void Apply(Transform upper, Transform lower, Transform end, Vector3 goal, float weight, Vector3 bendAxisHint)
    {
        weight = MathUtil.Clamp01(weight);
        if (weight <= 0f) return;
        Vector3 c = end.Position, b = lower.Position, a = upper.Position;
        Quaternion lowerWorld = lower.Rotation, upperWorld = upper.Rotation;
        Quaternion lowerParent = lower.Parent?.Rotation ?? Quaternion.Identity, upperParent = upper.Parent?.Rotation ?? Quaternion.Identity;

        Vector3 target = Vector3.Lerp(c, goal, weight);
        float ab = Vector3.Distance(a, b), bc = Vector3.Distance(b, c);
        if (ab < 1e-5f || bc < 1e-5f) return;

        // Keep a sliver of bend at full stretch so the bend plane stays defined for the next frame.
        float reach = Math.Clamp(Vector3.Distance(a, target), MathF.Abs(ab - bc) + 1e-4f, ab + bc - 1e-4f);
        float current = Vec3.Angle(a - b, c - b);
        float cos = (ab * ab + bc * bc - reach * reach) / (2f * ab * bc);
        float wanted = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * MathUtil.Rad2Deg;

        // Rotating about (a−b)×(c−b) opens the joint; a straight limb bends about the hint.
        Vector3 axis = Vector3.Cross(a - b, c - b);
        if (axis.LengthSquared() < 1e-6f * ab * ab * bc * bc) axis = bendAxisHint;
        var bend = Quat.AngleAxis(wanted - current, axis);
        lower.LocalRotation = Quat.Inverse(lowerParent) * (bend * lowerWorld);

        Vector3 bentEnd = b + Vector3.Transform(c - b, bend);
        var swing = Quat.FromToRotation(bentEnd - a, target - a);
        upper.LocalRotation = Quat.Inverse(upperParent) * (swing * upperWorld);
    }
}
