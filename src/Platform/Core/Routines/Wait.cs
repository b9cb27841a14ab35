namespace Roamtown.Platform;

/// <summary>What a routine may yield, besides null (next frame), another IEnumerator, a <see cref="Routine"/> or an <see cref="IAsyncWaitable"/>.</summary>
public abstract class YieldInstruction
{
    private protected YieldInstruction() { }
}

public static class Wait
{
    /// <summary>Resume after this many seconds of game time (frozen while the time scale is 0).</summary>
    public static YieldInstruction Seconds(float seconds) => new WaitSeconds(seconds, real: false);

    /// <summary>Resume after this many seconds of real time.</summary>
    public static YieldInstruction RealSeconds(float seconds) => new WaitSeconds(seconds, real: true);

    public static YieldInstruction Until(Func<bool> condition) => new WaitCondition(condition, until: true);

    public static YieldInstruction While(Func<bool> condition) => new WaitCondition(condition, until: false);

    /// <summary>Resume after the next fixed step.</summary>
    public static readonly YieldInstruction FixedStep = new WaitFixedStep();

    /// <summary>Resume at the end of this frame, after rendering.</summary>
    public static readonly YieldInstruction EndOfFrame = new WaitEndOfFrame();
}

internal sealed class WaitSeconds(float seconds, bool real) : YieldInstruction
{
    public readonly float Seconds = seconds;
    public readonly bool Real = real;
}

internal sealed class WaitCondition(Func<bool> condition, bool until) : YieldInstruction
{
    public readonly Func<bool> Condition = condition;
    public readonly bool Until = until;
}

internal sealed class WaitFixedStep : YieldInstruction;

internal sealed class WaitEndOfFrame : YieldInstruction;

/// <summary>Something a routine can wait on until it is done (scene loads, instantiation handles).</summary>
public interface IAsyncWaitable
{
    bool IsDone { get; }
}
