/*
 * Records one state's settings, events and outgoing transitions for AnimatorControllerBuilder,
 * which validates them and resolves names when the controller is built.
 */
namespace Roamtown.Platform.Animation;

public sealed class StateBuilder
{
    /// <summary>
    /// In seconds; a shorter or NaN length is raised to this, so 0 becomes 0.01.
    /// </summary>
    internal const float MinLength = 0.01f;

    internal StateBuilder(string name, Motion? motion, float? length, bool? loop, float speed)
    {
        Name = name;
        Motion = motion;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    internal string Name { get; }
    internal Motion? Motion { get; }
    /// <summary>
    /// Null defers to the motion's default, which keeps an unset length distinct from an explicit
    /// 0.
    /// </summary>
    internal float? Length { get; }
    internal bool? Loop { get; }
    internal float Speed { get; }
    internal List<AnimationEventKey> Events { get; } = [];
    internal List<TransitionBuilder> Transitions { get; } = [];

    /// <summary>Raises an animation event each time the state's normalised time passes this value (every loop on a looping state).</summary>
    public StateBuilder AddEvent(float normalizedTime, string name)
    {
        // An event with a non-finite time or no name is dropped silently.
        if (float.IsFinite(normalizedTime) && !string.IsNullOrEmpty(name)) Events.Add(new AnimationEventKey(normalizedTime, name));
        return this;
    }

    public TransitionBuilder AddTransition(string destination)
    {
        var t = new TransitionBuilder(destination ?? "");
        Transitions.Add(t);
        return t;
    }
}
