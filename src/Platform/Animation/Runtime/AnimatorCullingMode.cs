namespace Roamtown.Platform.Animation;

public enum AnimatorCullingMode
{
    /// <summary>Plays whether or not the character is seen.</summary>
    AlwaysAnimate,

    /// <summary>Stands still while not visible: no time passes, no pose, no events.</summary>
    CullCompletely,
}
