/*
 * Holds the state of one coroutine: a stack of nested enumerators, with the innermost on top, and
 * the wait it is parked on. RoutineScheduler fills in the wait fields when the routine yields and
 * clears most of them when it resumes or ends.
 */
using System.Collections;

namespace Roamtown.Platform;

/// <summary>Handle of a running routine.</summary>
public sealed class Routine
{
    /// <summary>The handle returned when a routine could not start.</summary>
    public static readonly Routine Dead = new(null, null);

    internal readonly Stack<IEnumerator> Stack = new(2);
    internal RoutineScheduler? Scheduler;
    internal RoutineWait WaitKind;
    /// <summary>
    /// Due time on the game or real clock, as WaitKind says; a queue entry with another due time is
    /// stale.
    /// </summary>
    internal double WakeAt;
    internal int YieldFrame;
    internal Func<bool>? Condition;
    internal bool ConditionUntil;
    internal Routine? AwaitedRoutine;
    internal IAsyncWaitable? AwaitedOperation;

    internal Routine(RoutineScheduler? scheduler, Behaviour? owner)
    {
        Scheduler = scheduler;
        Owner = owner;
    }

    public Behaviour? Owner { get; }

    public bool IsRunning { get; internal set; }

    public void Stop() => Scheduler?.Stop(this);
}

internal enum RoutineWait
{
    None,
    NextFrame,
    GameSeconds,
    RealSeconds,
    Poll,
    FixedStep,
    EndOfFrame,
}
