/*
 * Tests the driving behaviour of the simulated car: acceleration, braking, cornering, resting on
 * its springs, the handbrake, reversing and sleep. A test lays ground, places a car, sets its
 * pedals and steps the host, then compares speed, position, slip or wheel contact with a range.
 * The ranges describe how the car should feel, so a change to its tuning can fail a test without
 * anything being broken in the code.
 */
using System.Numerics;

namespace Roamtown.Platform.Vehicles.Tests;

public class DrivingTests
{
    [Fact]
    public void Full_gas_reaches_50_kmh_in_about_5_s_and_the_brakes_stop_it_within_15_m()
    {
        using var host = new EngineTestHost();
        Track.Ground();
        var car = Track.Car(host, new Vector3(0, 0.05f, -150));

        car.GasInput = 1f;
        float seconds = Track.TimeToSpeed(host, car, 50f);
        Assert.InRange(seconds, 4f, 6f);
        // Driving straight along Z, the car may wander 5 cm sideways at most.
        Assert.InRange(car.Transform.Position.X, -0.05f, 0.05f);

        car.GasInput = 0f;
        car.BrakeInput = 1f;
        // The braking distance counts from here. From 50 km/h, about 13.9 m/s, stopping in 15 m
        // takes a mean deceleration of about 6.4 m/s².
        float z0 = car.Transform.Position.Z;
        Assert.True(host.RunUntil(() => car.SpeedKmh < 0.5f, 5), "never stopped");
        Assert.InRange(car.Transform.Position.Z - z0, 6f, 15f);
        // Held on the brake pedal at a standstill, it must not go on creeping backwards at speed.
        car.BrakeInput = 0f;
        host.StepSeconds(1);
        Assert.True(car.SpeedKmh < 0.5f, "rolling at " + car.SpeedKmh);
    }

    [Theory]
    [InlineData(20f, 0.3f)]
    [InlineData(50f, 0.3f)]
    [InlineData(50f, 1f)]
    [InlineData(90f, 0.5f)]
    public void A_full_lock_turn_keeps_all_wheels_on_the_ground(float kmh, float gas)
    {
        using var host = new EngineTestHost();
        Track.Ground(600f);
        // Starting far back leaves a long run-up, which the 90 km/h case needs.
        var car = Track.Car(host, new Vector3(0, 0.05f, -250));
        car.GasInput = 1f;
        Assert.True(Track.TimeToSpeed(host, car, kmh) < 30f);

        car.GasInput = gas;
        car.SteerInput = 1f;
        var heading = car.Transform.Forward;
        float turned = 0f;
        int lifted = 0;
        float minUp = 1f;
        for (int i = 0; i < 6 * 60; i++)
        {
            host.Step();
            // Counts frames in which fewer than four wheels touch the ground; a single one fails
            // the test.
            if (car.GroundedWheels < 4) lifted++;
            minUp = MathF.Min(minUp, Track.Up(car));
            // Adds up the small turn of each frame. One comparison with the starting heading would
            // fold at 180 degrees and read a turn of 200 as -160.
            turned += Vec3.SignedAngle(heading, car.Transform.Forward, Vector3.UnitY);
            heading = car.Transform.Forward;
        }

        Assert.Equal(0, lifted);
        Assert.True(minUp > 0.97f, "tilted to up·y = " + minUp);
        Assert.True(turned > 150f, "turned only " + turned + " degrees");
    }

