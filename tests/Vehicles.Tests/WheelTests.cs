/*
 * Runs a box car in a stepped physics host and checks what its wheels report in three states: at
 * rest, rolling and airborne. Each test creates its own host, builds the scene through Track, sets
 * inputs and then steps, because wheel readings are compared only after the simulation has
 * advanced. Expected values come from geometry and basic mechanics, with tolerances for solver
 * noise.
 */
using System.Numerics;
using Roamtown.Platform.Physics;

namespace Roamtown.Platform.Vehicles.Tests;

public class WheelTests
{
    [Fact]
    public void A_resting_wheel_reports_its_ground_its_share_of_the_weight_and_its_pose_on_the_ground()
    {
        using var host = new EngineTestHost();
        var ground = Track.Ground();
        var car = Track.Car(host, Vector3.Zero);
        host.StepSeconds(1);

        foreach (var w in car.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Same(ground.GetComponent<BoxCollider>(), hit.Collider);
            Assert.Equal(0f, hit.Point.Y, 2);
            Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.999f);
            // A quarter of 1200 kg under gravity is 2943 N, so with 20% slack each wheel must
            // carry about 2354 to 3532 N.
            Assert.InRange(hit.Force, 1200f * 9.81f / 4f * 0.8f, 1200f * 9.81f / 4f * 1.2f);
            Assert.InRange(MathF.Abs(w.Rpm), 0f, 1f);

            // The visual wheel stands on the ground: its centre one radius up, below its mount.
            w.GetWorldPose(out var centre, out _);
            Assert.Equal(w.Radius, centre.Y, 2);
            Assert.Equal(w.Transform.Position.X, centre.X, 3);
        }
    }

    [Fact]
    public void Rolling_wheels_turn_at_the_road_speed_and_the_steered_ones_show_their_angle()
    {
        using var host = new EngineTestHost();
        Track.Ground();
        // The ground spans 200 m either side of the origin, so starting at z = -150 leaves 350 m
        // towards +Z for the run-up.
        var car = Track.Car(host, new Vector3(0, 0, -150));
        car.GasInput = 1f;
        Track.TimeToSpeed(host, car, 36f);
        car.GasInput = 0.3f;
        host.Step();

        // 10 m/s on 0.34 m wheels: about 281 rpm.
        float expected = car.ForwardSpeed / car.Wheels[0].Radius * 60f / (2f * MathF.PI);
        Assert.All(car.Wheels, w => Assert.Equal(expected, w.Rpm, expected * 0.02f));

        car.SteerInput = -0.5f;
        host.Step(20);
        var front = car.Wheels.First(w => w.steer);
        var rear = car.Wheels.First(w => !w.steer);
        Assert.True(front.SteerAngle < -5f);
        Assert.Equal(0f, rear.SteerAngle);

        front.GetWorldPose(out _, out var rotation);
        // Spin about the axle leaves the local X axis unchanged, so the rotated axis shows
        // steering however far the wheel has rolled; flattening it then removes any tilt.
        var axle = Vector3.Transform(Vector3.UnitX, rotation);
        float yawFromCar = Vec3.SignedAngle(car.Transform.Right, Vec3.WithY0(axle), Vector3.UnitY);
        Assert.Equal(front.SteerAngle, yawFromCar, 1f);
    }

    [Fact]
    public void A_wheel_in_the_air_is_not_grounded_and_spins_up_with_the_gas()
    {
        using var host = new EngineTestHost();
        // Settling would step one second with gravity still on, so it is skipped until gravity is
        // disabled below.
        var car = Track.Car(host, new Vector3(0, 100, 0), settle: false);
        car.Rigidbody!.UseGravity = false;
        car.GasInput = 1f;
        host.StepSeconds(2);

        Assert.All(car.Wheels, w => Assert.False(w.GetGroundHit(out _)));
        Assert.Equal(0, car.GroundedWheels);
        Assert.All(car.Wheels.Where(w => w.motor), w => Assert.True(w.Rpm > 300f));
        Assert.All(car.Wheels.Where(w => !w.motor), w => Assert.True(MathF.Abs(w.Rpm) < 1f));
        // A free wheel hangs at full travel.
        var any = car.Wheels[0];
        any.GetWorldPose(out var centre, out _);
        Assert.Equal(any.SuspensionDistance, Vector3.Distance(any.Transform.Position, centre), 3);
    }
}
