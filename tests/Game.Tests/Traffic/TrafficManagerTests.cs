/*
 * Runs TrafficManager in a stepped EngineTestHost and checks where cars appear, when they are
 * solid, and how they leave. World builds the scene these tests share: one straight lane, a player
 * at the origin and a manager that is configured while inactive, then switched on and stepped. A
 * test then moves the player, a camera or a course, steps the host on and reads m.Active. Lane
 * distance s is x + 200 on the way out, so expected positions can be worked out by hand.
 */
using System.Numerics;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Tests.Traffic;

public class TrafficManagerTests
{
    private const int CarLayer = 10;

    /// <summary>A lane along +x from x = -200 to 200 through the player at the origin; cars come from "t_car".</summary>
    private static (TrafficManager m, LanePath lane, SceneObject player) World(EngineTestHost host, Action<TrafficManager>? init = null, bool loop = false)
    {
        Assets.RegisterPrefab("t_car", o =>
        {
            o.Layer = CarLayer;
            o.AddComponent<TrafficVehicle>();
            o.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.8f, 1.4f, 4f));
        });
        var lane = LanePathTests.Lane(loop, new Vector3(-200, 0, 0), new Vector3(200, 0, 0));
        var player = new SceneObject("player");
        // Created inactive so that the manager is switched on with its lanes, prefabs and mask
        // already in place.
        var o = new SceneObject("traffic", null, active: false);
        var m = o.AddComponent<TrafficManager>(t =>
        {
            t.player = player;
            t.lanes = [lane];
            t.prefabs = ["t_car"];
            t.spacing = 10f;
            t.windowBack = 300f;
            t.windowFront = 300f;
            t.spawnBudgetPerTick = 50;
            t.prewarmPerPrefab = 2;
            // Layer 12 is in the mask beside the cars' own layer so that a test can put a blocking
            // volume there. init runs after these defaults, so a test's own values win.
            t.vehicleMask = 1 << CarLayer | 1 << 12;
            init?.Invoke(t);
        });
        o.SetActive(true);
        host.Step(2);
        return (m, lane, player);
    }

    /// <summary>
    /// Rounded to whole metres and sorted, so a comparison depends neither on float noise nor on
    /// the order in which cars were spawned.
    /// </summary>
    private static float[] Xs(TrafficManager m) => m.Active.Select(c => MathF.Round(c.Transform.Position.X)).OrderBy(x => x).ToArray();

    /// <summary>
    /// With spacing 10 the grid falls on whole tens of x, so 50 and 90 lie exactly on the ring's
    /// edges and must be filled, while the next places, 40 and 100, must stay empty. A move time
    /// scale of 0 keeps the cars standing where they appeared.
    /// </summary>
    [Fact]
    public void Cars_appear_on_the_grid_within_the_ring_its_edges_included_and_never_beyond()
    {
        using var host = new EngineTestHost();
        var (m, _, _) = World(host, t => t.moveTimeScale = 0f);
        host.StepSeconds(0.25);
        Assert.Equal([-90f, -80f, -70f, -60f, -50f, 50f, 60f, 70f, 80f, 90f], Xs(m));
        Assert.All(m.Active, c => Assert.True(c.Transform.IsChildOf(m.Transform)));
    }

    [Fact]
    public void Cars_near_the_player_are_solid_and_far_ones_out_of_the_physics_world_until_he_comes_near()
    {
        using var host = new EngineTestHost();
        var (m, _, player) = World(host, t =>
        {
            t.moveTimeScale = 0f;
            t.solidRadius = 65f;
        });
        host.StepSeconds(0.25);
        bool SolidAt(float x) => m.Active.Single(c => MathF.Round(c.Transform.Position.X) == x).Solid;
        // A ray from 5 m above the lane straight down, on the car layer alone. It asks the physics
        // world itself, so the Solid flag and the collider's real state are checked against each
        // other.
        bool Hit(float x) => PhysicsWorld.Raycast(new Vector3(x, 5f, 0f), -Vector3.UnitY, out _, 10f, 1 << CarLayer);
        Assert.True(SolidAt(60f) && Hit(60f));
        Assert.False(SolidAt(90f) || Hit(90f));

        // Walking up to the far ones, then back: solid within the radius, and kept solid until the margin is passed.
        player.Transform.Position = new Vector3(30f, 0f, 0f);
        // From x = 30 the car at 90 is 60 m away, inside the solid radius of 65.
        host.StepSeconds(0.5);
        Assert.True(SolidAt(90f) && Hit(90f));
        player.Transform.Position = new Vector3(90f - 65f - TrafficManager.SolidMargin / 2f, 0f, 0f);
        host.StepSeconds(0.5);
        Assert.True(SolidAt(90f));
        // One metre past radius plus margin. The band between the two keeps a car from flipping
        // between solid and not solid when the player hovers around the radius.
        player.Transform.Position = new Vector3(90f - 65f - TrafficManager.SolidMargin - 1f, 0f, 0f);
        host.StepSeconds(0.5);
        Assert.False(SolidAt(90f) || Hit(90f));
    }

    [Fact]
    public void No_car_appears_where_a_camera_sees_it_nor_on_a_blocking_trigger_nor_past_the_cap()
    {
        using var host = new EngineTestHost();
        // Looking along +x from the player: the whole east half of the ring is in view.
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.SetPositionAndRotation(new Vector3(0, 1.5f, 0), Quat.AngleAxis(90f, Vector3.UnitY));
        // A trigger on layer 12, which the manager's mask includes. It sits on the grid place at x
        // = -70, the one missing from the west half below.
        var volume = new SceneObject("volume") { Layer = 12 };
        volume.Transform.Position = new Vector3(-70, 0.6f, 0);
        volume.AddComponent<SphereCollider>(s => { s.Radius = 1f; s.IsTrigger = true; });
        var (m, _, _) = World(host, t => t.moveTimeScale = 0f);
        host.StepSeconds(0.25);
        Assert.Equal([-90f, -80f, -60f, -50f], Xs(m));

        // A camera that does not draw the car layers does not count.
        cam.cullingMask = new LayerMask(1 << 3);
        using var host2 = new EngineTestHost();
        var cam2 = new SceneObject("cam").AddComponent<Camera>();
        cam2.Transform.SetPositionAndRotation(new Vector3(0, 1.5f, 0), Quat.AngleAxis(90f, Vector3.UnitY));
        cam2.cullingMask = new LayerMask(1 << 3);
        // The ring offers ten places, so a count of three shows the cap at work. The further
        // second of stepping gives later ticks the chance to exceed it.
        var (m2, _, _) = World(host2, t =>
        {
            t.moveTimeScale = 0f;
            t.vehicleRenderLayers = 1 << CarLayer;
            t.maxVehicles = 3;
        });
        host2.StepSeconds(0.25);
        Assert.Equal(3, m2.Active.Count);
        host2.StepSeconds(1);
        Assert.Equal(3, m2.Active.Count);
    }

    /// <summary>
    /// With a cap of one, the returned car has to make room before another can be placed, so a
    /// single object can be followed through return and reuse.
    /// </summary>
    [Fact]
    public void A_car_past_the_despawn_radius_goes_back_to_the_pool_and_is_rented_again()
    {
        using var host = new EngineTestHost();
        var (m, _, player) = World(host, t =>
        {
            t.moveTimeScale = 0f;
            t.maxVehicles = 1;
        });
        host.StepSeconds(0.25);
        var car = Assert.Single(m.Active);
        float x = car.Transform.Position.X;
        // Taken while the one car is out. A return followed by a rent must leave this number
        // unchanged.
        int pooled = m.CarPool!.Count;
        // Exactly at the despawn radius it stays.
        player.Transform.Position = new Vector3(x - 120f, 0, 0);
        host.StepSeconds(0.25);
        Assert.Same(car, Assert.Single(m.Active));
        // Left on deliberately: a block that survived the pool would hold the reused car in its
        // new place.
        car.AddExternalBlock("held when it left");
        player.Transform.Position = new Vector3(x - 120.5f, 0, 0);
        host.StepSeconds(0.25);
        // Returned in the same tick and rented again (the pool is a stack) for a place in the new ring.
        var again = Assert.Single(m.Active);
        Assert.Same(car, again);
        Assert.NotEqual(x, again.Transform.Position.X);
        Assert.Equal(pooled, m.CarPool.Count);
        // State from the earlier trip must be gone: neither the old leader nor the old holder may
        // carry over.
        Assert.Null(again.leader);
        Assert.False(again.ExternalBlocked);
    }

    [Fact]
    public void Leaders_follow_the_lane_order_and_the_last_car_of_a_loop_follows_the_first()
    {
        using var host = new EngineTestHost();
        var (m, lane, _) = World(host, t => t.moveTimeScale = 0f, loop: true);
        host.StepSeconds(0.45);
        var cars = m.CarsOn(lane);
        Assert.True(cars.Count >= 4);
        // The list runs in driving order, so the car ahead is the next index. The last has no next
        // one and wraps to index 0 because the lane is a loop.
        for (int i = 0; i + 1 < cars.Count; i++) Assert.Same(cars[i + 1], cars[i].leader);
        Assert.Same(cars[0], cars[^1].leader);
    }

    [Fact]
    public void A_cleared_course_empties_its_lanes_out_of_view_and_fills_them_again_when_released()
    {
        using var host = new EngineTestHost();
        var (m, lane, _) = World(host);
        host.StepSeconds(0.25);
        Assert.NotEmpty(m.Active);
        // This course crosses the lane at the origin with a radius of 10. The cars stand 50 m or
        // more from it at first, yet they must all go: a touched lane is emptied whole, not just
        // near the crossing.
        var course = TrafficCourse.Request([new Vector3(0, 0, -20), new Vector3(0, 0, 20)], 10f);
        host.StepSeconds(0.25);
        Assert.Empty(m.Active);
        // The longer wait shows that spawning stays off for as long as the course is held, not
        // just in the tick that emptied the lane.
        host.StepSeconds(2);
        Assert.Empty(m.Active);
        // A course elsewhere leaves the lane alone.
        course.Release();
        // The lane runs at z = 0, so this course passes 50 m from it, well outside its radius of
        // 10.
        var away = TrafficCourse.Request([new Vector3(0, 0, 50), new Vector3(10, 0, 50)], 10f);
        host.StepSeconds(0.25);
        Assert.NotEmpty(m.Active);
        away.Release();
        // Active is static and shared by whatever runs next, so both requests have to be released
        // here.
        Assert.Empty(TrafficCourse.Active);
    }

    [Fact]
    public void Cars_reaching_the_end_of_an_open_lane_leave_there_unseen()
    {
        using var host = new EngineTestHost();
        var (m, lane, player) = World(host, t =>
        {
            // The player is about to stand 700 m from the lane's end. The large radius keeps
            // distance from removing the cars, so the lane's end is what does it.
            t.despawnRadius = 1000f;
            t.maxVehicles = 2;
        });
        host.StepSeconds(0.25);
        var first = m.Active.ToList();
        Assert.Equal(2, first.Count);
        // Far from the lane, so nothing new comes; a camera watches the lane's end.
        player.Transform.Position = new Vector3(-500, 0, 0);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.SetPositionAndRotation(new Vector3(150, 3, 0), Quat.AngleAxis(90f, Vector3.UnitY));
        // Puts the cars at s = 398 and 388 of 400, that is x = 198 and 188, both in front of the
        // camera at 150.
        foreach (var c in first) c.s = lane.Length - 2f - 10f * first.IndexOf(c);
        host.StepSeconds(3);
        Assert.Equal(first, m.Active.OrderByDescending(c => c.s));
        // The front one leaves; the one queued behind it moves up to the end and leaves too.
        cam.Enabled = false;
        host.StepSeconds(8);
        Assert.Empty(m.Active);
        Assert.All(first, c => Assert.False(c.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Runs with and without a TrafficFade on the prefab, since a car that fades needs extra time
    /// before it is back in the pool. Both must end the same way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_watched_at_the_end_of_an_open_lane_goes_after_a_wait_so_a_driver_behind_it_is_not_held_for_good(bool fades)
    {
        using var host = new EngineTestHost();
        Assets.RegisterPrefab("t_car_fade", o =>
        {
            o.Layer = CarLayer;
            o.AddComponent<TrafficVehicle>();
            o.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.8f, 1.4f, 4f));
            o.AddComponent<TrafficFade>();
        });
        var (m, lane, player) = World(host, t =>
        {
            t.despawnRadius = 1000f;
            t.maxVehicles = 1;
            if (fades) t.prefabs = ["t_car_fade"];
        });
        host.StepSeconds(0.25);
        var car = Assert.Single(m.Active);
        player.Transform.Position = new Vector3(-500, 0, 0);
        // The camera of a driver right behind it: it sees the car the whole time.
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.SetPositionAndRotation(new Vector3(185, 2, 0), Quat.AngleAxis(90f, Vector3.UnitY));
        // One metre short of the end, at x = 199, which is 14 m in front of the camera.
        car.s = lane.Length - 1f;
        // Stops a second before the patience runs out, so the car must still be there.
        host.StepSeconds(TrafficManager.LaneEndPatienceSeconds - 1f);
        Assert.Same(car, Assert.Single(m.Active));
        Assert.True(car.SceneObject.ActiveSelf);
        // Together the two waits come to the patience plus the fade plus one second, enough for
        // the fading car as well as the plain one.
        host.StepSeconds(TrafficManager.CourseFadeSeconds + 2f);
        Assert.Empty(m.Active);
        Assert.False(car.SceneObject.ActiveSelf);
    }
}
