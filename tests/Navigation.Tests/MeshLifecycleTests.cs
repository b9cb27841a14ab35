/*
 * Checks when mesh sources start and stop being walkable: with their scene, with their object,
 * with their engine, and when the rebuild runs on a worker. Walkability is probed through
 * SamplePosition, which is also what makes a pending first build happen, so the order of queries
 * and steps matters to the counts of OnMeshChanged. Zones lie around x = 100, far from the base
 * floor at the origin, so a hit there can only come from the zone. The background tests poll in
 * real time, while the others step a fixed number of frames.
 */
using System.Numerics;

namespace Roamtown.Platform.Navigation.Tests;

public class MeshLifecycleTests
{
    private static readonly Vector3 InZone = new(105, 0, 5);

    /// <summary>
    /// The reach of 0.1 m applies to height as well, so a floor moved up by 2 m no longer counts at
    /// its old place.
    /// </summary>
    private static bool OnMesh(Vector3 p) => NavMesh.SamplePosition(p, out _, 0.1f, NavMesh.AllAreas);

    public enum Source { Surface, Data }

    [Theory]
    [InlineData(Source.Surface)]
    [InlineData(Source.Data)]
    public void A_zone_brings_its_mesh_when_loaded_additively_and_takes_it_when_unloaded(Source source)
    {
        using var host = new EngineTestHost();
        Meshes.Rect(0, 0, 10, 10);
        Scenes.Register("ZoneB", scene =>
        {
            if (source == Source.Surface) Meshes.Rect(100, 0, 110, 10);
            else
            {
                var data = new NavMeshData();
                data.AddRect(100, 0, 110, 10);
                // Bare data has no scene object to go down with, so the scene is passed along to
                // tie its lifetime to the zone.
                NavMesh.AddData(data, scene);
            }
            return null;
        });
        Assert.False(OnMesh(InZone));

        Scenes.LoadAsync("ZoneB", additive: true);
        host.Step(2);
        Assert.True(OnMesh(InZone));

        Scenes.UnloadAsync("ZoneB");
        host.Step(2);
        Assert.False(OnMesh(InZone));
        // Unloading the zone must leave the floor made outside it in place.
        Assert.True(OnMesh(new Vector3(5, 0, 5)));
    }

    [Fact]
    public void A_zone_held_at_ninety_percent_is_not_walkable_until_it_activates()
    {
        using var host = new EngineTestHost();
        Scenes.Register("ZoneC", _ =>
        {
            Meshes.Rect(100, 0, 110, 10);
            return null;
        });
        var op = Scenes.LoadAsync("ZoneC", additive: true)!;
        // Has to be cleared before the first step, or the load could activate during the frames
        // below.
        op.AllowSceneActivation = false;
        host.Step(3);
        Assert.False(OnMesh(InZone));

        op.AllowSceneActivation = true;
        host.Step(2);
        Assert.True(OnMesh(InZone));
    }

    [Fact]
    public void Surfaces_follow_their_object_when_deactivated_moved_or_destroyed()
    {
        using var host = new EngineTestHost();
        var surface = Meshes.Rect(0, 0, 10, 10);
        var o = surface.SceneObject;
        int changes = 0;
        // Subscribed before any query has asked for the mesh, so the count starts from zero
        // builds.
        host.Engine.GetOrAddModule<NavigationModule>().OnMeshChanged += () => changes++;

        o.SetActive(false);
        Assert.False(OnMesh(new Vector3(5, 0, 5)));

        o.SetActive(true);
        // Activation and move fall between the same two queries and are meant to cost one rebuild,
        // not two.
        o.Transform.Position = new Vector3(0, 2, 0);
        host.Step();
        Assert.False(OnMesh(new Vector3(5, 0, 5)));
        Assert.True(OnMesh(new Vector3(5, 2, 5)));

        SceneObject.Destroy(o);
        host.Step();
        Assert.False(OnMesh(new Vector3(5, 2, 5)));
        // One change each for the deactivation, the reactivation together with the move, and the
        // destruction.
        Assert.Equal(3, changes);
    }

    [Fact]
    public void Each_engine_has_its_own_mesh()
    {
        // The block disposes the first host before the second one starts; the static NavMesh calls
        // then have to answer for the new engine.
        using (var first = new EngineTestHost())
        {
            Meshes.Rect(0, 0, 10, 10);
            Assert.True(OnMesh(new Vector3(5, 0, 5)));
        }
        using var second = new EngineTestHost();
        Assert.False(OnMesh(new Vector3(5, 0, 5)));
        // PathTests defines an area of this name in hosts of its own; it must not be known here.
        Assert.Equal(-1, NavMesh.GetAreaFromName("Mud"));
    }
}

public class BackgroundBuildTests
{
    private static bool OnMesh(Vector3 p) => NavMesh.SamplePosition(p, out _, 0.1f, NavMesh.AllAreas);

    // The worker runs in real time, frames here do not: step until it is done, for up to ten seconds.
    private static bool FramesUntil(EngineTestHost host, Func<bool> condition)
    {
        // Real time guards against a build that never finishes: false comes back after ten seconds
        // and fails the caller's assertion.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Step();
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    [Fact]
    public void Built_in_the_background_a_new_zone_is_walkable_once_swapped_in_and_queries_meanwhile_see_the_old_mesh()
    {
        using var host = new EngineTestHost();
        var nav = host.Engine.GetOrAddModule<NavigationModule>();
        // Set before any surface exists, so every build in this test runs under this setting.
        nav.buildInBackground = true;
        int changes = 0;
        nav.OnMeshChanged += () => changes++;
        // With no mesh yet there is nothing to fall back on: the first one is built when asked for.
        Meshes.Rect(0, 0, 10, 10);
        Assert.True(OnMesh(new Vector3(5, 0, 5)));
        Assert.Equal(1, changes);

        var zone = Meshes.Rect(100, 0, 110, 10);
        // No frame has been stepped since the zone was added, so the query has to answer from the
        // old mesh instead of waiting for the new one.
        Assert.False(OnMesh(new Vector3(105, 0, 5)));
        Assert.True(OnMesh(new Vector3(5, 0, 5)));
        Assert.True(FramesUntil(host, () => OnMesh(new Vector3(105, 0, 5))));
        // The condition queries the mesh on every frame while the worker runs; none of those
        // queries may start a further rebuild.
        Assert.Equal(2, changes);

        SceneObject.Destroy(zone.SceneObject);
        Assert.True(FramesUntil(host, () => !OnMesh(new Vector3(105, 0, 5))));
        Assert.True(OnMesh(new Vector3(5, 0, 5)));
        Assert.Equal(3, changes);

        // Nothing to rebuild: a frame that only checks for a stale mesh allocates nothing.
        host.Step(5);
        // The counter covers this thread alone, so allocations on other threads do not show. The
        // five steps before it let one-time work settle.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
