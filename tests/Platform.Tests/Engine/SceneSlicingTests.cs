/*
 * Loads and unloads a scene of 121 objects in slices and checks that the work is spread over
 * frames yet ends complete. Zone builds the scene, and Counted tallies wake and destroy callbacks
 * in static counters, which a test sets to zero before it measures. SlicerWithNoBudget cuts the
 * work to the smallest portion per frame. InSlices is set on the returned operation before the
 * next step, so the work hasn't begun by then.
 */
using System.Collections;

namespace Roamtown.Platform.Tests.Engine;

public class SceneSlicingTests
{
    private sealed class Counted : Behaviour
    {
        /// <summary>
        /// Static because the 121 components report to one place. The values carry over between
        /// tests, so only a count taken after a reset means anything.
        /// </summary>
        public static int Woken, Destroyed;

        protected internal override void Awake() => Woken++;

        protected internal override void OnDestroy() => Destroyed++;
    }

    private static SceneObject? s_inactive;

    /// <summary>A zone-like scene: one big root holding 40 small groups of 3 objects, one group authored inactive.</summary>
    private static IEnumerator Zone(Scene _)
    {
        var root = new SceneObject("zone root");
        root.AddComponent<Counted>();
        for (int i = 0; i < 40; i++)
        {
            var group = new SceneObject("group" + i, root.Transform);
            group.AddComponent<Counted>();
            // Two leaves and their group make 3 objects, so the scene has 1 + 40 * 3 = 121
            // objects, each with one Counted.
            for (int k = 0; k < 2; k++) new SceneObject("leaf" + i + "_" + k, group.Transform).AddComponent<Counted>();
            if (i == 7)
            {
                // Switched off while the scene is still being built, before anything wakes, so
                // this group's 3 components never get Awake.
                group.SetActive(false);
                s_inactive = group;
            }
        }
        yield return null;
    }

    private static FrameSlicer SlicerWithNoBudget()
    {
        var slicer = Roamtown.Platform.Engine.Current.GetOrAddModule<FrameSlicer>();
        // One part per frame: the test sees the spreading, whatever the machine's speed.
        slicer.budgetMs = 0f;
        return slicer;
    }

    [Fact]
    public void A_load_in_slices_wakes_its_parts_over_frames_keeps_inactive_ones_asleep_and_completes_after_the_last()
    {
        using var host = new EngineTestHost();
        SlicerWithNoBudget();
        Counted.Woken = 0;
        Scenes.Register("Zone", Zone);
        var op = Scenes.LoadAsync("Zone", additive: true)!;
        op.InSlices = true;
        int loadedEvents = 0;
        Roamtown.Platform.Engine.Current.SceneLoaded += s => { if (s.Name == "Zone") loadedEvents++; };

        host.Step(3);
        Assert.NotNull(Scenes.GetByName("Zone"));
        Assert.False(op.IsDone);
        // After three frames some of the 118 wakes must have happened but far from all. Zero would
        // mean no progress, and 118 would mean no slicing.
        Assert.InRange(Counted.Woken, 1, 20);
        Assert.Equal(0, loadedEvents);

        Assert.True(host.RunUntil(() => op.IsDone, 5));
        // The event fires once for the whole scene, after its last part, and not once per slice.
        Assert.Equal(1, loadedEvents);
        // 1 root + 39 active groups of 3; the inactive group and its leaves never woke.
        Assert.Equal(1 + 39 * 3, Counted.Woken);
        Assert.False(s_inactive!.ActiveSelf || s_inactive.ActiveInHierarchy);
        Assert.True(SceneObject.Find("leaf39_1")!.ActiveInHierarchy);
    }

    [Fact]
    public void An_unload_in_slices_destroys_over_frames_and_the_scene_leaves_with_its_last_object()
    {
        using var host = new EngineTestHost();
        Scenes.Register("Zone", Zone);
        Scenes.Load("Zone", additive: true);
        // The scene loads whole and wakes in this frame, before the slicer's budget is cut, so the
        // unload starts from a fully awake scene.
        host.Step();
        SlicerWithNoBudget();
        Counted.Destroyed = 0;

        var op = Scenes.UnloadAsync("Zone")!;
        op.InSlices = true;
        // Asking again while an unload is under way returns the running operation instead of
        // starting a second one.
        Assert.Same(op, Scenes.UnloadAsync("Zone"));
        host.Step(3);
        Assert.False(op.IsDone);
        Assert.NotNull(Scenes.GetByName("Zone"));
        Assert.InRange(Counted.Destroyed, 1, 20);

        Assert.True(host.RunUntil(() => op.IsDone, 5));
        Assert.Null(Scenes.GetByName("Zone"));
        // Inactive objects never woke, so only the 118 awake ones get OnDestroy; every object is gone.
        Assert.Equal(1 + 39 * 3, Counted.Destroyed);
        Assert.Null(SceneObject.Find("leaf7_0"));
        Assert.Null(SceneObject.Find("zone root"));
    }

    [Fact]
    public void A_single_load_during_a_sliced_unload_leaves_nothing_of_the_old_scene_behind()
    {
        using var host = new EngineTestHost();
        Scenes.Register("Zone", Zone);
        Scenes.Register("Next", _ => null);
        Scenes.Load("Zone", additive: true);
        host.Step();
        SlicerWithNoBudget();
        var op = Scenes.UnloadAsync("Zone")!;
        op.InSlices = true;
        // Two frames leave the unload partly done, so the single load below meets a scene with
        // some objects gone and others still alive.
        host.Step(2);

        Scenes.Load("Next");
        // The pending operation must still report completion although the single load has taken
        // over the removal of its scene; otherwise a caller waiting on it would hang.
        Assert.True(host.RunUntil(() => op.IsDone, 5));
        Assert.Null(Scenes.GetByName("Zone"));
        Assert.Null(SceneObject.Find("zone root"));
        Assert.Equal("Next", Scenes.Active!.Name);
    }
}
