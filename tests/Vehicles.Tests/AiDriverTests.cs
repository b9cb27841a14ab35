/*
 * Tests the computer driver of a car: following a route, resetting to it, passing its inputs
 * through a hook, obeying brake zones and stopping at the end. Route builds the waypoints, Driver
 * puts a car with an AiDriver on them, and the tests step the host while reading position, speed
 * and waypoint counts. The last three tests call RouteMath directly and need no engine.
 */
using System.Numerics;

namespace Roamtown.Platform.Vehicles.Tests;

public class AiDriverTests
{
    /// <summary>
    /// Half the side of the square in metres. DistanceToSquare uses it too, so the route and the
    /// distance measured from it stay in step.
    /// </summary>
    private const float Half = 30f;

    // Clockwise round a 60 m square: every corner is a right turn.
    private static readonly Vector3[] Square =
    [
        new(-Half, 0, Half), new(Half, 0, Half), new(Half, 0, -Half), new(-Half, 0, -Half),
    ];

    /// <summary>
    /// Makes one child object per point and adds them in array order, which is the order the
    /// waypoint indices in the tests refer to.
    /// </summary>
    private static CarRoute Route(Vector3[] points, bool loop = true)
    {
        var o = new SceneObject("route");
        return o.AddComponent<CarRoute>(r =>
        {
            r.loop = loop;
            for (int i = 0; i < points.Length; i++)
            {
                var w = new SceneObject("wp" + i, o.Transform);
                w.Transform.Position = points[i];
                r.waypoints.Add(w);
            }
        });
    }

    /// <summary>
    /// The engine starts off, so a car that moves has been started by its driver. With heading 0 at
    /// (-30, 0, -30) the first waypoint of the square lies straight ahead.
    /// </summary>
    private static AiDriver Driver(EngineTestHost host, CarRoute route, Vector3 start, float heading = 0f, float kmh = 50f)
    {
        var car = Track.Car(host, start, heading, new CarBlueprint { EngineOn = false });
        return car.AddComponent<AiDriver>(d => { d.route = route; d.targetSpeedKmh = kmh; });
    }

    /// <summary>
    /// Distance on the ground plane from a point to the outline of the square, ignoring height. The
    /// distance to a side's line counts just while the point is alongside that side; past a corner
    /// it is the distance to the corner. For example (40, 0, 10) gives 10, and (33, 0, 34) gives
    /// the length of (3, 4), which is 5.
    /// </summary>
    private static float DistanceToSquare(Vector3 p)
    {
        float dx = MathF.Abs(MathF.Abs(p.X) - Half), dz = MathF.Abs(MathF.Abs(p.Z) - Half);
        bool onX = MathF.Abs(p.Z) <= Half, onZ = MathF.Abs(p.X) <= Half;
        if (onX && onZ) return MathF.Min(dx, dz);
        if (onX) return dx;
        if (onZ) return dz;
        return new Vector2(dx, dz).Length();
    }

    [Fact]
    public void The_driver_laps_a_square_route_in_order_and_keeps_near_it()
    {
        using var host = new EngineTestHost();
        Track.Ground();
        var route = Route(Square);
        var ai = Driver(host, route, new Vector3(-Half, 0, -Half));
        var reached = new List<int>();
        ai.OnWaypointReached += reached.Add;
        float worst = 0f, fastest = 0f;

        // 4500 frames, 75 s at 60 a second. The worst distance and the tilt are taken each frame,
        // so a brief excursion or a rollover that rights itself still counts.
        for (int i = 0; i < 75 * 60; i++)
        {
            host.Step();
            worst = MathF.Max(worst, DistanceToSquare(ai.Transform.Position));
            fastest = MathF.Max(fastest, ai.Car!.SpeedKmh);
            Assert.True(Track.Up(ai.Car) > 0.95f);
        }

        Assert.True(ai.Car!.EngineRunning);
        // Eight waypoints are two laps, enough to show that the index wraps from 3 to 0 and
        // carries on in order.
        Assert.True(reached.Count >= 8, "reached only " + reached.Count + " waypoints");
        for (int i = 0; i < reached.Count; i++) Assert.Equal(i % 4, reached[i]);
        Assert.True(worst < 8f, "strayed " + worst + " m from the route");
        // The lower bound proves the car got up to speed on the straights; the upper one allows 5
        // km/h above the 50 it aims for.
        Assert.InRange(fastest, 35f, 55f);
    }

