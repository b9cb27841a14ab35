/*
 * Checks Assets: instantiating registered prefabs through handles that complete on later frames,
 * releasing them, and loading JSON settings once per name. The instantiation tests register a
 * prefab, ask for an instance and step the host, since a handle makes no progress until then. The
 * settings tests point DataRoot at a folder under the host's data directory, write files there and
 * compare what is loaded and how many errors are logged.
 */
using System.Numerics;
using Roamtown.Platform;

namespace Roamtown.Platform.Tests.Engine;

public class AssetTests
{
    private sealed class Part : Behaviour
    {
        public bool awoke;
        public string? seenName;

        protected internal override void Awake()
        {
            awoke = true;
            // Remembers the parent's name as it was during Awake, which shows whether the instance
            // was already named by then.
            seenName = SceneObject.Transform.Parent?.SceneObject.Name;
        }
    }

    /// <summary>
    /// The prefab builder puts the Part on a child, so the tests also cover waking and finding
    /// components below the root.
    /// </summary>
    private static void Crate(SceneObject root)
    {
        var lid = new SceneObject("lid", root.Transform);
        lid.AddComponent<Part>();
    }

    [Fact]
    public void Async_instantiation_completes_on_a_later_frame_under_its_parent()
    {
        using var host = new EngineTestHost();
        Assets.RegisterPrefab("crate", Crate);
        var parent = new SceneObject("shelf");
        parent.Transform.Position = new Vector3(0, 1, 0);
        var h = Assets.InstantiateAsync("crate", new Vector3(2, 0, 0), Quaternion.Identity, parent.Transform);
        SceneObject? completed = null;
        // Subscribing after the call is in time because the handle can't complete before the host
        // steps.
        h.Completed += x => completed = x.Result;
        Assert.False(h.IsDone);
        host.Step();
        Assert.True(h.IsDone);
        Assert.Equal(AsyncStatus.Succeeded, h.Status);
        Assert.Same(h.Result, completed);
        Assert.Equal("crate(Clone)", completed!.Name);
        Assert.Same(parent.Transform, completed.Transform.Parent);
        // The shelf is at y = 1, so a position taken as local would have ended up at (2, 1, 0).
        // The one passed in is a world position.
        Assert.Equal(new Vector3(2, 0, 0), completed.Transform.Position);
        var part = completed.GetComponentInChildren<Part>()!;
        Assert.True(part.awoke);
        Assert.Equal("crate(Clone)", part.seenName);

        Assert.True(Assets.ReleaseInstance(completed));
        Assert.False(completed.Alive());
        // Releasing the instance also ends the handle that produced it.
        Assert.False(h.IsValid);
    }

    [Fact]
    public void Instances_destroyed_with_their_parent_are_not_held_on_to_and_released_ones_are_forgotten()
    {
        using var host = new EngineTestHost();
        Assets.RegisterPrefab("crate", Crate);
        var service = Roamtown.Platform.Engine.Current.AssetService;
        // A zone's worth of instances goes with its root, never through a release; a few more zones come and go.
        for (int zone = 0; zone < 6; zone++)
        {
            var root = new SceneObject("zone " + zone);
            for (int i = 0; i < 50; i++) Assets.InstantiateAsync("crate", root.Transform);
            // Lets the requests complete first, so that real instances go down with the root and
            // not pending ones.
            host.Step(2);
            SceneObject.Destroy(root);
            host.Step();
        }
        // 6 zones of 50 make 300 instances, all destroyed by now. The limit of 100, two zones'
        // worth, lets the service clear its list in batches but fails if it keeps them all.
        Assert.True(service.TrackedInstances <= 100, $"{service.TrackedInstances} destroyed instances still tracked");

        var kept = new SceneObject("kept");
        var h = Assets.InstantiateAsync("crate", kept.Transform);
        host.Step(2);
        Assert.True(Assets.ReleaseInstance(h.Result));
        // The first release made the service forget the instance, so a second one finds nothing
        // and returns false.
        Assert.False(Assets.ReleaseInstance(h.Result));
        host.Step();
        Assert.False(h.Result.Alive());
    }

    [Fact]
    public void An_unknown_key_fails_cleanly_and_can_be_retried_once_registered()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        // An unregistered key doesn't throw here: the handle fails on a later frame with a null
        // result.
        var h = Assets.InstantiateAsync("later");
        host.Step();
        Assert.True(h.IsDone);
        Assert.Equal(AsyncStatus.Failed, h.Status);
        Assert.Null(h.Result);
        Assert.False(Assets.IsValidKey("later"));

