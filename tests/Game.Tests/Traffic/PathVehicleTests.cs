/*
 * Checks vehicles that follow a chain of waypoints, and the parts that slow or stop them. Helpers
 * build a straight path along z and a rail vehicle from follower, avoidance and control. The rail
 * tests start the car from a node, put obstacles ahead or call the front trigger directly, and
 * read the target speed or the block flag. The bicycle tests cover steering and speed limits, then
 * the switch between physics riding and the path by distance to the player.
 */
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Tests.Traffic;

public class PathVehicleTests
{
    private static PathContainer Path(int count, float spacing = 10f)
    {
        var o = new SceneObject("path");
        var path = o.AddComponent<PathContainer>();
        for (int i = 0; i < count; i++)
        {
            var w = new SceneObject("Waypoint " + i, o.Transform);
            w.Transform.Position = new Vector3(0, 0, i * spacing);
        }
        return path;
    }

    /// <summary>
    /// The components are added while the object is inactive, so they wake together with their
    /// settings made and their siblings present.
    /// </summary>
    private static (AIVehicleControl car, PathFollower follower, RailCarAvoidance avoid) Vehicle()
    {
        var o = new SceneObject("vehicle", null, active: false);
        var f = o.AddComponent<PathFollower>(p => p.speed = 5f);
        var a = o.AddComponent<RailCarAvoidance>(r => r.obstacleMask = 1 << 3);
        var c = o.AddComponent<AIVehicleControl>();
        o.SetActive(true);
        return (c, f, a);
    }

    /// <summary>
    /// Waypoint 7 is the last of eight, so the one after it wraps to 0. Waypoint 2 leads to 3
    /// despite the spaces around its name, and a node that is no waypoint starts the car at 0.
    /// </summary>
    [Theory]
    [InlineData(7, "Waypoint 7", 0)]
    [InlineData(2, " Waypoint 2 ", 3)]
    [InlineData(-1, "Spawn", 0)]
    public void A_vehicle_starts_at_the_waypoint_after_its_node(int waypoint, string name, int index)
    {
        using var host = new EngineTestHost();
        var path = Path(8);
        var (car, follower, _) = Vehicle();
        var node = waypoint >= 0 ? path.GetWaypoint(waypoint)! : new SceneObject("x", path.Transform).Transform;
        node.SceneObject.Name = name;
        // The path is refreshed after the node is added or renamed, so ActivateCar works with the
        // new state.
        path.Refresh();
        host.Step(1);
        car.ActivateCar(node);
        Assert.Equal(index, follower.startIndex);
        Assert.True(follower.IsMoving);
        // Waypoints are 10 m apart, so index 3 must place the car at z = 30.
        Assert.Equal(index * 10f, car.Transform.Position.Z, 3);
    }

    [Fact]
    public void Avoidance_stops_for_an_obstacle_inside_the_braking_start_and_runs_free_on_a_clear_way()
    {
        using var host = new EngineTestHost();
        var (_, _, avoid) = Vehicle();
        host.Step(1);
        Assert.Equal(5f, avoid.TargetSpeed());
        var wall = new SceneObject("car ahead") { Layer = 3 };
        // With a 1 m cube centred at 6.5, the near face is 6 m from the vehicle's origin.
        wall.Transform.Position = new Vector3(0, 0.5f, 1f + 5f + 0.5f);
        wall.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        Assert.Equal(0f, avoid.TargetSpeed());
        // The block is set before the wall goes, so the second zero can come only from the flag.
        avoid.SetExternalBlock(true);
        wall.SetActive(false);
        Assert.Equal(0f, avoid.TargetSpeed());
    }

