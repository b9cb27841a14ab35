/*
 * Drives TrafficVehicle by hand, without a manager, to check its car-following, holding, lane-end
 * and steering behaviour. Straight and Car set up a lane along +z and a car at a given distance
 * and speed; a test links cars through leader and Run steps them at 60 Hz. Because the lane starts
 * at the origin, s is also the expected z of the body. Acceleration can be asked for on its own,
 * which lets a test check a decision before any step has changed the car.
 */
using System.Numerics;
using Roamtown.Game.Traffic;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Traffic;

public class TrafficVehicleTests
{
    /// <summary>
    /// A limit of 0 means no limit: the free-road test below reaches 10 m/s on such a lane. A loop
    /// closes by driving back to the start, so its length is twice the one given.
    /// </summary>
    internal static LanePath Straight(float length = 1000f, bool loop = false, float limit = 0f)
    {
        var lane = LanePathTests.Lane(loop, Vector3.Zero, new Vector3(0, 0, length));
        lane.speedLimit = limit;
        return lane;
    }

    internal static TrafficVehicle Car(LanePath lane, float s, float v, float v0 = 10f)
    {
        var o = new SceneObject("car");
        var car = o.AddComponent<TrafficVehicle>();
        // The speeds are set after placing, so the test's values are the ones that stand.
        car.PlaceOn(lane, s);
        car.v = v;
        car.v0 = v0;
        return car;
    }

    /// <summary>
    /// Cars are stepped in the order given, and callers name a leader before its follower, so the
    /// follower reacts to where the leader is now. The scale shortens the time step and leaves the
    /// number of steps as it is.
    /// </summary>
    private static void Run(float seconds, float scale, params TrafficVehicle[] cars)
    {
        const float dt = 1f / 60f;
        for (int i = 0; i < (int)(seconds / dt); i++)
            foreach (var c in cars) c.Step(dt * scale);
    }