    [Fact]
    public void Reset_to_track_puts_the_car_at_its_target_waypoint_upright_at_rest_facing_the_next()
    {
        using var host = new EngineTestHost();
        Track.Ground();
        var route = Route(Square);
        var ai = Driver(host, route, new Vector3(-Half, 0, -Half));
        // Two waypoints in, the target is no longer the first one, so a reset that simply went
        // back to the start would fail.
        Assert.True(host.RunUntil(() => ai.WaypointsReached >= 2, 40));
        // Read before the car is knocked away, because the reset must return to the waypoint it
        // was heading for then.
        int target = ai.TargetWaypoint;

        // Knocked off the track onto its side, still moving.
        var rb = ai.Car!.Rigidbody!;
        rb.Position = new Vector3(60, 1, 60);
        rb.Rotation = Quat.Euler(0, 0, 90);
        rb.Velocity = new Vector3(5, 0, 0);
        host.Step(5);
        ai.ResetToTrack();

        var at = Square[target];
        // The remainder makes waypoint 0 follow waypoint 3 on the loop.
        var next = Square[(target + 1) % 4];
        Assert.Equal(at.X, ai.Transform.Position.X, 2);
        Assert.Equal(at.Z, ai.Transform.Position.Z, 2);
        // Height is checked as a range because the reset sets the car down with a small lift above
        // the ground.
        Assert.InRange(ai.Transform.Position.Y, 0f, 0.5f);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        // A dot product above 0.999 means facing within about 2.6 degrees of the next waypoint.
        Assert.True(Vector3.Dot(ai.Transform.Forward, Vector3.Normalize(next - at)) > 0.999f);

        // And it drives on from there.
        int before = ai.WaypointsReached;
        Assert.True(host.RunUntil(() => ai.WaypointsReached >= before + 2, 30));
        Assert.True(Track.Up(ai.Car) > 0.95f);
    }

    [Fact]
    public void Reset_to_track_uses_the_content_ground_snap()
    {
        using var host = new EngineTestHost();
        Track.Ground();
        var ai = Driver(host, Route(Square), new Vector3(-Half, 0, -Half));
        // The odd offset marks the result: if the delegate were skipped, X would not be shifted by
        // 1. The lift is added after the snap, hence 2 + resetLift in Y.
        ai.SnapToGround = p => p + new Vector3(1, 2, 0);

        ai.ResetToTrack();

        Assert.Equal(Square[0] + new Vector3(1, 2 + ai.resetLift, 0), ai.Transform.Position);
    }

    [Fact]
    public void The_behaviour_hook_shapes_the_inputs_the_car_gets()
    {
        using var host = new EngineTestHost();
        Track.Ground();
        var ai = Driver(host, Route(Square), new Vector3(-Half, 0, -Half));
        var hook = new NoGasHook();
        ai.BehaviourHook = hook;

        host.StepSeconds(3);

        // Shows that the driver kept asking for gas through the 3 s. Without this, a driver that
        // did nothing would also pass the speed check.
        Assert.True(hook.Calls > 100);
        Assert.True(ai.Car!.SpeedKmh < 0.5f);
        Assert.Equal(0f, ai.Car.GasInput);
    }

    [Fact]
    public void A_car_with_its_input_switch_off_does_not_respond_to_its_driver_and_a_disabled_driver_lets_go()
    {
        using var host = new EngineTestHost();
        Track.Ground();
        var ai = Driver(host, Route(Square), new Vector3(-Half, 0, -Half));
        var car = ai.Car!;
        car.CanControl = false;
        host.StepSeconds(3);
        Assert.True(car.SpeedKmh < 0.5f);
        // The driver still presses the pedal; it is the car that drops the input while CanControl
        // is false.
        Assert.True(ai.Gas > 0f);

        car.CanControl = true;
        host.StepSeconds(3);
        Assert.True(car.SpeedKmh > 10f);

        ai.Enabled = false;
        // Checked with no frame stepped in between, so disabling the driver must clear the source
        // and the gas at once.
        Assert.Null(car.InputSource);
        Assert.Equal(0f, car.GasInput);
    }

