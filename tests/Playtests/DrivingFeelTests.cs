/*
 * Measures how the drivable cars behave, in two settings. Track puts a single car on a bare strip,
 * where acceleration, top speed and rear slip can be read without a city around it. The key
 * steering and tunnel tests use a full GameSession instead, where SeatPlayer puts the player at
 * the wheel so that scripted keys reach the car. The limits are ranges, so a car that is too quick
 * fails just as a slow one does.
 */
using System.Numerics;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Core;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Playtests;

/// <summary>How the drivable cars feel: quick enough off the line, not too fast for 7 m streets, steerable on keys.</summary>
public class DrivingFeelTests
{
    private static readonly CarModel[] s_models = [CarModels.Hatchback, CarModels.Sedan, CarModels.Pickup, CarModels.Sports];

    /// <summary>A car with its engine running on a long flat test track.</summary>
    private static (EngineTestHost host, CarController car) Track(CarModel model)
    {
        var host = new EngineTestHost();
        var ground = new SceneObject("ground");
        // A box 1 m high centred at -0.5 has its top at 0, where the car stands. Its 2200 m reach
        // from Z -100 to 2100, and even 40 s at 128 km/h covers only about 1420 m.
        ground.Transform.Position = new Vector3(0, -0.5f, 1000f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(60, 1, 2200));
        var car = DrivableCars.Build(model, 1, Vector3.Zero, 0f).Controller;
        host.StepSeconds(1);
        // The car is built at rest, so it has to be enabled, freed for physics and given control
        // before its inputs have an effect.
        car.Enabled = true;
        car.Rigidbody!.IsKinematic = false;
        car.CanControl = true;
        car.StartEngine();
        host.StepSeconds(0.5);
        // The host is handed over still running, and the caller has to dispose it.
        return (host, car);
    }

    public static TheoryData<string, float, float, float, float> Figures => new()
    {
        // model, 0-50 km/h from .. to (s), top speed from .. to (km/h)
        { "Hatchback", 3.5f, 5.5f, 80f, 92f },
        { "Sedan", 3.5f, 5.5f, 88f, 102f },
        { "Pickup", 4f, 6f, 76f, 88f },
        { "Sports car", 2.2f, 3.5f, 110f, 128f },
    };

    [Theory]
    [MemberData(nameof(Figures))]
    public void Each_car_pulls_away_briskly_and_tops_out_at_a_city_speed(string name, float t50Min, float t50Max, float topMin, float topMax)
    {
        var (host, car) = Track(s_models.Single(m => m.Name == name));
        using var _ = host;
        car.GasInput = 1f;
        // NaN means that 50 km/h has not been reached. If it never is, NaN stays and fails the
        // range check below.
        double t = 0, t50 = double.NaN;
        while (t < 40)
        {
            host.Step();
            t += host.FrameSeconds;
            // Keeps the first crossing; later steps leave it alone.
            if (double.IsNaN(t50) && car.SpeedKmh >= 50) t50 = t;
        }
        Assert.InRange(t50, t50Min, t50Max);
        // The speed after 40 s at full throttle is taken as the top speed.
        Assert.InRange(car.SpeedKmh, topMin, topMax);
    }

    [Fact]
    public void The_handbrake_slides_the_rear_out_in_a_turn()
    {
        // Returns the largest sideways speed of the rear, in m/s, over 60 steps of full steering
        // begun at 50 km/h. Each call uses a new car, so the two runs differ in the handbrake
        // alone.
        float Slip(bool handbrake)
        {
            var (host, car) = Track(CarModels.Hatchback);
            using var _ = host;
            car.GasInput = 1f;
            Assert.True(host.RunUntil(() => car.SpeedKmh >= 50, 20));
            car.GasInput = 0f;
            car.SteerInput = 1f;
            car.Handbrake = handbrake;
            float most = 0f;
            for (int i = 0; i < 60; i++)
            {
                host.Step();
                var rb = car.Rigidbody!;
                var rear = rb.Position - car.Transform.Forward * 1.25f;
                // Velocity of a point on a turning body: that of the body plus spin crossed with
                // the offset. At 2 rad/s of yaw, a point 1.25 m back gains 2.5 m/s sideways.
                var v = rb.Velocity + Vector3.Cross(rb.AngularVelocity, rear - rb.Position);
                most = MathF.Max(most, MathF.Abs(Vector3.Dot(v, car.Transform.Right)));
            }
            return most;
        }
        Assert.InRange(Slip(false), 0f, 1f);
        Assert.InRange(Slip(true), 4f, 20f);
    }