    [Fact]
    public void On_a_free_road_a_car_settles_at_its_desired_speed_and_covers_the_scaled_distance()
    {
        using var host = new EngineTestHost();
        var car = Car(Straight(), 0f, 0f, v0: 10f);
        Run(120f, 0.6f, car);
        Assert.InRange(car.v, 9.8f, 10f);
        float s = car.s;
        Run(1f, 0.6f, car);
        // One second at scale 0.6 is 0.6 s of driving: 9.8 to 10 m/s gives 5.88 to 6 m.
        Assert.InRange(car.s - s, 5.88f, 6f);
        // The lane's limit caps it.
        var capped = Car(Straight(limit: 7f), 0f, 0f, v0: 10f);
        Run(60f, 1f, capped);
        Assert.Equal(7f, capped.v, 1);
        Assert.True(Vector3.Distance(new Vector3(0, 0, capped.s), capped.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_standing_car_moved_by_something_else_is_put_back_on_its_lane_and_a_driving_one_keeps_to_it()
    {
        using var host = new EngineTestHost();
        var lane = Straight();
        var standing = Car(lane, 50f, 0f, v0: 0f);
        var driving = Car(lane, 200f, 8f);
        Run(1f, 1f, standing, driving);
        // It only writes its pose when the pose changes: one moved from outside must not be left where it was put.
        foreach (var c in new[] { standing, driving })
            c.Transform.SetPositionAndRotation(c.Transform.Position + new Vector3(3f, 0f, 0f), Quat.AngleAxis(90f, Vector3.UnitY));
        // A single step, so the position must be restored at once. The heading is allowed to take
        // longer.
        Run(1f / 60f, 1f, standing, driving);
        foreach (var c in new[] { standing, driving })
            Assert.True(Vector3.Distance(new Vector3(0, 0, c.s), c.Transform.Position) < 1e-3f, c.Name + " at " + c.Transform.Position + ", its lane at " + c.s);
        // Turned away, it turns back towards its lane at its yaw rate rather than snapping or staying.
        Run(3f, 1f, standing, driving);
        // A quarter turn at 200 degrees a second takes 0.45 s, well within the three seconds run.
        Assert.True(Vector3.Dot(driving.Transform.Forward, Vector3.UnitZ) > 0.999f, "driving faces " + driving.Transform.Forward);
    }

    [Fact]
    public void A_follower_stops_its_standstill_gap_behind_a_standing_leader_and_brakes_hard_when_closing_fast()
    {
        using var host = new EngineTestHost();
        var lane = Straight();
        var leader = Car(lane, 100f, 0f, v0: 0f);
        var follower = Car(lane, 0f, 10f);
        follower.leader = leader;
        Run(60f, 1f, leader, follower);
        // s marks the middle of a car, so half of each length comes off the distance between the
        // two.
        float bumperGap = leader.s - follower.s - (leader.length + follower.length) / 2f;
        Assert.InRange(bumperGap, follower.s0 - 0.05f, follower.s0 + 1f);
        Assert.True(follower.v < 0.05f);

        // 12 m/s with 3 m to a standing car: the clamp is -2b.
        var close = Car(lane, 300f, 12f);
        // Middles 7 m apart less one car length of 4 leaves the 3 m. Stopping in that would take
        // 12² / (2 × 3) = 24 m/s², so the clamp decides the result.
        close.leader = Car(lane, 300f + 7f, 0f, v0: 0f);
        Assert.Equal(-2f * close.b, close.Acceleration());
        // A car behind a faster leader far ahead accelerates.
        var calm = Car(lane, 500f, 5f);
        calm.leader = Car(lane, 600f, 10f);
        Assert.True(calm.Acceleration() > 0f);
    }

    [Fact]
    public void A_car_too_fast_to_stop_behind_a_standing_one_stops_at_its_bumper_and_never_in_it()
    {
        using var host = new EngineTestHost();
        var lane = Straight();
        var standing = Car(lane, 20f, 0f, v0: 0f);
        // One car length and 3 m behind the standing car. At 14 m/s a stop would need about 33
        // m/s², so braking alone cannot do it and the position itself has to be held at the
        // minimum gap.
        var fast = Car(lane, 20f - 4f - 3f, 14f, v0: 14f);
        fast.leader = standing;
        Run(5f, 1f, standing, fast);
        Assert.Equal(TrafficVehicle.MinBumperGap, standing.s - fast.s - 4f, 3);
        Assert.Equal(0f, fast.v);
    }

    [Fact]
    public void On_a_loop_the_gap_goes_the_short_way_round()
    {
        using var host = new EngineTestHost();
        var loop = Straight(100f, loop: true);
        // The loop is 200 m (there and back); the leader at 195 is 190 ahead or 10 behind: 10 counts.
        var car = Car(loop, 5f, 8f);
        car.leader = Car(loop, 195f, 0f, v0: 0f);
        // Were the gap taken as 190 m, the car would see a nearly free road and speed up from 8
        // towards 10, so clear braking proves that the wrap was applied.
        Assert.True(car.Acceleration() < -1f);
    }

    [Fact]
    public void A_held_car_brakes_at_its_comfortable_rate_comes_to_rest_and_moves_again_only_when_every_holder_lets_go()
    {
        using var host = new EngineTestHost();
        var lane = Straight();
        var fast = Car(lane, 0f, 8f);
        var crawl = Car(lane, 50f, 0.04f);
        object sensor = new(), junction = new();
        fast.AddExternalBlock(sensor);
        fast.AddExternalBlock(junction);
        // Null is accepted as a holder and blocks like any other.
        crawl.AddExternalBlock(null);
        Assert.Equal(-fast.b, fast.Acceleration());
        Assert.Equal(0f, crawl.Acceleration());
        Run(5f, 1f, fast, crawl);
        Assert.Equal(0f, fast.v);
        // A crawl is not kept up: it would creep into what holds it.
        Assert.Equal(0f, crawl.v);
        float rest = crawl.s;
        Run(60f, 1f, crawl);
        // Compared exactly, over a full minute: even a tiny drift per step would show up here.
        Assert.Equal(rest, crawl.s);
        fast.RemoveExternalBlock(sensor);
        // Holders are kept apart by object, so the junction still holds the car after the sensor
        // has let go.
        Assert.True(fast.ExternalBlocked);
        fast.RemoveExternalBlock(junction);
        Assert.False(fast.ExternalBlocked);
        Assert.True(fast.Acceleration() > 0f);
    }

    [Fact]
    public void A_car_at_the_end_of_an_open_lane_stands_there_and_the_one_behind_stops_its_gap_short()
    {
        using var host = new EngineTestHost();
        var lane = Straight(50f);
        var end = Car(lane, 45f, 6f, v0: 6f);
        var behind = Car(lane, 20f, 6f, v0: 6f);
        behind.leader = end;
        Run(30f, 1f, end, behind);
        // No leader is set for this car. The lane's end alone stops it, with its middle exactly on
        // the last point.
        Assert.Equal(50f, end.s, 3);
        Assert.Equal(0f, end.v);
        Assert.InRange(50f - behind.s - (end.length + behind.length) / 2f, behind.s0 - 0.05f, behind.s0 + 0.5f);
    }

    [Fact]
    public void The_body_turns_towards_the_lane_at_its_yaw_rate()
    {
        using var host = new EngineTestHost();
        var lane = LanePathTests.Lane(false, Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 10));
        var car = Car(lane, 9f, 0f);
        // Set to face +z first, so the yaw measured afterwards is the turn of this one step.
        car.Transform.Rotation = Quaternion.Identity;
        car.v = 0f;
        // Looking 3 m ahead from s = 9 points into the right turn; 200 deg/s × 0.05 s is the most one step turns.
        car.Step(0.05f);
        float yaw = Quat.ToEuler(car.Transform.Rotation).Y;
        // With straight legs the point ahead lies 2 m across and 1 m on, a yaw of about 63
        // degrees. That is far more than 10, so the rate limit sets the result and not the target.
        Assert.InRange(yaw, 9.9f, 10.1f);
    }
}
