/*
 * Checks the text SlowFrameLog makes from one frame's timings, and that FrameProfile records
 * phases and notes while it is enabled. FrameProfile is static and shared, so the second test sets
 * Enabled itself and turns it off again whatever happens.
 */
using Roamtown.Platform;

namespace Roamtown.Desktop.Tests;

public class SlowFrameLogTests
{
    [Fact]
    public void A_slow_frame_line_names_the_phases_that_took_time_the_window_rest_the_collection_and_what_happened()
    {
        var phases = new double[(int)FramePhase.Count];
        phases[(int)FramePhase.Fixed] = 4.0;
        phases[(int)FramePhase.Update] = 0.4; // under a millisecond: left out
        phases[(int)FramePhase.Scenes] = 30.0;
        // The window's share is what the phases leave over: 48.2 - (4.0 + 0.4 + 30.0) = 13.8. The
        // 0.4 ms update is subtracted although it is not printed. Of the collections, the highest
        // generation is named, here gc1.
        string line = SlowFrameLog.Format(57, 48.2, playable: true, phases, "unload ZoneA 29.5 ms", gen2: 0, gen1: 1, gen0: 1, gcPauseMs: 12.0, jitMs: 7.0);
        Assert.Equal("slow_frame 57 ms 48.2 playable fixed=4.0 scenes=30.0 window=13.8 gc1 gc_pause=12.0 jit=7.0 | unload ZoneA 29.5 ms", line);
    }

    [Fact]
    public void Engine_phases_are_timed_only_while_the_profile_is_on()
    {
        using var host = new EngineTestHost();
        FrameProfile.Enabled = false;
        FrameProfile.Note("ignored");
        host.Step();
        Assert.Equal("", FrameProfile.Notes);

        FrameProfile.Enabled = true;
        try
        {
            new SceneObject("slow").AddComponent<SlowUpdate>();
            host.Step(2);
            // The component sleeps for 6 ms, and the limit of 5 leaves a little room for timer
            // differences.
            Assert.True(FrameProfile.PhaseMs[(int)FramePhase.Update] >= 5.0);
            Assert.Equal("slept", FrameProfile.Notes);
        }
        finally
        {
            FrameProfile.Enabled = false;
        }
    }

    private sealed class SlowUpdate : Behaviour
    {
        protected override void Update()
        {
            Thread.Sleep(6);
            FrameProfile.Note("slept");
        }
    }
}
