/*
 * Races the background preparation of clips against requests from the calling thread, which walks
 * the names in reverse, and expects one shared instance per name.
 */
using Roamtown.Content.World;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.World;

public class SoundClipsTests
{
    [Fact]
    public void Clips_made_on_a_worker_while_the_main_thread_asks_are_one_clip_per_name()
    {
        using var host = new EngineTestHost();
        var names = SoundClips.Names.ToArray();
        Assert.NotEmpty(names);
        var prepared = SoundClips.PrepareInBackground();
        // Asked from the other end meanwhile: both threads make and store clips at once.
        var first = names.Reverse().ToDictionary(n => n, SoundClips.Get);
        // Waits with a limit, so a worker that never ends fails the test instead of hanging it.
        Assert.True(SpinWait.SpinUntil(() => prepared.IsCompleted, TimeSpan.FromSeconds(30)), "the worker did not finish");
        Assert.True(prepared.IsCompletedSuccessfully, prepared.Exception?.ToString());
        foreach (var n in names)
        {
            Assert.Same(first[n], SoundClips.Get(n));
            Assert.True(first[n].Samples > 0, n);
        }
    }
}
