/*
 * Follows scene loads and unloads from request to completion, stepping frames by hand. Builders
 * registered by name create their objects over several frames, so a test can look at an operation
 * while it is halfway. Options such as AllowSceneActivation are set right after LoadAsync returns,
 * before the next step. The tests then check which scenes and objects exist, which scene is
 * active, and what survives a single load.
 */
using System.Collections;
using Roamtown.Platform;

namespace Roamtown.Platform.Tests.Engine;

public class SceneTests
{
    /// <summary>
    /// Makes one root object per resume, so the number of steps sets both how many frames the build
    /// needs and the RootCount of the finished scene.
    /// </summary>
    private static IEnumerator BuildInSteps(string prefix, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            new SceneObject(prefix + i);
            yield return null;
        }
    }

    [Fact]
    public void A_held_additive_load_stops_at_point_nine_until_allowed_then_completes_on_the_main_thread()
    {
        using var host = new EngineTestHost();
        var keep = new SceneObject("in the first scene");
        Scenes.Register("Zone", _ => BuildInSteps("zone", 5));
        var op = Scenes.LoadAsync("Zone", additive: true)!;
        op.AllowSceneActivation = false;
        // Starts at -1, so the thread check at the end also fails if Completed is never raised.
        int completedOn = -1;
        op.Completed += _ => completedOn = Environment.CurrentManagedThreadId;

        host.Step(3);
        // Three frames can't finish a build of five steps, so progress must lie strictly between
        // nothing and the hold point.
        Assert.InRange(op.Progress, 0.01f, 0.89f);
        // Twenty more frames are far more than the build needs; progress still at 0.9 therefore
        // means held, not slow.
        host.Step(20);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Null(Scenes.GetByName("Zone"));
        Assert.NotNull(SceneObject.Find("in the first scene"));
        Assert.Null(SceneObject.Find("zone0")); // built but not running

        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        var zone = Scenes.GetByName("Zone")!;
        Assert.True(zone.IsLoaded);
        Assert.Equal(5, zone.RootCount);
        Assert.True(keep.Alive());
        // The starting scene and Zone make two. An additive load doesn't make the new scene the
        // active one.
        Assert.Equal(2, Scenes.Count);
        Assert.NotSame(zone, Scenes.Active);
    }

    [Fact]
    public void Several_loads_in_flight_complete_independently_and_unload_reports_unknown_names()
    {
        using var host = new EngineTestHost();
        Scenes.Register("A", _ => BuildInSteps("a", 2));
        Scenes.Register("B", _ => BuildInSteps("b", 6));
        var a = Scenes.LoadAsync("A", additive: true)!;
        var b = Scenes.LoadAsync("B", additive: true)!;
        // B is held back while A finishes, which shows that one stalled load doesn't block
        // another.
        b.AllowSceneActivation = false;
        host.Step(4);
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        // Unknown names give null instead of an exception, so callers have to check the result
        // before using it.
        Assert.Null(Scenes.UnloadAsync("Nope"));
        Assert.Null(Scenes.LoadAsync("Nope"));

        var un = Scenes.UnloadAsync("A")!;
        // Fetched before the step, while the object is still alive; afterwards Find could no
        // longer return it.
        var aObj = SceneObject.Find("a0")!;
        host.Step();
        Assert.True(un.IsDone);
        Assert.False(aObj.Alive());
        Assert.Null(Scenes.GetByName("A"));
    }

    [Fact]
    public void A_single_load_replaces_loaded_scenes_but_objects_kept_across_loads_survive()
    {
        using var host = new EngineTestHost();
        var kept = new SceneObject("kept");
        var child = new SceneObject("kept child", kept.Transform);
        var lost = new SceneObject("lost");
        Scenes.KeepAcrossLoads(child); // keeps the whole root
        Scenes.Register("Next", _ => BuildInSteps("next", 1));
        Scenes.Load("Next");
        Assert.True(lost.Alive()); // activation happens at the end of the frame
        host.Step();
        Assert.False(lost.Alive());
        // KeepAcrossLoads was given the child, yet its parent survives too and both remain active.
        Assert.True(kept.Alive() && child.Alive() && kept.ActiveInHierarchy);
        Assert.Equal("Next", Scenes.Active!.Name);
        Assert.Equal(1, Scenes.Count);

        // Objects made at run time go to the active scene, or to their parent's scene.
        var fresh = new SceneObject("fresh");
        Assert.Same(Scenes.Active, fresh.Scene);
        // A given parent outweighs the active scene: this object joins the persistent scene of
        // kept, not "Next".
        var under = new SceneObject("under kept", kept.Transform);
        Assert.True(under.Scene.IsPersistent);
    }

    [Fact]
    public void A_routine_can_wait_on_a_load_and_release_of_unused_assets_completes()
    {
        using var host = new EngineTestHost();
        Scenes.Register("Slow", _ => BuildInSteps("s", 4));
        var b = new SceneObject("runner").AddComponent<Probe>();
        bool done = false;
        IEnumerator Load()
        {
            yield return Scenes.LoadAsync("Slow", additive: true);
            yield return Scenes.ReleaseUnusedAssets();
            done = true;
        }
        b.StartRoutine(Load());
        // done turns true only after both waits have resumed, so a load or a release that never
        // completes fails here.
        Assert.True(host.RunUntil(() => done, 1));
        Assert.NotNull(Scenes.GetByName("Slow"));
    }

    private sealed class Probe : Behaviour;
}
