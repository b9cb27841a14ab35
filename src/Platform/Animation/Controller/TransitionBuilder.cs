namespace Roamtown.Platform.Animation;

/// <summary>
/// Conditions and timing of a transition. Defaults: no exit time, a 0.25 s cross-fade, destination from its
/// start, no restart of the playing state from any state.
/// </summary>
public sealed class TransitionBuilder
{
    internal TransitionBuilder(string destination) => Destination = destination;

    internal string Destination { get; }
    internal List<(string Parameter, AnimatorConditionMode Mode, float Threshold)> Conditions { get; } = [];
    internal bool HasExitTime { get; private set; }
    internal float Exit { get; private set; }
    internal float DurationSeconds { get; private set; } = 0.25f;
    internal float OffsetTime { get; private set; }
    internal bool AllowSelf { get; private set; }

    public TransitionBuilder When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Conditions.Add((parameter ?? "", mode, threshold));
        return this;
    }

    /// <summary>The bool is true or the trigger is set (and consumed when the transition fires).</summary>
    public TransitionBuilder If(string parameter) => When(parameter, AnimatorConditionMode.If);

    public TransitionBuilder IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    public TransitionBuilder Greater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);

    public TransitionBuilder Less(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);

    /// <summary>Waits until the source state reaches this normalised time (with any conditions holding then).</summary>
    public TransitionBuilder ExitTime(float normalizedTime)
    {
        HasExitTime = true;
        Exit = normalizedTime;
        return this;
    }

    /// <summary>Cross-fade length in seconds.</summary>
    public TransitionBuilder Duration(float seconds)
    {
        DurationSeconds = seconds;
        return this;
    }

    public TransitionBuilder Offset(float normalizedTime)
    {
        OffsetTime = normalizedTime;
        return this;
    }

    public TransitionBuilder CanTransitionToSelf(bool allowed = true)
    {
        AllowSelf = allowed;
        return this;
    }
}
