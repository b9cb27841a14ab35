/*
 * Builds the idle and talking loops on the same standing pose, whose breathing is driven by a sine
 * of the phase.
 */
namespace Roamtown.Platform.Animation;

internal sealed class IdleClip() : EulerClip("Idle")
{
    public override float DefaultLength => 4f;

    public override bool DefaultLoop => true;

    public override void SampleEuler(float phase, ref EulerPose p) => BodyPoses.Stand(ref p, MathF.Sin(phase * MathF.Tau));
}

/// <summary>Gestures with the right hand, a little with the left, and nods while speaking.</summary>
internal sealed class TalkClip() : EulerClip("Talk")
{
    public override float DefaultLength => 3f;

    public override bool DefaultLoop => true;

    public override void SampleEuler(float phase, ref EulerPose p)
    {
        float a = phase * MathF.Tau;
        BodyPoses.Stand(ref p, MathF.Sin(a));
        // Stand must run first: Add layers the sway and nods on its angles, while the Set calls
        // below replace its arm angles.
        p.Add(HumanBone.Chest, 0f, 3f * MathF.Sin(a));
        p.Add(HumanBone.Head, 5f * MathF.Sin(4f * a), 8f * MathF.Sin(a));
        p.Set(HumanBone.RightUpperArm, -30f - 12f * MathF.Sin(2f * a), 0f, 12f);
        // Whole multiples of the phase angle keep the loop seamless; the constant offset only
        // shifts the forearm's timing against the upper arm.
        p.Set(HumanBone.RightLowerArm, -55f - 20f * MathF.Sin(3f * a + 0.5f));
        p.Set(HumanBone.RightHand, 0f, 20f * MathF.Sin(2f * a));
        p.Set(HumanBone.LeftUpperArm, -12f - 8f * MathF.Sin(2f * a + 1f), 0f, -6f);
        p.Set(HumanBone.LeftLowerArm, -35f);
    }
}