    [Fact]
    public void Key_steering_ramps_in_re_centres_quickly_and_is_reduced_at_speed()
    {
        using var game = new GameSession();
        Assert.True(game.Host.RunUntil(() => DrivableCar.Find(CityCars.HatchbackId) is not null, 20));
        var car = DrivableCar.Find(CityCars.HatchbackId)!;
        SeatPlayer(game, car);
        var input = SceneObject.FindObjectOfType<PlayerCarInput>()!;

        game.InputSource.KeyDown(Key.D);
        game.Host.Step(2);
        // After two frames the steering has begun but is far from full lock, which shows the ramp.
        Assert.InRange(input.Steer, 0.01f, 0.4f);
        game.Host.StepSeconds(0.35);
        Assert.Equal(1f, input.Steer, 2);
        game.InputSource.KeyUp(Key.D);
        game.Host.StepSeconds(0.2);
        Assert.Equal(0f, input.Steer, 3);

        // At speed on the street: the same key turns less.
        game.InputSource.KeyDown(Key.W);
        Assert.True(game.Host.RunUntil(() => car.SpeedKmh > 70f, 12), "only " + car.SpeedKmh + " km/h");
        game.InputSource.KeyDown(Key.D);
        game.Host.StepSeconds(0.4);
        // Read while D is still down, because letting go would start to centre it.
        float atSpeed = input.Steer;
        game.InputSource.KeyUp(Key.D);
        game.InputSource.KeyUp(Key.W);
        // Standing still, the same key reached 1.
        Assert.InRange(atSpeed, 0.4f, 0.7f);

        // A gamepad stick goes straight through.
        game.InputSource.SetGamepadAxis(GamepadAxis.LeftX, 0.6f);
        game.Host.Step(1);
        // One step is enough for the stick, where a key would still be ramping.
        Assert.True(input.Steer > 0.3f, "stick steer " + input.Steer);
    }

    [Fact]
    public void The_avenue_is_drivable_through_the_tunnel_into_the_next_zone()
    {
        using var game = new GameSession();
        Assert.True(game.Host.RunUntil(() => DrivableCar.Find(CityCars.HatchbackId) is not null, 20));
        var car = DrivableCar.Find(CityCars.HatchbackId)!;
        // The eastbound inner lane of the avenue, 60 m before the embankment, facing east.
        var lane = Roamtown.Content.City.CityPlan.ZoneA.Roads[0].Lanes().First();
        var rb = car.Rigidbody!;
        // Kinematic while it is placed, so that physics does not act on the car during the move. A
        // yaw of 90 degrees turns it to face +X.
        rb.IsKinematic = true;
        car.Transform.SetPositionAndRotation(new Vector3(-70f, 0.05f, lane.Start.Z), Quat.AngleAxis(90f, Vector3.UnitY));
        rb.IsKinematic = false;
        SeatPlayer(game, car);
        game.Host.StepSeconds(0.5);

        game.InputSource.KeyDown(Key.W);
        float furthest = float.MinValue;
        bool through = game.Host.RunUntil(() =>
        {
            // Kept for the failure message, since the car may have rolled back from where it got
            // stuck.
            furthest = MathF.Max(furthest, car.Transform.Position.X);
            // The embankment begins near X -10, 60 m on from the start at -70, so 25 lies well
            // past that.
            return car.Transform.Position.X > 25f;
        }, 20);
        game.InputSource.KeyUp(Key.W);
        Assert.True(through, "stopped at x = " + furthest + ", z = " + car.Transform.Position.Z);
        // W is the only key held, so the car has to keep within 2 m of its lane without steering.
        Assert.InRange(car.Transform.Position.Z, lane.Start.Z - 2f, lane.Start.Z + 2f);
    }

    /// <summary>
    /// Sets up by hand the state of a player at the wheel, without walking to the car. Car,
    /// InOutCar and controller each hold part of that state, so all three are set before the switch
    /// to GameState.Car.
    /// </summary>
    private static void SeatPlayer(GameSession game, CarController car)
    {
        // The player's cars are held still until the zone under them has streamed in.
        Assert.True(game.Host.RunUntil(() => Scenes.GetByName(Roamtown.Content.ZoneAScene.SceneName) is { IsLoaded: true }, 20));
        game.Host.Step(5);
        var gc = game.Controller;
        car.Enabled = true;
        car.Rigidbody!.IsKinematic = false;
        car.CanControl = true;
        car.StartEngine();
        // Inactive objects are searched too, so the InOutCar is found even if its object is
        // switched off.
        var inOut = car.GetComponentInChildren<InOutCar>(includeInactive: true)!;
        inOut.isInCar = true;
        gc.CarController = car;
        gc.ChangeState(GameState.Car);
        game.Host.Step(2);
    }
}