        Assets.RegisterPrefab("later", Crate);
        // The earlier failure must not be remembered against the key, so a new request succeeds
        // once the prefab exists.
        var retry = Assets.InstantiateAsync("later");
        host.Step();
        Assert.Equal(AsyncStatus.Succeeded, retry.Status);
    }

    [Fact]
    public void Releasing_a_handle_before_completion_cancels_it_and_injected_failures_fail()
    {
        using var host = new EngineTestHost();
        Assets.RegisterPrefab("crate", Crate);
        // With three frames of latency, one step leaves the request pending, so the release below
        // comes before completion.
        Assets.LatencyFrames = 3;
        var h = Assets.InstantiateAsync("crate");
        host.Step();
        Assets.Release(h);
        // More frames than the request had left, so an instance that was still going to appear
        // would have done so.
        host.Step(5);
        Assert.False(h.IsValid);
        Assert.False(h.IsDone);
        Assert.Null(SceneObject.Find("crate(Clone)"));

        Assets.FailureInjection = key => key == "crate";
        var failed = Assets.InstantiateAsync("crate");
        // The latency of three frames still applies, so the injected failure shows only after
        // three steps.
        host.Step(3);
        Assert.Equal(AsyncStatus.Failed, failed.Status);
    }

    public sealed record Table(string Title, int[] Values, Mode Mode);

    public enum Mode { Off, On }

    /// <summary>A data folder with a good table ("table") and one that does not parse ("broken").</summary>
    private static string DataWithTables(EngineTestHost host)
    {
        var root = Path.Combine(host.DataDir, "data");
        Directory.CreateDirectory(root);
        // Names are looked up under this folder, so it must be set before any load or read-ahead.
        Assets.DataRoot = root;
        File.WriteAllText(Path.Combine(root, "table.json"), """{ "title": "Дом", "values": [1, 2], "mode": "On" }""");
        File.WriteAllText(Path.Combine(root, "broken.json"), "{ nope");
        return root;
    }

    [Fact]
    public void Settings_are_read_once_by_name_and_bad_or_missing_files_give_null()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var root = DataWithTables(host);

        var t = Assets.LoadSettings<Table>("table")!;
        Assert.Equal("Дом", t.Title);
        Assert.Equal(new[] { 1, 2 }, t.Values);
        Assert.Equal(Mode.On, t.Mode);
        // The file now differs from what was loaded; getting the same object back shows that it
        // isn't read again.
        File.WriteAllText(Path.Combine(root, "table.json"), """{ "title": "changed" }""");
        Assert.Same(t, Assets.LoadSettings<Table>("table"));

        Assert.Null(Assets.LoadSettings<Table>("broken"));
        Assert.Null(Assets.LoadSettings<Table>("missing"));
        // A name that climbs out of the data folder must give null and log an error.
        Assert.Null(Assets.LoadSettings<Table>("../table"));
        // One error for each of the three failed loads; the two good loads add none.
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void A_table_read_ahead_on_a_worker_is_the_one_loaded_and_a_bad_one_is_said_once()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var root = DataWithTables(host);

        // "broken" is queued twice, so that a second read-ahead of the same name would show up as
        // a second error below.
        foreach (string name in new[] { "table", "broken", "missing", "broken" }) Assets.PrefetchSettings(typeof(Table), name);
        // Nothing waits for the worker here, so the load must give the right table whether or not
        // the read-ahead has finished.
        var t = Assets.LoadSettings<Table>("table")!;
        Assert.Equal(("Дом", Mode.On), (t.Title, t.Mode));
        Assert.Equal(new[] { 1, 2 }, t.Values);
        // Read once: neither a later read-ahead nor a changed file replaces what was loaded.
        File.WriteAllText(Path.Combine(root, "table.json"), """{ "title": "changed" }""");
        Assets.PrefetchSettings(typeof(Table), "table");
        Assert.Same(t, Assets.LoadSettings<Table>("table"));
        Assert.Null(Assets.LoadSettings<Table>("broken"));
        Assert.Null(Assets.LoadSettings<Table>("missing"));
        // Two read-aheads and a load together may report the broken file only once.
        Assert.Equal(1, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("\"broken\"")));
        Assert.Equal(1, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("\"missing\"")));
    }

    [Fact]
    public void A_pipe_or_device_in_place_of_a_table_is_refused_without_blocking()
    {
        // The test needs mkfifo and /dev/zero, which Windows doesn't have.
        if (OperatingSystem.IsWindows()) return;
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var root = Path.Combine(host.DataDir, "data");
        Directory.CreateDirectory(root);
        Assets.DataRoot = root;
        // Opening a pipe for reading blocks while nobody writes to it, and /dev/zero never reaches
        // an end, so a plain read of either would not return.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(root, "fifo.json")])) mk.WaitForExit();
        File.CreateSymbolicLink(Path.Combine(root, "zero.json"), "/dev/zero");

        // A blocked read would hang the test run: give it a bound.
        (Table?, Table?) result = (new Table("", [], Mode.On), null);
        // The result starts with a non-null table, so (null, null) can only come from this thread
        // finishing both loads. As a background thread it can't keep the process alive if it
        // blocks.
        var load = new Thread(() => result = (Assets.LoadSettings<Table>("fifo"), Assets.LoadSettings<Table>("zero"))) { IsBackground = true };
        load.Start();
        Assert.True(load.Join(TimeSpan.FromSeconds(10)), "reading a pipe blocked");
        Assert.Equal((null, null), result);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("not read")));
    }
}
