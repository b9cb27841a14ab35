/*
 * Turns a phase into a walking or running pose with one formula shared by both gaits. SampleEuler
 * takes the sine and cosine of the phase, scales them by the Style given to the constructor and
 * writes angles in degrees into the pose. The clip keeps no running state, and phases 0 and 1 give
 * the same pose, which lets the loop close.
 */
using System.Numerics;

namespace Roamtown.Platform.Animation;

/// <summary>
/// A walking or running cycle: the left leg leads in the first half of the phase, arms swing against the legs,
/// the swinging knee bends most as it passes under the body, the hips dip when the legs are spread.
/// </summary>
internal sealed class GaitClip(string name, float length, GaitClip.Style style) : EulerClip(name)
{
    internal readonly record struct Style(
        float Thigh, float ThighBias, float Knee, float KneeSwing, float FootFollow,
        float Arm, float ArmBias, float Elbow, float ElbowSwing,
        float HipsYaw, float Lean, float ChestLean, float HeadPitch, float Dip, float DipBase);

    public static readonly Style WalkStyle = new(
        Thigh: 24f, ThighBias: -4f, Knee: 5f, KneeSwing: 45f, FootFollow: 0.8f,
        Arm: 18f, ArmBias: 0f, Elbow: -15f, ElbowSwing: 15f,
        HipsYaw: 4f, Lean: 3f, ChestLean: 0f, HeadPitch: -1f, Dip: 0.012f, DipBase: 0f);

    public static readonly Style RunStyle = new(
        Thigh: 40f, ThighBias: -12f, Knee: 15f, KneeSwing: 85f, FootFollow: 0.6f,
        Arm: 35f, ArmBias: 5f, Elbow: -85f, ElbowSwing: 10f,
        HipsYaw: 7f, Lean: 12f, ChestLean: 3f, HeadPitch: -10f, Dip: 0.02f, DipBase: 0.02f);

    public override float DefaultLength => length;

    public override bool DefaultLoop => true;

    public override void SampleEuler(float phase, ref EulerPose p)
    {
        float a = phase * MathF.Tau;
        float s = MathF.Sin(a), c = MathF.Cos(a);
        var k = style;

        p.Set(HumanBone.Hips, 0f, k.HipsYaw * s);
        // Squaring the sine gives two dips per cycle, at phases 0.25 and 0.75, where running
        // lowers the hips by 0.02 + 0.02 = 0.04.
        p.HipsOffset = new Vector3(0f, -k.DipBase - k.Dip * s * s, 0f);
        p.Set(HumanBone.Spine, k.Lean, -0.5f * k.HipsYaw * s);
        p.Set(HumanBone.Chest, k.ChestLean, -k.HipsYaw * s);
        // The yaw factors 1, -0.5, -1 and 0.5 from hips to head sum to zero, so the head keeps
        // facing ahead while the trunk twists.
        p.Set(HumanBone.Head, k.HeadPitch, 0.5f * k.HipsYaw * s);

        // Negative pitch swings a limb forward: at phase 0.25 walking puts the left thigh at -28
        // and the right at 20.
        float leftThigh = k.ThighBias - k.Thigh * s, rightThigh = k.ThighBias + k.Thigh * s;
        float leftKnee = k.Knee + k.KneeSwing * MathF.Max(0f, c), rightKnee = k.Knee + k.KneeSwing * MathF.Max(0f, -c);
        p.Set(HumanBone.LeftUpperLeg, leftThigh, 0f, -2f);
        p.Set(HumanBone.RightUpperLeg, rightThigh, 0f, 2f);
        p.Set(HumanBone.LeftLowerLeg, leftKnee);
        p.Set(HumanBone.RightLowerLeg, rightKnee);
        // Undoes part of the leg's summed pitch to keep the sole nearer level: walking at phase
        // 0.25 gives the left foot -(-28 + 5) * 0.8 = 18.4.
        p.Set(HumanBone.LeftFoot, -(leftThigh + leftKnee) * k.FootFollow);
        p.Set(HumanBone.RightFoot, -(rightThigh + rightKnee) * k.FootFollow);

        p.Set(HumanBone.LeftUpperArm, k.ArmBias + k.Arm * s, 0f, -6f);
        p.Set(HumanBone.RightUpperArm, k.ArmBias - k.Arm * s, 0f, 6f);
        p.Set(HumanBone.LeftLowerArm, k.Elbow - k.ElbowSwing * MathF.Max(0f, -s));
        p.Set(HumanBone.RightLowerArm, k.Elbow - k.ElbowSwing * MathF.Max(0f, s));
    }
}
