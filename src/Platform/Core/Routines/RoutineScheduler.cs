/*
 * Drives coroutines built from enumerators. Start runs a body at once through Advance, which steps
 * the innermost enumerator until File parks the routine in the list or queue for its kind of wait.
 * RunFrame, RunFixedStep and RunEndOfFrame later pick out the routines whose wait is over and pass
 * them to Resume, which leads back to Advance. Stopping a routine leaves its entry in the waiting
 * structure, so each pass checks IsRunning and WaitKind before trusting an entry.
 */
using System.Collections;

namespace Roamtown.Platform;

/// <summary>
/// Runs routines on the main thread. Waiting routines sit in one structure per kind of wait, so thousands of
/// routines waiting on seconds cost nothing per frame until they are due.
/// </summary>
internal sealed class RoutineScheduler(Engine engine)
{
    /// <summary>
    /// Lists come in pairs that are swapped before a pass: a routine that yields again while the
    /// pass runs is added to the other list, so the list being walked does not grow and the routine
    /// is not resumed twice.
    /// </summary>
    private List<Routine> _nextFrame = new();
    private List<Routine> _nextFrameSwap = new();
    private readonly PriorityQueue<Routine, double> _gameTimed = new();
    private readonly PriorityQueue<Routine, double> _realTimed = new();
    private readonly List<Routine> _dueBuffer = new();
    private readonly List<Routine> _poll = new();
    private List<Routine> _fixed = new();
    private List<Routine> _fixedSwap = new();
    private List<Routine> _endOfFrame = new();
    private List<Routine> _endOfFrameSwap = new();

    public int Running { get; private set; }

    /// <summary>
    /// Runs the body up to its first wait before returning, so the handle may already have
    /// IsRunning false if the body finished or threw.
    /// </summary>
    public Routine Start(IEnumerator body, Behaviour? owner)
    {
        var r = new Routine(this, owner) { IsRunning = true };
        r.Stack.Push(body);
        Running++;
        // Must come before Advance: a body that ends at once goes through Finish, which removes it
        // from this list again.
        if (owner is not null) (owner.RunningRoutines ??= new List<Routine>()).Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        Finish(r);
    }

    /// <summary>
    /// Expects a running routine, since Running is decremented unconditionally; Stop checks this
    /// first.
    /// </summary>
    private void Finish(Routine r)
    {
        r.IsRunning = false;
        r.WaitKind = RoutineWait.None;
        r.Stack.Clear();
        r.Condition = null;
        r.AwaitedOperation = null;
        r.AwaitedRoutine = null;
        Running--;
        r.Owner?.RunningRoutines?.Remove(r);
    }

