/*
 * Maps the phase of the sitting clips to BodyPoses calls; sitting down and standing up share one
 * transition, run forwards or reversed, so changing it alters both.
 */
namespace Roamtown.Platform.Animation;

internal sealed class SitDownClip() : EulerClip("SitDown")
{
    public override float DefaultLength => 1.2f;

    public override bool DefaultLoop => false;

    public override void SampleEuler(float phase, ref EulerPose p) => BodyPoses.SitTransition(ref p, phase);
}

/// <summary>Sitting down played backwards: lean forward, rise, bring the feet back under the body.</summary>
internal sealed class StandUpClip() : EulerClip("StandUp")
{
    public override float DefaultLength => 1.2f;

    public override bool DefaultLoop => false;

    public override void SampleEuler(float phase, ref EulerPose p) => BodyPoses.SitTransition(ref p, 1f - phase);
}

internal sealed class SitClip() : EulerClip("Sit")
{
    public override float DefaultLength => 4f;

    public override bool DefaultLoop => true;

    /// <summary>
    /// The sine is 0 at both ends of the phase, so the breathing loop closes without a jump.
    /// </summary>
    public override void SampleEuler(float phase, ref EulerPose p) => BodyPoses.Seated(ref p, MathF.Sin(phase * MathF.Tau));
}
