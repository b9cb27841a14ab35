/*
 * Tests how a CarController takes its inputs and runs its engine: the control switch, starting and
 * stopping, speed readings, the reset hook and the engine sound. The tests set pedals on the car
 * or through an input source, step the host, and read back speed, inputs or recorded calls. Two
 * small hooks at the end serve the reset tests, one recording its arguments and one throwing.
 */
using System.Numerics;
using Roamtown.Platform.Audio;

namespace Roamtown.Platform.Vehicles.Tests;

public class ControlTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_input_switch_off_the_car_ignores_its_driver(bool fromSource)
    {
        using var host = new EngineTestHost();
        Track.Ground();
        var car = Track.Car(host, Vector3.Zero);
        var pedals = new CarInputState { Gas = 1f, Steer = 1f };
        // The pedals reach the car in two ways, through a source it reads or by direct writes
        // before each frame, and the switch must block both.
        if (fromSource) car.InputSource = pedals;

        car.CanControl = false;
        // The handler stays attached, so after CanControl is turned back on the same writes drive
        // the car.
        host.BeforeFrame += () => { if (!fromSource) { car.GasInput = 1f; car.SteerInput = 1f; } };
        host.StepSeconds(2);
        Assert.True(car.SpeedKmh < 0.5f, "moved at " + car.SpeedKmh);
        // Full gas was requested for every frame, so a zero here means the car cleared the input
        // itself.
        Assert.Equal(0f, car.GasInput);
        Assert.Equal(0f, car.CurrentSteerAngle);

        car.CanControl = true;
        host.StepSeconds(2);
        Assert.True(car.SpeedKmh > 10f);
        Assert.True(car.CurrentSteerAngle > 20f);
    }

    [Fact]
    public void A_killed_engine_gives_no_drive_and_the_car_rolls_to_a_stop()
    {
        using var host = new EngineTestHost();
        Track.Ground();
        var car = Track.Car(host, new Vector3(0, 0, -100));
        car.KillEngine();
        car.GasInput = 1f;
        host.StepSeconds(2);
        Assert.True(car.SpeedKmh < 0.5f);

        car.StartEngine();
        Assert.True(Track.TimeToSpeed(host, car, 40f) < 10f);
        car.KillEngine();
        Assert.False(car.EngineRunning);
        // The gas is still held at 1 from above, so the loss of speed shows that a dead engine
        // gives no drive even on the move.
        float before = car.SpeedKmh;
        host.StepSeconds(2);
        Assert.True(car.SpeedKmh < before - 0.5f, $"{before} -> {car.SpeedKmh} km/h with the gas held and the engine off");

        // Off the pedal, a car with its engine off is in gear and parked: it stops.
        car.GasInput = 0f;
        Assert.True(host.RunUntil(() => car.SpeedKmh < 0.5f, 10), "still rolling at " + car.SpeedKmh);
    }

    [Fact]
    public void Speed_is_the_length_of_the_body_velocity_in_kmh()
    {
        using var host = new EngineTestHost();
        var car = Track.Car(host, new Vector3(0, 50, 0), settle: false);
        host.Step();

        // Set and read with no frame in between, so gravity cannot alter it. The length of (3, 0,
        // 4) is 5 m/s, times 3.6 is 18 km/h, while the forward part is the 4 along Z.
        car.Rigidbody!.Velocity = new Vector3(3f, 0f, 4f);

        Assert.Equal(18f, car.SpeedKmh, 3);
        Assert.Equal(4f, car.ForwardSpeed, 3);
    }

    [Fact]
    public void The_reset_hook_is_made_by_the_factory_and_called_every_frame_with_the_pedals()
    {
        using var host = new EngineTestHost();
        Track.Ground();
        var made = new List<CarController>();
        var hook = new RecordingHook();
        // The factory belongs to the class, not to a car, so it is set before the car is made. The
        // list shows that it ran once, for this car.
        CarController.ResetHookFactory = c => { made.Add(c); return hook; };
        var car = Track.Car(host, Vector3.Zero, settle: false);
        car.AllowStuckReset = false;
        host.Step();
        Assert.Equal([car], made);

        car.GasInput = 0.6f;
        car.BrakeInput = 0.2f;
        // Drops the call from the first frame, which was made with the pedals still at zero.
        hook.Calls.Clear();
        host.Step(10);
        Assert.Equal(10, hook.Calls.Count);
        Assert.All(hook.Calls, c => Assert.Equal((false, 0.6f, 0.2f), c));

        car.CanControl = false;
        host.Step();
        // With control off the hook is still called but sees zero pedals. Disabling the car,
        // below, stops the calls.
        Assert.Equal((false, 0f, 0f), hook.Calls[^1]);

        car.Enabled = false;
        hook.Calls.Clear();
        host.Step(5);
        Assert.Empty(hook.Calls);
    }

    [Fact]
    public void A_throwing_reset_hook_is_logged_once_and_the_car_drives_on()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        Track.Ground();
        var car = Track.Car(host, Vector3.Zero);
        // This hook fails on every call for two seconds, yet one log entry is expected and the car
        // must keep its drive.
        car.ResetHook = new ThrowingHook();

        car.GasInput = 1f;
        host.StepSeconds(2);

        Assert.True(car.SpeedKmh > 10f);
        Assert.Equal(1, log.Count(LogLevel.Error, "reset hook failed"));
    }

    [Fact]
    public void The_engine_sound_runs_with_the_engine_and_rises_in_pitch_with_speed()
    {
        using var host = new EngineTestHost();
        Track.Ground();
        var car = Track.Car(host, new Vector3(0, 0, -100), blueprint: new CarBlueprint
        {
            EngineOn = false,
            Configure = c => c.engineSound = c.AddComponent<AudioSource>(s => s.playOnAwake = false),
        });
        var sound = car.engineSound!;
        host.Step();
        Assert.False(sound.IsPlaying);

        var changes = new List<bool>();
        car.OnEngineRunningChanged += changes.Add;
        car.StartEngine();
        host.Step(5);
        Assert.True(sound.IsPlaying);
        Assert.True(sound.loop);
        // Taken before any gas is given, as the base for the rise in pitch.
        float idle = sound.pitch;

        car.GasInput = 1f;
        Track.TimeToSpeed(host, car, 20f);
        Assert.True(sound.pitch > idle + 0.2f, $"pitch {sound.pitch} at speed, {idle} at idle");

        car.KillEngine();
        host.Step();
        Assert.False(sound.IsPlaying);
        // One event for the start and one for the kill; the frames between them add none.
        Assert.Equal([true, false], changes);
    }

    /// <summary>
    /// Keeps the arguments in call order, so the last entry is the most recent frame.
    /// </summary>
    private sealed class RecordingHook : ICarResetHook
    {
        public readonly List<(bool, float, float)> Calls = new();

        public void ResetCar(bool allowStuckReset, float gasInput, float brakeInput) => Calls.Add((allowStuckReset, gasInput, brakeInput));
    }

    private sealed class ThrowingHook : ICarResetHook
    {
        public void ResetCar(bool allowStuckReset, float gasInput, float brakeInput) => throw new InvalidOperationException("boom");
    }
}