    /// <summary>Runs the routine until its next wait, then files it under that wait.</summary>
    private void Advance(Routine r)
    {
        // Goes round again only after a nested enumerator was pushed or popped, so entering and
        // leaving nested bodies costs no frame.
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error("[Routine] " + (r.Owner is null ? "routine" : r.Owner.GetType().Name + " on " + r.Owner.Name) + " failed: " + e);
                Finish(r);
                return;
            }
            // Finish has emptied the stack by then, so the Pop below would throw.
            if (!r.IsRunning) return; // stopped from inside its own step
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    Finish(r);
                    return;
                }
                continue; // the caller resumes at once
            }
            if (File(r, top.Current)) return;
        }
    }

    /// <summary>Returns false when the yielded value was a nested routine to run at once.</summary>
    private bool File(Routine r, object? yielded)
    {
        var ts = engine.TimeState;
        // Stamps the frame of the yield, so that RunFrame does not resume the routine in the same
        // frame.
        r.YieldFrame = ts.FrameCount;
        switch (yielded)
        {
            case null:
                r.WaitKind = RoutineWait.NextFrame;
                _nextFrame.Add(r);
                return true;
            case WaitSeconds ws:
                if (ws.Real)
                {
                    r.WaitKind = RoutineWait.RealSeconds;
                    // Counted from the clock at the moment of the yield, but compared with
                    // UnscaledTime in RunFrame, so both must share an origin.
                    r.WakeAt = ts.Clock.RealSeconds - ts.StartReal + ws.Seconds;
                    _realTimed.Enqueue(r, r.WakeAt);
                }
                else
                {
                    r.WaitKind = RoutineWait.GameSeconds;
                    r.WakeAt = ts.GameTime + ws.Seconds;
                    _gameTimed.Enqueue(r, r.WakeAt);
                }
                return true;
            case WaitCondition wc:
                r.WaitKind = RoutineWait.Poll;
                r.Condition = wc.Condition;
                r.ConditionUntil = wc.Until;
                _poll.Add(r);
                return true;
            case WaitFixedStep:
                r.WaitKind = RoutineWait.FixedStep;
                _fixed.Add(r);
                return true;
            case WaitEndOfFrame:
                r.WaitKind = RoutineWait.EndOfFrame;
                _endOfFrame.Add(r);
                return true;
            case IEnumerator nested:
                r.Stack.Push(nested);
                return false;
            // Polled through IsRunning, so waiting on a finished routine or on Routine.Dead ends
            // at the next frame's poll.
            case Routine other:
                r.WaitKind = RoutineWait.Poll;
                r.AwaitedRoutine = other;
                _poll.Add(r);
                return true;
            case IAsyncWaitable op:
                r.WaitKind = RoutineWait.Poll;
                r.AwaitedOperation = op;
                _poll.Add(r);
                return true;
            // A value of an unknown type waits one frame, just like null.
            default:
                r.WaitKind = RoutineWait.NextFrame;
                _nextFrame.Add(r);
                return true;
        }
    }

    /// <summary>Resumes routines whose frame, seconds or condition wait is over (after the frame's updates).</summary>
    public void RunFrame()
    {
        var ts = engine.TimeState;
        int frame = ts.FrameCount;

        (_nextFrame, _nextFrameSwap) = (_nextFrameSwap, _nextFrame);
        for (int i = 0; i < _nextFrameSwap.Count; i++)
        {
            var r = _nextFrameSwap[i];
            if (!r.IsRunning || r.WaitKind != RoutineWait.NextFrame) continue;
            // Yielded earlier in this same frame: with YieldFrame 10 in frame 10 it is carried
            // over and resumes in frame 11.
            if (r.YieldFrame >= frame) { _nextFrame.Add(r); continue; }
            Resume(r);
        }
        _nextFrameSwap.Clear();

        DrainTimed(_gameTimed, ts.GameTime, RoutineWait.GameSeconds, frame);
        DrainTimed(_realTimed, ts.UnscaledTime, RoutineWait.RealSeconds, frame);

        // The index stays put after a removal because the last entry has moved into slot i.
        // Routines that Resume adds to the end carry this frame's stamp and are stepped over.
        for (int i = 0; i < _poll.Count;)
        {
            var r = _poll[i];
            if (!r.IsRunning || r.WaitKind != RoutineWait.Poll)
            {
                RemoveAtSwap(_poll, i);
                continue;
            }
            if (r.YieldFrame >= frame || !PollDone(r))
            {
                i++;
                continue;
            }
            // Removed before resuming, because the routine may file itself in this list again.
            RemoveAtSwap(_poll, i);
            Resume(r);
        }
    }

    private static void RemoveAtSwap(List<Routine> list, int i)
    {
        int last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
    }

    /// <summary>
    /// Until resumes when the condition gives true, While when it gives false. A condition that
    /// throws ends the routine, and its entry is dropped on the next pass.
    /// </summary>
    private bool PollDone(Routine r)
    {
        if (r.AwaitedRoutine is not null) return !r.AwaitedRoutine.IsRunning;
        if (r.AwaitedOperation is not null) return r.AwaitedOperation.IsDone;
        if (r.Condition is null) return true;
        bool value;
        try { value = r.Condition(); }
        catch (Exception e)
        {
            Log.Error("[Routine] wait condition failed: " + e);
            Finish(r);
            return false;
        }
        return r.ConditionUntil ? value : !value;
    }

    /// <summary>
    /// Takes out everything due before resuming anything. A zero-second wait is due as soon as it
    /// is filed, so resuming or re-queuing inside the first loop could keep that loop from ending.
    /// </summary>
    private void DrainTimed(PriorityQueue<Routine, double> queue, double now, RoutineWait kind, int frame)
    {
        while (queue.TryPeek(out var r, out double due) && due <= now)
        {
            queue.Dequeue();
            // Skips entries left by a stopped routine or an earlier wait. The exact comparison
            // works because WakeAt itself was the priority.
            if (!r.IsRunning || r.WaitKind != kind || r.WakeAt != due) continue;
            _dueBuffer.Add(r);
        }
        for (int i = 0; i < _dueBuffer.Count; i++)
        {
            var r = _dueBuffer[i];
            // A wait that began this very frame resumes on a later one.
            if (r.YieldFrame >= frame) queue.Enqueue(r, r.WakeAt);
            else Resume(r);
        }
        _dueBuffer.Clear();
    }

    public void RunFixedStep() => RunList(ref _fixed, ref _fixedSwap, RoutineWait.FixedStep);

    public void RunEndOfFrame() => RunList(ref _endOfFrame, ref _endOfFrameSwap, RoutineWait.EndOfFrame);

    /// <summary>
    /// Has no frame check: a routine that yields the same wait during the pass lands in the
    /// swapped-in list and resumes at the next call, even within one frame.
    /// </summary>
    private void RunList(ref List<Routine> list, ref List<Routine> swap, RoutineWait kind)
    {
        if (list.Count == 0) return;
        (list, swap) = (swap, list);
        var work = swap;
        for (int i = 0; i < work.Count; i++)
        {
            var r = work[i];
            if (!r.IsRunning || r.WaitKind != kind) continue;
            Resume(r);
        }
        work.Clear();
    }

    /// <summary>
    /// Clears the old wait first, since PollDone tests AwaitedRoutine before the others and a
    /// leftover would hide a later condition.
    /// </summary>
    private void Resume(Routine r)
    {
        r.WaitKind = RoutineWait.None;
        r.Condition = null;
        r.AwaitedOperation = null;
        r.AwaitedRoutine = null;
        Advance(r);
    }
}