    [Fact]
    public void The_car_rests_at_ride_height_without_drifting_and_climbs_a_kerb_slowly()
    {
        using var host = new EngineTestHost();
        Track.Ground();
        const float Kerb = 0.15f;
        // The block is centred at half its height, so its top is at 0.15. Along Z it runs from 7
        // to 17, and z = 12 is its middle.
        Track.Block("kerb", new Vector3(0, Kerb / 2, 12), new Vector3(20, Kerb, 10));
        var car = Track.Car(host, new Vector3(0, 0.05f, 0));

        var rest = car.Transform.Position;
        host.StepSeconds(3);
        Assert.True(Vector3.Distance(rest, car.Transform.Position) < 0.005f, "drifted to " + car.Transform.Position);
        Assert.InRange(rest.Y, -0.03f, 0.03f);
        // The springs must carry the car near the middle of their travel, with room to move both
        // ways.
        Assert.All(car.Wheels, w => Assert.InRange(w.Compression, 0.3f, 0.7f));

        // Creep onto the kerb at walking pace.
        host.BeforeFrame += () => car.GasInput = car.SpeedKmh < 6f ? 0.4f : 0f;
        Assert.True(host.RunUntil(() => car.Transform.Position.Z > 12f, 20), "stuck before the kerb at z = " + car.Transform.Position.Z);
        host.StepSeconds(0.5);

        Assert.Equal(4, car.GroundedWheels);
        Assert.InRange(car.Transform.Position.Y, Kerb - 0.04f, Kerb + 0.04f);
        Assert.True(Track.Up(car) > 0.99f);
    }

    [Fact]
    public void The_handbrake_slows_the_car_and_lets_its_rear_slide_out_in_a_turn()
    {
        // Drives one run in an engine of its own, so the two runs share no state and differ in the
        // handbrake alone. Returns the highest sideways slip over 60 frames and hands back the
        // final speed.
        float Slide(bool handbrake, out float speedAfter)
        {
            using var host = new EngineTestHost();
            Track.Ground(600f);
            var car = Track.Car(host, new Vector3(0, 0.05f, -250));
            car.GasInput = 1f;
            Track.TimeToSpeed(host, car, 50f);
            car.GasInput = 0f;
            car.SteerInput = 0.6f;
            car.Handbrake = handbrake;
            float slip = 0f;
            for (int i = 0; i < 60; i++)
            {
                host.Step();
                // Looks at the wheels the handbrake acts on, and skips one that is off the ground
                // since it has no slip to read.
                foreach (var w in car.Wheels.Where(w => w.handbrake))
                    if (w.GetGroundHit(out var hit)) slip = MathF.Max(slip, MathF.Abs(hit.SidewaysSlip));
            }
            speedAfter = car.SpeedKmh;
            return slip;
        }

        float rolling = Slide(false, out float rollingSpeed);
        float pulled = Slide(true, out float pulledSpeed);

        Assert.True(pulled > rolling * 1.5f, $"rear slip {pulled} with the handbrake, {rolling} without");
        Assert.True(pulledSpeed < rollingSpeed - 5f, $"{pulledSpeed} km/h with the handbrake, {rollingSpeed} without");
    }

    [Fact]
    public void The_brake_pedal_reverses_a_stopped_car_up_to_its_reverse_speed()
    {
        using var host = new EngineTestHost();
        Track.Ground();
        var car = Track.Car(host, new Vector3(0, 0.05f, 0));

        car.BrakeInput = 1f;
        host.StepSeconds(8);

        // SpeedKmh is a length and has no sign, so the direction is checked through ForwardSpeed.
        Assert.True(car.ForwardSpeed < 0f, "moving forward at " + car.ForwardSpeed);
        Assert.InRange(car.SpeedKmh, 15f, car.maxReverseSpeedKmh);
        Assert.True(car.Transform.Position.Z < -10f);
    }

    [Fact]
    public void A_parked_car_goes_to_sleep_on_its_wheels_and_drives_off_when_started()
    {
        using var host = new EngineTestHost();
        Track.Ground();
        var car = Track.Car(host, new Vector3(0, 0.05f, 0), blueprint: new CarBlueprint { EngineOn = false });
        // The settled height, against which the sleeping car is compared later to show that it
        // does not sink.
        float y = car.Transform.Position.Y;

        host.StepSeconds(2);
        Assert.True(car.Rigidbody!.IsSleeping);
        Assert.Equal(0f, car.SpeedKmh);
        host.StepSeconds(2);
        // Still on its springs, not sunk onto its belly.
        Assert.InRange(car.Transform.Position.Y, y - 0.01f, y + 0.01f);

        car.StartEngine();
        // Starting the engine and pressing the gas is what must wake the body; nothing else here
        // touches it.
        car.GasInput = 1f;
        host.StepSeconds(1);
        Assert.False(car.Rigidbody.IsSleeping);
        Assert.True(car.SpeedKmh > 5f);
    }
}
