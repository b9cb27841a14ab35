namespace Roamtown.Platform.Animation;

/// <summary>
/// The built-in procedural clips of our characters. Each transition clip starts and ends exactly on the pose
/// of the clip it connects (sit down ends seated, stand up ends standing), so chains of states never pop.
/// </summary>
public static class PoseClips
{
    /// <summary>Standing, breathing; 4 s loop.</summary>
    public static PoseClip Idle { get; } = new IdleClip();

    /// <summary>Walking cycle of two steps; 1.1 s loop.</summary>
    public static PoseClip Walk { get; } = new GaitClip("Walk", 1.1f, GaitClip.WalkStyle);

    /// <summary>Running cycle of two strides; 0.7 s loop.</summary>
    public static PoseClip Run { get; } = new GaitClip("Run", 0.7f, GaitClip.RunStyle);

    /// <summary>From standing to seated; 1.2 s, once.</summary>
    public static PoseClip SitDown { get; } = new SitDownClip();

    /// <summary>Seated, breathing, on a seat at the root; 4 s loop.</summary>
    public static PoseClip Sit { get; } = new SitClip();

    /// <summary>From seated to standing; 1.2 s, once.</summary>
    public static PoseClip StandUp { get; } = new StandUpClip();

    /// <summary>Standing with hand gestures and nods; 3 s loop.</summary>
    public static PoseClip Talk { get; } = new TalkClip();
}