    [Fact]
    public void The_driver_slows_for_a_brake_zone_and_stops_at_the_end_of_an_open_route()
    {
        using var host = new EngineTestHost();
        Track.Ground();
        var route = Route([new Vector3(0, 0, 0), new Vector3(0, 0, 150)], loop: false);
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(0, 0, 90);
        // 20 m long and placed at z = 90, the zone reaches from 80 to 100, the stretch measured as
        // inside below.
        zone.AddComponent<BrakeZone>(z => { z.size = new Vector3(10, 6, 20); z.targetSpeedKmh = 20f; });
        var ai = Driver(host, route, new Vector3(0, 0, -60));

        float before = 0f, inside = 0f;
        for (int i = 0; i < 60 * 40 && !ai.Finished; i++)
        {
            host.Step();
            float z = ai.Transform.Position.Z;
            // Speeds between z = 60 and 80 are left out of both figures, since the car may be
            // braking for the zone there.
            if (z < 60f) before = MathF.Max(before, ai.Car!.SpeedKmh);
            else if (z is > 80f and < 100f) inside = MathF.Max(inside, ai.Car!.SpeedKmh);
        }
        Assert.True(before > 40f, "never got going: " + before);
        Assert.InRange(inside, 5f, 26f);

        Assert.True(ai.Finished);
        // Finished can be set while the car is still rolling, so standstill is awaited before the
        // stopping point is compared with the end at z = 150.
        Assert.True(host.RunUntil(() => ai.Car!.SpeedKmh < 0.5f, 10));
        Assert.InRange(ai.Transform.Position.Z, 140f, 160f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, -1f, 180f)]
    public void Heading_error_is_positive_to_the_right(float x, float y, float z, float expected)
    {
        float angle = RouteMath.HeadingError(Vector3.Zero, Vector3.UnitZ, new Vector3(x, y, z) * 10f);
        // A target straight behind is as far to the left as to the right, so the sign of 180 is
        // not tested.
        Assert.Equal(expected, MathF.Abs(expected) == 180f ? MathF.Abs(angle) : angle, 3);
    }

    [Theory]
    [InlineData(0f, 50f)]
    [InlineData(45f, 35f)]
    [InlineData(90f, 20f)]
    [InlineData(135f, 20f)]
    public void Corner_speed_falls_from_cruising_to_the_corner_speed_at_a_right_angle(float angle, float expected)
    {
        // At 45 degrees, half of a right angle, half of the 30 km/h difference is gone: 50 - 15 =
        // 35. Sharper corners stay at 20.
        Assert.Equal(expected, RouteMath.CornerSpeed(50f, 20f, angle), 3);
    }

    [Fact]
    public void Approach_speed_is_the_speed_that_brakes_to_the_limit_over_the_distance()
    {
        // From 20 m/s at 5 m/s² a car needs 30 m to come down to 10 m/s.
        Assert.Equal(20f, RouteMath.ApproachSpeed(10f, 30f, 5f), 3);
        // A negative distance, with the point already passed, gives the limit itself rather than
        // the root of a smaller number.
        Assert.Equal(10f, RouteMath.ApproachSpeed(10f, -5f, 5f), 3);
        // Arriving along +Z and leaving towards +X is a right angle; the climb of 5 does not
        // change it.
        Assert.Equal(90f, RouteMath.CornerAngle(new Vector3(0, 0, -10), Vector3.Zero, new Vector3(10, 5, 0)), 3);
    }

    /// <summary>
    /// Takes away the gas and passes brake and steering through unchanged, so a car that stays put
    /// does so for lack of gas.
    /// </summary>
    private sealed class NoGasHook : IAIDriverBehaviourHook
    {
        public int Calls;

        public float ModifyGas(float gas)
        {
            Calls++;
            return 0f;
        }

        public float ModifyBrake(float brake) => brake;

        public float ModifySteer(float steer) => steer;
    }
}
