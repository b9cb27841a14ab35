namespace Roamtown.Platform.Animation;

/// <summary>A built-in clip computed as Euler angles, so a blend tree of them blends angles and converts once.</summary>
internal abstract class EulerClip(string name) : PoseClip(name)
{
    /// <summary>Writes the pose into <paramref name="pose"/>, which arrives at rest (all zeros): bones left alone stay at rest.</summary>
    public abstract void SampleEuler(float phase, ref EulerPose pose);

    public sealed override void Sample(float phase, HumanPose pose)
    {
        var p = new EulerPose();
        SampleEuler(phase, ref p);
        p.WriteTo(pose);
    }
}
