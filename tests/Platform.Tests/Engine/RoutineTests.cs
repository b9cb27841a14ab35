/*
 * Checks when a routine resumes after each kind of wait and what ends it. Iterators write to a log
 * list or raise a counter as they advance, and the tests compare these after a known number of
 * frames or seconds from EngineTestHost. The first stretch of a routine runs inside StartRoutine,
 * so some assertions come before any step. Routines belong to a behaviour, here the empty Host,
 * and stop with it.
 */
using System.Collections;
using Roamtown.Platform;

namespace Roamtown.Platform.Tests.Engine;

public class RoutineTests
{
    private sealed class Host : Behaviour;

    /// <summary>
    /// Logs "step0" at once and one more entry after each wait, so two waits end with "step2". The
    /// last entry shows which wait the routine is held at.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        log.Add("step0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add("step" + (i + 1));
        }
    }

    [Fact]
    public void The_first_step_runs_inside_start_routine_and_null_resumes_on_the_next_frame()
    {
        using var host = new EngineTestHost();
        var b = new SceneObject("o").AddComponent<Host>();
        var log = new List<string>();
        var r = b.StartRoutine(Steps(log, null, null));
        Assert.Equal(new[] { "step0" }, log);
        Assert.True(r.IsRunning);
        host.Step();
        Assert.Equal(new[] { "step0", "step1" }, log);
        host.Step();
        // The second null was the last wait, so the routine runs off its end in this frame and
        // stops running at once, without needing a third.
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_waits_while_real_waits_run()
    {
        using var host = new EngineTestHost();
        var b = new SceneObject("o").AddComponent<Host>();
        var game = new List<string>();
        var real = new List<string>();
        b.StartRoutine(Steps(game, Wait.Seconds(1f)));
        b.StartRoutine(Steps(real, Wait.RealSeconds(1f)));
        // Both waits have already begun when time is frozen, so this also covers a game wait
        // caught halfway.
        Time.TimeScale = 0f;
        int fixedBefore = 0;
        b.StartRoutine(CountFixed(() => fixedBefore++));
        host.StepSeconds(2);
        Assert.Equal(new[] { "step0" }, game);
        Assert.Equal(new[] { "step0", "step1" }, real);
        Assert.Equal(0, fixedBefore);
        Assert.Equal(0f, Time.DeltaTime);

        Time.TimeScale = 1f;
        // The extra 0.05 carries the run safely past the 1 second wait. At 0.02 seconds per fixed
        // step, 1.05 seconds give about 52 steps, hence the range of 50 to 55.
        host.StepSeconds(1.05);
        Assert.Equal(new[] { "step0", "step1" }, game);
        Assert.InRange(fixedBefore, 50, 55);
    }

    private static IEnumerator CountFixed(Action tick)
    {
        while (true)
        {
            yield return Wait.FixedStep;
            tick();
        }
    }

    [Fact]
    public void Nested_routines_conditions_and_end_of_frame_resume_in_order()
    {
        using var host = new EngineTestHost();
        var b = new SceneObject("o").AddComponent<Host>();
        var log = new List<string>();
        bool go = false;
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after inner");
            yield return Wait.Until(() => go);
            log.Add("after until");
            yield return Wait.EndOfFrame;
            log.Add("end of frame " + Time.FrameCount);
        }
        var r = b.StartRoutine(Outer());
        // The nested routine is entered without waiting for a frame, so its first entry is there
        // when StartRoutine returns.
        Assert.Equal(new[] { "inner" }, log);
        host.Step();
        // Outer carries on in the same frame in which Inner ends; nesting costs no extra frame.
        Assert.Equal(new[] { "inner", "inner done", "after inner" }, log);
        host.Step(3);
        // Three frames with the condition still false must add nothing to the log.
        Assert.Equal(3, log.Count);
        go = true;
        host.Step();
        // One step covers both the condition turning true and the end of that same frame, so the
        // logged frame number equals the current one.
        Assert.Equal("end of frame " + Time.FrameCount, log[^1]);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine_and_stops_with_its_owner()
    {
        using var host = new EngineTestHost();
        var o = new SceneObject("o");
        var b = o.AddComponent<Host>();
        var log = new List<string>();
        var waited = b.StartRoutine(Steps(log, Wait.Seconds(0.5f)));
        var waiter = b.StartRoutine(WaitFor(waited, log));
        host.StepSeconds(0.6);
        Assert.Contains("waiter resumed", log);
        Assert.False(waiter.IsRunning);

        var forever = b.StartRoutine(Steps(log, Wait.Seconds(100f)));
        b.Enabled = false;
        Assert.False(forever.IsRunning);
        // A disabled behaviour hands back the shared Routine.Dead instead of null, so the caller
        // can still read the result.
        Assert.Same(Routine.Dead, b.StartRoutine(Steps(log)));
        b.Enabled = true;
        var again = b.StartRoutine(Steps(log, Wait.Seconds(100f)));
        SceneObject.Destroy(o);
        // There is no step after Destroy, so the routine has to stop inside that call.
        Assert.False(again.IsRunning);
    }

    private static IEnumerator WaitFor(Routine other, List<string> log)
    {
        yield return other;
        log.Add("waiter resumed");
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ended()
    {
        using var host = new EngineTestHost();
        using var capture = Log.Capture();
        var b = new SceneObject("o").AddComponent<Host>();
        IEnumerator Bad()
        {
            // This yield moves the exception out of StartRoutine and into the frame update, the
            // path that has to catch and log it.
            yield return null;
            throw new InvalidOperationException("routine boom");
        }
        var r = b.StartRoutine(Bad());
        host.Step();
        Assert.False(r.IsRunning);
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("routine boom"));
    }
}
