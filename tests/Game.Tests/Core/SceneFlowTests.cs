/*
 * Covers the ways from one scene to another: screen fades, the full restart into a bootstrap scene
 * and the loader with its progress bar. The host advances time in fixed frames, so fade lengths
 * can be counted exactly. Scene tests register builder functions under names, load them and step
 * the host until the change has gone through. Loops and waits have an upper limit, so a stuck fade
 * or load fails the test instead of hanging it.
 */
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Tests.Core;

public class SceneFlowTests
{
    [Fact]
    public void A_fade_takes_its_duration_plus_one_frame_and_only_a_fade_down_runs_the_callback()
    {
        // An eighth of a second is exact in binary, so 5 s of fading is exactly 40 frames, and one
        // more frame ends it.
        using var host = new EngineTestHost(frameSeconds: 0.125f);
        var image = new SceneObject("fader").AddComponent<UiImage>();
        var fader = image.AddComponent<ScreenFader>(f => f.image = image);
        int called = 0;
        fader.StartingUp();
        int frames = 0;
        while (fader.process && frames < 100) { host.Step(); frames++; }
        Assert.Equal(5 * 8 + 1, frames);
        // The fade up stops at 240/255, about 0.94, so the screen does not become fully opaque.
        Assert.Equal(240 / 255f, image.Color.a, 5);
        Assert.Equal(0, called);

        fader.StartingDown(() => called++);
        host.Step(20);
        // Only 20 of the 41 frames have passed here. The count below must again be 41, and the
        // total of 10 instead of 11 shows that the first callback was dropped.
        fader.StartingDown(() => called += 10); // a new start interrupts and begins again
        frames = 0;
        while (fader.process && frames < 100) { host.Step(); frames++; }
        Assert.Equal(41, frames);
        Assert.Equal(10, called);
        Assert.Equal(0f, image.Color.a, 5);

        fader.StartingDown(null); // without a callback it just fades
        host.Step(45);
        Assert.False(fader.process);
    }

    [Fact]
    public void The_event_fader_fades_up_by_itself_and_reports_each_end()
    {
        using var host = new EngineTestHost(frameSeconds: 0.1f);
        var image = new SceneObject("fader").AddComponent<UiImage>();
        var fader = image.AddComponent<ScreenFaderExt>(f => { f.image = image; f.duration = 1f; });
        var events = new List<string>();
        fader.onUp.AddListener(() => events.Add("up"));
        fader.onDown.AddListener(() => events.Add("down"));
        // A 1 s fade takes about 11 frames of 0.1 s, so 12 leave one to spare. No start call
        // precedes this step, so the "up" event comes from the fade that the component begins by
        // itself.
        host.Step(12);
        fader.StartingDown();
        host.Step(12);
        Assert.Equal(["up", "down"], events);
    }

    [Fact]
    public void Restart_unloads_the_other_scenes_then_reloads_bootstrap_keeping_the_store()
    {
        using var host = new EngineTestHost();
        var log = new List<string>();
        int boots = 0;
        host.Engine.SceneUnloaded += s => log.Add("unloaded " + s.Name);
        Scenes.Register("Bootstrap", _ => { boots++; new SceneObject("boot"); return null; });
        Scenes.Register("Game", _ => { new SceneObject("controller"); return null; });
        Scenes.Register("ZoneA", _ => { new SceneObject("street"); return null; });
        Scenes.Register("ZoneB", _ => { new SceneObject("park"); return null; });
        Scenes.Load("Game");
        host.Step();
        Scenes.LoadAsync("ZoneA", additive: true);
        Scenes.LoadAsync("ZoneB", additive: true);
        host.Step(3);
        // The active scene is kept until the bootstrap load replaces it, which is why ZoneA is
        // missing from the releasing list and comes last in the unload log.
        Scenes.SetActive(Scenes.GetByName("ZoneA")!);
        Prefs.SetInt("moneys", 500);
        var releasing = new List<string>();
        Action<Scene> release = s => releasing.Add(s.Name);
        SceneReloader.OnSceneUnloading += release;
        try
        {
            SceneReloader.Restart("Bootstrap");
            SceneReloader.Restart("Bootstrap"); // a double press makes no second restart
            // A helper object carries the restart across the frames; it exists while the restart
            // runs and must be gone afterwards.
            Assert.NotNull(SceneObject.Find(SceneReloader.RunnerName));
            Assert.True(host.RunUntil(() => !SceneReloader.IsRestarting, 5));
        }
        finally { SceneReloader.OnSceneUnloading -= release; }

        Assert.Equal(["Game", "ZoneB"], releasing);
        // The others one by one in load order, then the active zone goes with the bootstrap load.
        Assert.Equal(["unloaded Game", "unloaded ZoneB", "unloaded ZoneA"], log);
        Assert.Equal(1, boots);
        Assert.Equal(1, Scenes.Count);
        Assert.Equal("Bootstrap", Scenes.GetAt(0).Name);
        Assert.Null(SceneObject.Find(SceneReloader.RunnerName));
        // A restart drops scenes, not progress: the stored balance is still there.
        Assert.Equal(500, Prefs.GetInt("moneys"));
    }

    [Fact]
    public void Restart_with_only_one_scene_goes_straight_to_the_bootstrap_load()
    {
        using var host = new EngineTestHost();
        Scenes.Register("Bootstrap", _ => null);
        Scenes.Register("Game", _ => { new SceneObject("controller"); return null; });
        Scenes.Load("Game");
        host.Step();
        // Game is the only scene and the active one, so there is nothing to unload beforehand.
        SceneReloader.Restart("Bootstrap");
        Assert.True(host.RunUntil(() => !SceneReloader.IsRestarting, 1));
        Assert.Equal("Bootstrap", Scenes.GetAt(0).Name);
        Assert.Equal(1, Scenes.Count);
    }

    [Fact]
    public void The_loader_fills_its_bar_with_the_load_progress_until_the_scene_activates()
    {
        using var host = new EngineTestHost();
        Scenes.Register("Game", _ => Build());
        // The builder yields after each of its ten objects, which spreads the load over several
        // frames and gives the bar intermediate values to show.
        static System.Collections.IEnumerator Build()
        {
            for (int i = 0; i < 10; i++)
            {
                new SceneObject("part " + i);
                yield return null;
            }
        }
        var bar = new SceneObject("bar").AddComponent<UiImage>(i => i.FillAmount = 0f);
        var loader = new SceneObject("loader").AddComponent<SceneLoader>(l => l.loadingBar = bar);
        var seen = new List<float>();
        loader.LoadScene("Game");
        for (int i = 0; i < 20 && Scenes.GetByName("Game") is null; i++)
        {
            host.Step();
            // The bar can disappear when the new scene takes over, so it is read only while it is
            // alive.
            if (bar.Alive()) seen.Add(bar.FillAmount);
        }
        Assert.NotNull(Scenes.GetByName("Game"));
        Assert.True(seen.Count >= 5, "the bar shows several steps");
        Assert.Equal(seen.OrderBy(x => x), seen); // never goes back
        // The reading before the last must already be at least half, so a bar that stays low and
        // jumps at the end fails. The count check above guarantees that this index exists.
        Assert.InRange(seen[^2], 0.5f, 1f);
    }
}
