using System.Numerics;

namespace Roamtown.Platform.Animation;

/// <summary>
/// Turns the head towards a point, with shares of the turn taken by the spine and chest (body weight) and the
/// neck. A turn is a yaw about the character's up and a change of elevation about the horizontal axis across
/// the look; both add up exactly over the joints, so the turn is measured once, split, and never rolls the head.
/// </summary>
internal static class LookAtSolver
{
    private const float SpineShare = 0.15f;
    private const float ChestShare = 0.25f;
    private const float NeckShare = 0.35f;

    /// <summary>A joint of the chain as the frame's pose left it, read before any of the chain turns.</summary>
    private readonly struct Joint
    {
        public Joint(Transform? t)
        {
            T = t;
            if (t is null) return;
            World = t.Rotation;
            ParentWorld = t.Parent?.Rotation ?? Quaternion.Identity;
            Pivot = t.Position;
        }

        public readonly Transform? T;
        public readonly Quaternion World;
        public readonly Quaternion ParentWorld;
        public readonly Vector3 Pivot;
    }

    /// <summary>
    /// The turns made so far: one rigid motion (p ↦ Turn·p + Shift) that moves the joints further down the chain
    /// by hand instead of reading the hierarchy back after every turn, and the yaw and rise still to make.
    /// </summary>
    private struct Progress
    {
        public Quaternion Turn;
        public Vector3 Shift;
        public Vector3 Forward;
        public float Yaw;
        public float Rise;

        public readonly Vector3 Moved(Vector3 p) => Vector3.Transform(p, Turn) + Shift;
    }

    private readonly record struct Frame(Vector3 Up, Vector3 Right, Vector3 Facing, float Limit);

    /// <param name="clamp">0 lets the look direction go anywhere, 1 keeps it on the facing; between, it stays within (1 − clamp) × 180° of the facing.</param>
    public static void Apply(HumanoidRig rig, Vector3 target, float weight, float body, float head, float clamp)
    {
        weight = MathUtil.Clamp01(weight);
        body = MathUtil.Clamp01(body);
        head = MathUtil.Clamp01(head);
        if (weight <= 0f || (body <= 0f && head <= 0f)) return;
        var headBone = rig.GetBone(HumanBone.Head);
        if (headBone is null) return;

        // Reading the head first brings the whole chain up to date; the joints above it are then clean reads.
        var headJoint = new Joint(headBone);
        var spine = new Joint(rig.GetBone(HumanBone.Spine));
        var chest = new Joint(rig.GetBone(HumanBone.Chest));
        var neck = new Joint(rig.GetBone(HumanBone.Neck));
        var frame = new Frame(rig.Transform.Up, rig.Transform.Right, rig.Transform.Forward, (1f - MathUtil.Clamp01(clamp)) * 180f);

        Vector3 start = Vector3.Transform(rig.HeadForwardAxis, headJoint.World);
        if (!Measure(start, headJoint.Pivot, target, frame, out float yaw, out float rise)) return;
        var progress = new Progress { Turn = Quaternion.Identity, Forward = start, Yaw = yaw * weight, Rise = rise * weight };

        TurnJoint(spine, SpineShare * body, frame, ref progress);
        TurnJoint(chest, ChestShare * body, frame, ref progress);
        if (body > 0f && Measure(start, progress.Moved(headJoint.Pivot), target, frame, out yaw, out rise))
        {
            // The body's turn moved the head: aim again from where it is now, less what the body already turned.
            progress.Yaw = yaw * weight - Yaw(start, progress.Forward, frame.Up);
            progress.Rise = (Elevation(start, frame.Up) + rise * weight) - Elevation(progress.Forward, frame.Up);
        }
        TurnJoint(neck, NeckShare * head, frame, ref progress);
        TurnJoint(headJoint, head, frame, ref progress);
    }

    /// <summary>Yaw and rise from the start direction to the look direction from <paramref name="eye"/>, kept within the clamp.</summary>
    private static bool Measure(Vector3 start, Vector3 eye, Vector3 target, in Frame frame, out float yaw, out float rise)
    {
        yaw = rise = 0f;
        Vector3 toTarget = target - eye;
        if (!(toTarget.LengthSquared() > 1e-8f)) return false;
        Vector3 dir = Vector3.Normalize(toTarget);
        if (Vec3.Angle(frame.Facing, dir) > frame.Limit) dir = Vec3.Normalize(Vec3.RotateTowards(frame.Facing, dir, frame.Limit * MathUtil.Deg2Rad, 0f));
        yaw = Yaw(start, dir, frame.Up);
        rise = Elevation(dir, frame.Up) - Elevation(start, frame.Up);
        return true;
    }

    private static void TurnJoint(in Joint joint, float share, in Frame frame, ref Progress progress)
    {
        if (joint.T is null || share <= 0f) return;
        float yaw = progress.Yaw * share, rise = progress.Rise * share;
        var yawTurn = Quaternion.CreateFromAxisAngle(frame.Up, yaw * MathUtil.Deg2Rad);
        Vector3 flat = Vec3.ProjectOnPlane(Vector3.Transform(progress.Forward, yawTurn), frame.Up);
        Vector3 across = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(Vector3.Cross(frame.Up, flat)) : frame.Right;
        // A positive turn about the axis across the look lowers it.
        var turn = Quaternion.CreateFromAxisAngle(across, -rise * MathUtil.Deg2Rad) * yawTurn;

        joint.T.LocalRotation = Quat.Inverse(progress.Turn * joint.ParentWorld) * (turn * progress.Turn * joint.World);

        Vector3 pivot = progress.Moved(joint.Pivot);
        progress.Shift = Vector3.Transform(progress.Shift, turn) + pivot - Vector3.Transform(pivot, turn);
        progress.Turn = turn * progress.Turn;
        progress.Forward = Vector3.Transform(progress.Forward, turn);
        progress.Yaw -= yaw;
        progress.Rise -= rise;
    }

    /// <summary>Signed angle about up between the horizontal parts of two directions, degrees, positive to the right.</summary>
    private static float Yaw(Vector3 from, Vector3 to, Vector3 up)
    {
        Vector3 a = Vec3.ProjectOnPlane(from, up), b = Vec3.ProjectOnPlane(to, up);
        if (!(a.LengthSquared() > 1e-8f) || !(b.LengthSquared() > 1e-8f)) return 0f;
        return MathF.Atan2(Vector3.Dot(Vector3.Cross(a, b), up), Vector3.Dot(a, b)) * MathUtil.Rad2Deg;
    }

    private static float Elevation(Vector3 direction, Vector3 up) =>
        MathF.Asin(Math.Clamp(Vector3.Dot(Vector3.Normalize(direction), up), -1f, 1f)) * MathUtil.Rad2Deg;
}
