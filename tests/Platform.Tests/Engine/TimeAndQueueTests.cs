/*
 * Checks the clock, the fixed step, the main-thread queue, scene events and the registry of static
 * resets. Timing tests compare step counts and clock readings after a set stretch of simulated
 * time. Tests with throwing callbacks capture the log, because the error has to show up there
 * while the remaining callbacks still run.
 */
using Roamtown.Platform;

namespace Roamtown.Platform.Tests.Engine;

public class TimeAndQueueTests
{
    private sealed class FixedProbe : Behaviour
    {
        public int steps;
        public float seenDelta;

        protected internal override void FixedUpdate()
        {
            steps++;
            // Time.DeltaTime is read inside the callback on purpose: there it gives the fixed
            // step, not the length of the frame.
            seenDelta = Time.DeltaTime;
        }
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_see_the_fixed_delta()
    {
        using var host = new EngineTestHost();
        var p = new SceneObject("p").AddComponent<FixedProbe>();
        host.StepSeconds(1.0);
        // One second at 0.02 per step gives 50 steps, with one either way allowed for frame
        // rounding.
        Assert.InRange(p.steps, 49, 51);
        Assert.Equal(0.02f, p.seenDelta);
        // At half speed, one more second adds 0.5 of game time and 25 steps. Game time then totals
        // 1.5 while unscaled time reaches 2.
        Time.TimeScale = 0.5f;
        p.steps = 0;
        host.StepSeconds(1.0);
        Assert.InRange(p.steps, 24, 26);
        Assert.InRange(Time.GameTime, 1.49f, 1.51f);
        Assert.InRange(Time.UnscaledTime, 1.99f, 2.01f);
    }

    [Fact]
    public void A_discarded_stretch_of_time_is_not_caught_up_and_the_frames_after_it_play_in_full()
    {
        // A frame of 0.1 seconds holds five fixed steps of 0.02, so a discarded frame is easy to
        // tell from a full one.
        using var host = new EngineTestHost(frameSeconds: 0.1f);
        var p = new SceneObject("p").AddComponent<FixedProbe>();
        host.Step();
        var steps = new List<int>();
        var gameTime = new List<float>();
        foreach (bool discard in new[] { false, true, false })
        {
            p.steps = 0;
            float before = Time.GameTime;
            if (discard) Time.DiscardElapsed();
            host.Step();
            steps.Add(p.steps);
            gameTime.Add(Time.GameTime - before);
        }
        // The discarded frame still plays one fixed step, 0.02 of game time. The third returns to
        // 5; catching up on the lost time would have given more.
        Assert.Equal([5, 1, 5], steps);
        Assert.Equal(0.1f, gameTime[0], 3);
        Assert.Equal(0.02f, gameTime[1], 3);
        Assert.Equal(0.1f, gameTime[2], 3);
    }

    [Fact]
    public void Actions_posted_from_other_threads_run_on_the_main_thread_and_a_throwing_one_does_not_stop_the_rest()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var ran = new List<int>();
        int mainThread = Environment.CurrentManagedThreadId;
        var worker = new Thread(() =>
        {
            MainThread.Post(() => ran.Add(Environment.CurrentManagedThreadId));
            MainThread.Post(() => throw new InvalidOperationException("queued boom"));
            MainThread.Post(() => ran.Add(Environment.CurrentManagedThreadId));
            MainThread.InvokeLater(1.0, () => ran.Add(-1));
        });
        worker.Start();
        // Joining first guarantees that everything is queued before the check that nothing has run
        // yet.
        worker.Join();
        Assert.Empty(ran);
        host.Step();
        // The two entries come from the actions posted before and after the throwing one, and both
        // carry the main thread's id.
        Assert.Equal(new[] { mainThread, mainThread }, ran);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("queued boom"));
        host.StepSeconds(0.5);
        Assert.DoesNotContain(-1, ran);
        // 0.5 and 0.6 seconds add up to more than the 1 second delay, so the late action must have
        // run by now.
        host.StepSeconds(0.6);
        Assert.Contains(-1, ran);
    }

    [Fact]
    public void Scene_events_keep_persistent_listeners_and_survive_a_throwing_listener()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var ev = new SceneEvent<int>();
        var got = new List<int>();
        ev.AddPersistent(v => got.Add(v));
        ev.AddListener(_ => throw new InvalidOperationException("listener boom"));
        ev.AddListener(v => got.Add(v * 10));
        ev.Invoke(2);
        Assert.Equal(new[] { 2, 20 }, got);
        // Only the persistent listener is left. The next Invoke therefore adds 3 but not 30, and
        // the throwing listener logs no second time.
        ev.RemoveAllListeners();
        Assert.True(ev.HasListeners);
        ev.Invoke(3);
        Assert.Equal(new[] { 2, 20, 3 }, got);
        Assert.Single(log.Lines, l => l.Message.Contains("listener boom"));
    }

    [Fact]
    public void Static_state_resets_run_for_every_registered_service()
    {
        int resets = 0;
        Action reset = () => resets++;
        StaticState.Register(reset);
        // The same delegate registered twice counts once, so ResetAll runs it a single time.
        StaticState.Register(reset);
        StaticState.ResetAll();
        Assert.Equal(1, resets);
    }
}
