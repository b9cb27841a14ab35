/*
 * Checks the queue that carries ad callbacks from other threads to the main thread: nothing is
 * lost or reordered within a thread, a throwing action does not stop the ones behind it, and
 * delays follow real time. Actions are posted from worker threads and run only when the host steps
 * a frame.
 */
using Roamtown.Game.Ads;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Ads;

public class DelayHostTests
{
    [Fact]
    public void Callbacks_from_eight_threads_all_reach_the_main_thread_in_order_per_thread()
    {
        using var host = new EngineTestHost();
        const int threads = 8, each = 12_500;
        var seen = new List<int>[threads];
        for (int i = 0; i < threads; i++) seen[i] = new List<int>(each);
        int offMain = 0;
        // Releases the workers together so that their posts really overlap.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int n = 0; n < each; n++)
            {
                // The loop variable is shared by all iterations, so capturing n itself could
                // record a later number.
                int value = n;
                // Only the main thread touches the lists: no lock, as the game does it.
                AdsDelayHost.Post(() =>
                {
                    if (!MainThread.IsMainThread) Interlocked.Increment(ref offMain);
                    seen[t].Add(value);
                });
            }
        })).ToArray();
        foreach (var w in workers) w.Start();
        // Frames run while the workers post.
        while (workers.Any(w => w.IsAlive)) host.Step();
        // The last posts may land after the loop's final frame.
        host.Step(2);

        Assert.Equal(0, offMain);
        for (int t = 0; t < threads; t++) Assert.Equal(Enumerable.Range(0, each), seen[t]);
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_next_ones_still_run()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var ran = new List<string>();
        Worker.Run(() =>
        {
            AdsDelayHost.Post(() => ran.Add("a"));
            AdsDelayHost.Post(() => throw new InvalidOperationException("reward boom"));
            // A null action is skipped: "b" still runs after it.
            AdsDelayHost.Post(null);
            AdsDelayHost.Post(() => ran.Add("b"));
            AdsDelayHost.InvokeLater(0, () => ran.Add("c"));
            AdsDelayHost.InvokeLater(2, () => ran.Add("late"));
        });
        host.Step();
        Assert.Equal(["a", "b", "c"], ran);
        Assert.Equal(1, log.Count(LogLevel.Warning, "reward boom"));
        // The delay is real time: a stopped game clock does not hold it.
        Time.TimeScale = 0;
        // Just past the 2 second delay.
        host.StepSeconds(2.05);
        Assert.Equal("late", ran[^1]);
    }
}
