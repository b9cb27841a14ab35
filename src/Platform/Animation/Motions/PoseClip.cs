namespace Roamtown.Platform.Animation;

/// <summary>
/// A procedural clip: a pose as a function of the phase of the clip. Built-in clips are in <see cref="PoseClips"/>;
/// content may add its own.
/// </summary>
public abstract class PoseClip : Motion
{
    protected PoseClip(string name) : base(name)
    {
    }

    /// <summary>
    /// Writes the pose at <paramref name="phase"/> (0..1: the cycle of a looping state, the clamped progress of another)
    /// as rotations relative to the rest pose. Every bone must be written; <see cref="HumanPose.Reset"/> gives the rest pose.
    /// </summary>
    public abstract void Sample(float phase, HumanPose pose);
}
