namespace Roamtown.Platform.Animation;

/// <summary>
/// A component on the animator's object called in the IK pass, once per layer whose IK pass is on. Set the
/// look-at and hand goals here; they are applied after the last layer and cleared for the next frame.
/// </summary>
public interface IAnimatorIKListener
{
    void OnAnimatorIK(int layerIndex);
}

/// <summary>What property tracks drive: implemented on the renderer side (material property overrides).</summary>
public interface IAnimatedPropertyTarget
{
    void SetAnimatedFloat(string property, float value);

    void SetAnimatedColor(string property, Color value);
}

/// <summary>A component on the animator's object that receives the animation events of the states it plays.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}
