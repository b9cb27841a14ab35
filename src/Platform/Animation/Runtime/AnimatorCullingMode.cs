namespace Roamtown.Platform.Animation;

public enum AnimatorCullingMode
{
    /// <summary>Plays whether or not the character is seen.</summary>
    AlwaysAnimate,

    /// <summary>
    /// While not visible, time passes and states change (waits on them end, events fire) but nothing is posed:
    /// what game logic sees goes on, what only the eye sees does not.
    /// </summary>
    CullUpdateTransforms,

    /// <summary>Stands still while not visible: no time passes, no pose, no events.</summary>
    CullCompletely,
}
