namespace Roamtown.Platform.Animation;

/// <summary>
/// A transition from a state (or from any state) to a destination. It fires when every condition holds and,
/// with an exit time, once the source state has reached it. Durations are seconds.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState destination, AnimatorCondition[] conditions, bool isAnyState, bool hasExitTime,
        float exitTime, float duration, float offset, bool canTransitionToSelf)
    {
        Destination = destination;
        _conditions = conditions;
        IsAnyState = isAnyState;
        HasExitTime = hasExitTime;
        ExitTime = exitTime;
        Duration = duration;
        Offset = offset;
        CanTransitionToSelf = canTransitionToSelf;
    }

    internal readonly AnimatorCondition[] _conditions;

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool IsAnyState { get; }

    public bool HasExitTime { get; }

    /// <summary>Normalised time of the source state. On a looping state below 1 it recurs every loop.</summary>
    public float ExitTime { get; }

    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float Duration { get; }

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; }

    /// <summary>Any-state transitions only: whether they may restart the state already playing.</summary>
    public bool CanTransitionToSelf { get; }
}