    [Fact]
    public void A_pedestrian_in_the_front_trigger_holds_the_vehicle_at_least_a_quarter_second_and_its_own_parts_never()
    {
        using var host = new EngineTestHost();
        var path = Path(8);
        var (car, follower, avoid) = Vehicle();
        var front = new SceneObject("front", car.Transform);
        var trigger = front.AddComponent<FrontCarTrigger>();
        host.Step(1);
        car.ActivateCar(path.GetWaypoint(0)!);
        var ped = new SceneObject("walker") { Tag = GameTags.Pedestrian };
        var pedCollider = ped.AddComponent<CapsuleCollider>();
        trigger.OnTriggerEnter(pedCollider);
        Assert.True(avoid.externalBlocked);
        host.StepSeconds(0.1);
        // The walker leaves after 0.1 s. The hold is still on at 0.2 s and gone at 0.3 s, on
        // either side of the quarter second.
        trigger.OnTriggerExit(pedCollider);
        Assert.True(avoid.externalBlocked);
        host.StepSeconds(0.1);
        Assert.True(avoid.externalBlocked);
        host.StepSeconds(0.1);
        Assert.False(avoid.externalBlocked);

        // The part hangs under the car itself, so its entry must neither set the block nor leave
        // the trigger holding.
        var own = new SceneObject("own part", car.Transform) { Tag = GameTags.VehicleCollider };
        trigger.OnTriggerEnter(own.AddComponent<BoxCollider>());
        Assert.False(avoid.externalBlocked);
        Assert.False(trigger.Holding);
        _ = follower;
    }

    [Fact]
    public void The_bicycle_steers_by_pure_pursuit_and_limits_its_speed_by_what_is_ahead()
    {
        using var host = new EngineTestHost();
        var o = new SceneObject("bike");
        o.AddComponent<Rigidbody>();
        var d = o.AddComponent<BicycleAIDriver>(b => b.obstacleMask = 1 << 3);
        host.Step(1);
        Assert.Equal(0f, d.PursuitSteer(0f, 10f));
        // The result is in radians, hence the conversion. The tangent of 27.47° is about 0.52,
        // with the target square to the side where the sine is 1.
        Assert.Equal(27.47f, d.PursuitSteer(90f, 10f) * MathUtil.Rad2Deg, 1);
        var wall = new SceneObject("wall") { Layer = 3 };
        // The near face is 3.7 m from the bike's origin but counts as 3 m ahead, as the distance
        // is measured from 0.7 m in front of the origin.
        wall.Transform.Position = new Vector3(0, 0.5f, 3f + 0.5f + 0.7f);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(4f, 2f, 1f));
        // Range 2 + 1.2 × max(v, 1) = 6.2 at 3.5 m/s; an obstacle 3 m ahead allows 12 × (3 − 2) / 4.2.
        Assert.Equal(12f * 1f / 4.2f, d.LeaderLimitedSpeed(3.5f), 1);
    }

    [Fact]
    public void A_held_bicycle_brakes_to_a_stop_and_the_switch_to_its_path_is_at_45_metres()
    {
        using var host = new EngineTestHost();
        var path = Path(12, 8f);
        var player = new SceneObject("player");
        var o = new SceneObject("bike", null, active: false);
        o.Transform.Position = new Vector3(0, 0, 8f);
        // There is no floor in this scene, so gravity would pull the bike down and spoil the
        // distances.
        var rb = o.AddComponent<Rigidbody>(r => r.UseGravity = false);
        o.AddComponent<BoxCollider>();
        var f = o.AddComponent<PathFollower>(p =>
        {
            p.pathContainer = path;
            p.speed = 4f;
        });
        var d = o.AddComponent<BicycleAIDriver>(b => b.path = path);
        var lod = o.AddComponent<TrafficHybridLOD>(l => l.player = player);
        o.SetActive(true);
        player.Transform.Position = new Vector3(30f, 0, 8f);
        host.Step(3);
        Assert.False(lod.OnRail);
        host.StepSeconds(2);
        Assert.True(d.Speed > 3f);
        d.SetExternalBlock(true);
        // Read after the block is set but before any step, so it is the speed at which braking
        // begins; 0.2 s should take off 1.2 m/s.
        float v = d.Speed;
        host.StepSeconds(0.2);
        // Braking at 6 m/s² for 0.2 s.
        Assert.InRange(d.Speed, v - 6f * 0.2f - 0.15f, v - 6f * 0.2f + 0.15f);
        // From about 4 m/s, braking at 6 m/s² takes under 0.7 s, so two seconds are ample.
        host.StepSeconds(2);
        Assert.Equal(0f, d.Speed, 2);
        // Standing still: exactly 45 m is the physics ride, 45.1 m the path.
        player.Transform.Position = o.Transform.Position + new Vector3(45f, 0, 0);
        host.Step(2);
        Assert.False(lod.OnRail);
        player.Transform.Position = o.Transform.Position + new Vector3(45.1f, 0, 0);
        host.Step(2);
        Assert.True(lod.OnRail);
        Assert.True(f.IsMoving);
        _ = rb;
    }
}
