/*
 * Drives components through their lifecycle one frame at a time and checks the order in which
 * their callbacks arrive. Each test opens an EngineTestHost first, builds scene objects, then
 * calls Step or StepSeconds to let frames pass. Recorder components write into a journal list
 * owned by the test, and the assertions read that list. Checks made without a step in between
 * prove that a callback ran inside the call itself, while checks after a step show what waits for
 * the frame. The small nested behaviours cover what a journal can't show: routines, exceptions,
 * type lookups and single instances.
 */
using System.Collections;
using Roamtown.Platform;

namespace Roamtown.Platform.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void Every_awake_and_enable_of_a_loaded_scene_runs_before_any_start()
    {
        using var host = new EngineTestHost();
        var journal = new List<string>();
        Scenes.Register("Fixture", _ =>
        {
            var a = new SceneObject("a");
            // The init delegate fills journal and label before Awake runs. Set after AddComponent
            // returned, they would come too late on a live object and the first entries would be
            // lost.
            a.AddComponent<Recorder>(r => { r.journal = journal; r.label = "a"; });
            // b hangs under a while c is a root of its own, so the ordering rule is checked both
            // down a hierarchy and across separate roots.
            var b = new SceneObject("b", a.Transform);
            b.AddComponent<Recorder>(r => { r.journal = journal; r.label = "b"; });
            new SceneObject("c").AddComponent<Recorder>(r => { r.journal = journal; r.label = "c"; });
            return null;
        });
        Scenes.Load("Fixture");
        Assert.Empty(journal); // nothing wakes while the scene is still being built
        // Two frames are needed: a scene loaded this way is activated at the end of the first, and
        // Start and Update follow in the second.
        host.Step(2);

        // Three recorders with two creation callbacks each give six entries at indexes 0 to 5, so
        // lastCreation is 5 and the count below is 6. A Start mixed in among them would push the
        // index higher.
        int lastCreation = journal.FindLastIndex(e => e.EndsWith(".Awake") || e.EndsWith(".OnEnable"));
        int firstStart = journal.FindIndex(e => e.EndsWith(".Start"));
        Assert.Equal(6, journal.Take(lastCreation + 1).Count());
        Assert.True(firstStart > lastCreation, string.Join(", ", journal));
        Assert.Equal(3, journal.Count(e => e.EndsWith(".Start")));
        // Start comes before the first Update of each component.
        foreach (var l in new[] { "a", "b", "c" })
            Assert.True(journal.IndexOf(l + ".Start") < journal.IndexOf(l + ".Update"));
    }

    [Fact]
    public void A_component_added_at_run_time_wakes_at_once_and_starts_before_its_first_update()
    {
        using var host = new EngineTestHost();
        var journal = new List<string>();
        var o = new SceneObject("o");
        host.Step();
        o.AddComponent<Recorder>(r => { r.journal = journal; r.label = "r"; });
        // No frame has passed since AddComponent, so both callbacks must have run inside that
        // call.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);
        host.Step();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, journal);
    }

    [Fact]
    public void Fields_set_by_init_are_seen_in_awake_and_inactive_objects_wake_only_when_activated()
    {
        using var host = new EngineTestHost();
        var journal = new List<string>();
        var parent = new SceneObject("parent", active: false);
        var child = new SceneObject("child", parent.Transform);
        // The child's own flag is active, and only the parent holds it asleep. Awake therefore has
        // to wait for the whole chain above it, not just for the object itself.
        child.AddComponent<Recorder>(r => { r.journal = journal; r.label = "child"; });
        host.Step();
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        // SetActive wakes the child before it returns. Start is missing from the list because it
        // needs a frame.
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, journal);
    }

    private sealed class Ticker : Behaviour
    {
        public int ticks;
        public Routine? routine;

        /// <summary>
        /// StartRoutine runs the routine up to its first yield, so ticks is already 1 when Start
        /// returns.
        /// </summary>
        protected internal override void Start() => routine = StartRoutine(Count());

        private IEnumerator Count()
        {
            // The loop has no exit of its own, so the routine can end only by being stopped from
            // outside, which is what the deactivation test relies on.
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_stops_their_routines()
    {
        using var host = new EngineTestHost();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        child.AddComponent<Recorder>(r => { r.journal = journal; r.label = "child"; });
        var ticker = child.AddComponent<Ticker>();
        host.Step(3);
        Assert.True(ticker.routine!.IsRunning);
        // This snapshot is compared again after three more frames. An equal count proves that the
        // routine is no longer resumed, beyond what IsRunning reports.
        int ticks = ticker.ticks;

        parent.SetActive(false);
        Assert.Contains("child.OnDisable", journal);
        Assert.False(ticker.routine.IsRunning);
        Assert.False(child.ActiveInHierarchy);
        // Deactivating the parent leaves the child's own flag alone. Only ActiveInHierarchy, which
        // takes the ancestors into account, turns false.
        Assert.True(child.ActiveSelf);
        // Emptied after OnDisable was seen, so that any entry found below must come from the
        // inactive frames.
        journal.Clear();
        host.Step(3);
        Assert.Equal(ticks, ticker.ticks);
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "child.OnEnable" }, journal); // Awake and Start run once in a lifetime
        host.Step();
        Assert.DoesNotContain("child.Start", journal);
        Assert.Contains("child.Update", journal);
    }

    [Fact]
    public void A_destroyed_object_counts_as_absent_at_once_and_gets_its_destroy_callbacks_at_the_end_of_the_frame()
    {
        using var host = new EngineTestHost();
        var journal = new List<string>();
        var o = new SceneObject("doomed");
        var child = new SceneObject("child", o.Transform);
        var rec = child.AddComponent<Recorder>(r => { r.journal = journal; r.label = "child"; });
        host.Step();
        journal.Clear();

        // Only the root is passed to Destroy; the child and its component go with it and count as
        // dead before any frame has run.
        SceneObject.Destroy(o);
        Assert.False(o.Alive());
        Assert.False(child.Alive());
        Assert.False(rec.Alive());
        // OnDisable runs inside Destroy, while OnDestroy is held back until the next step.
        Assert.Equal(new[] { "child.OnDisable" }, journal);
        Assert.Null(SceneObject.FindObjectOfType<Recorder>(includeInactive: true));
        host.Step();
        Assert.Equal(new[] { "child.OnDisable", "child.OnDestroy" }, journal);
        Assert.DoesNotContain(o, Scenes.Active!.RootObjects);
        // Alive can be called on a null reference and answers false, so callers need no separate
        // null check.
        SceneObject? none = null;
        Assert.False(none.Alive());
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object_and_a_delayed_destroy_waits_game_time()
    {
        using var host = new EngineTestHost();
        var o = new SceneObject("o");
        // Without an init delegate the journal stays null and this recorder writes nothing; it
        // serves only as a component to remove.
        var a = o.AddComponent<Recorder>();
        var b = o.AddComponent<Ticker>();
        SceneObject.Destroy(a);
        host.Step();
        Assert.Null(o.GetComponent<Recorder>());
        Assert.Same(b, o.GetComponent<Ticker>());

        // The delay is 1 second: after 0.5 the object is still alive, and after 0.5 + 0.6 = 1.1 it
        // is gone. The extra 0.1 keeps the check clear of frame rounding.
        SceneObject.Destroy(o, 1f);
        host.StepSeconds(0.5);
        Assert.True(o.Alive());
        host.StepSeconds(0.6);
        Assert.False(o.Alive());
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_update_is_logged_and_the_others_still_run()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var journal = new List<string>();
        new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<Recorder>(r => { r.journal = journal; r.label = "good"; });
        // The second frame shows that an exception in the first one doesn't cut the good component
        // off later either, hence two updates.
        host.Step(2);
        Assert.Equal(2, journal.Count(e => e == "good.Update"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }

    private interface IMarker;

    private class BaseComp : Behaviour, IMarker;

    /// <summary>
    /// Only this type is ever attached, so each hit on BaseComp or IMarker has to come from
    /// matching by assignable type, not by exact type.
    /// </summary>
    private sealed class DerivedComp : BaseComp;

    [Fact]
    public void Lookups_find_base_classes_interfaces_children_parents_and_respect_inactivity()
    {
        using var host = new EngineTestHost();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var derived = leaf.AddComponent<DerivedComp>();
        Assert.Same(derived, root.GetComponentInChildren<BaseComp>());
        Assert.Same(derived, root.GetComponentInChildren<IMarker>());
        // The component sits on leaf itself, so the upward search includes the object it starts
        // from. The Recorder lookup below has to climb two levels, past mid, to the root.
        Assert.Same(derived, leaf.GetComponentInParent<BaseComp>());
        var top = root.AddComponent<Recorder>();
        Assert.Same(top, leaf.GetComponentInParent<Recorder>());

        // The leaf keeps its own active flag and becomes inactive only through mid, yet the
        // default lookups must skip it.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<BaseComp>());
        Assert.Same(derived, root.GetComponentInChildren<BaseComp>(includeInactive: true));
        Assert.Empty(SceneObject.FindObjectsOfType<BaseComp>());
        Assert.Single(SceneObject.FindObjectsOfType<BaseComp>(includeInactive: true));
    }

    private sealed class Solo : Behaviour
    {
        /// <summary>
        /// Being static, the field outlives the host, which is why the test clears it at the end.
        /// </summary>
        public static Solo? Instance;

        protected internal override void Awake() => SingleInstance.Claim(ref Instance, this);

        /// <summary>
        /// Release has to leave the field alone when it already holds another instance, because
        /// OnDestroy of an old one can run after a new one has claimed the place.
        /// </summary>
        protected internal override void OnDestroy() => SingleInstance.Release(ref Instance, this);
    }

    [Fact]
    public void The_single_instance_helper_keeps_the_first_live_one_and_a_destroyed_one_is_replaced()
    {
        using var host = new EngineTestHost();
        var first = new SceneObject("first").AddComponent<Solo>();
        var secondObj = new SceneObject("second");
        secondObj.AddComponent<Solo>();
        Assert.Same(first, Solo.Instance);
        // Claim ran in Awake, inside AddComponent, and the loser's whole object was destroyed
        // there, not just its component.
        Assert.False(secondObj.Alive());

        // first is dead from here on, but its OnDestroy is still pending, so Instance still refers
        // to it when third wakes. Claim must treat that dead reference as a free place.
        SceneObject.Destroy(first.SceneObject);
        var third = new SceneObject("third").AddComponent<Solo>();
        Assert.Same(third, Solo.Instance);
        // This frame delivers the late OnDestroy of first, whose Release must not wipe out third.
        host.Step();
        Assert.Same(third, Solo.Instance);
        Solo.Instance = null;
    }
}
