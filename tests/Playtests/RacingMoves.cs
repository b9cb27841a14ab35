using System.Numerics;
using Roamtown.Content.Racing;
using Roamtown.Content.World;
using Roamtown.Game.Core;
using Roamtown.Game.Racing;
using Roamtown.Platform;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Playtests;

/// <summary>Racing as a player does: drive into a spot, agree with Enter, drive the course on the keys.</summary>
public static class RacingMoves
{
    public static RacingManager Manager => RacingManager.Instance!;

    /// <summary>Car <paramref name="carId"/>, key fetched first when locked, put down on the road of another zone and got into.</summary>
    public static CarController CarInZone(this GameSession game, int carId, string zone, Vector3 at, float headingDeg)
    {
        // The spawners draw from unseeded generators: a passer-by or a lane car at the door would make getting in a matter of luck.
        game.WithoutPedestrians();
        var car = game.Car(carId);
        if (game.NeedsKey(car)) game.FetchKey(carId);
        game.GoToZone(zone);
        var pose = at + new Vector3(0f, 0.4f, 0f);
        car.PlaceAt(pose, Quat.AngleAxis(headingDeg, Vector3.UnitY));
        car.Transform.SetPositionAndRotation(pose, Quat.AngleAxis(headingDeg, Vector3.UnitY));
        game.Host.StepSeconds(1.5);
        game.GetIn(car);
        return car;
    }

    /// <summary>Holds the gas (steering straight along the road) until the welcome panel shows.</summary>
    public static void DriveIntoSpot(this GameSession game, CarController car)
    {
        var input = game.InputSource;
        bool shown = game.Host.RunUntil(() =>
        {
            bool welcome = Manager.RaceState == RaceState.Welcome;
            if (welcome) input.KeyUp(Key.W);
            else if (car.SpeedKmh < 20f) input.KeyDown(Key.W);
            else input.KeyUp(Key.W);
            return welcome;
        }, 20);
        input.KeyUp(Key.W);
        Assert.True(shown, $"no welcome panel (car at {car.Transform.Position}, state {Manager.RaceState})");
        input.KeyDown(Key.S);
        game.Host.RunUntil(() => MathF.Abs(car.ForwardSpeed) < 0.3f, 6);
        input.KeyUp(Key.S);
        game.Host.Step(2);
    }

    /// <summary>Accepts the offer on the welcome panel (Enter) and waits out the countdown until the race runs.</summary>
    public static void AcceptRace(this GameSession game)
    {
        game.Press(Key.Enter);
        Assert.True(game.Host.RunUntil(() => Manager.RaceState == RaceState.Process, 5), "the race never started: " + Manager.RaceState);
    }

    /// <summary>Drives the course's laps on the player's keys until the race ends (finish or fail panel); returns seconds driven.</summary>
    public static float DriveRace(this GameSession game, CarController car, RaceCourse course, int laps, float kmh = 45f, double timeout = 400)
    {
        var driver = new RouteDriver(RaceCourses.DriveLegs(course, laps, kmh));
        var input = game.InputSource;
        // Caught on a kerb corner or a rival, a driver backs off and goes on.
        var recovery = new StuckRecovery();
        float start = Time.GameTime;
        bool ended = game.Host.RunUntil(() =>
        {
            if (Manager.RaceState is RaceState.Finish or RaceState.Fail) return true;
            var keys = driver.Step(car.Transform.Position, car.Transform.Forward, car.SpeedKmh);
            game.Hold(recovery.Step(keys, driver.Angle, car.Transform.Position, car.SpeedKmh, Time.GameTime));
            return false;
        }, timeout);
        foreach (var k in new[] { Key.W, Key.A, Key.D }) input.KeyUp(k);
        Assert.True(ended, $"the race did not end (state {Manager.RaceState}, car at {car.Transform.Position} facing {car.Transform.Forward}, "
            + $"lap {Manager.PlayerRacer?.Progress?.CurrentLap}, checkpoint {Manager.PlayerRacer?.Progress?.CurrentCheckpointIndex}, "
            + $"route leg {driver.Leg}, backed out {recovery.Recoveries} times; rivals: {Rivals()})");
        input.KeyDown(Key.S);
        game.Host.RunUntil(() => MathF.Abs(car.ForwardSpeed) < 0.3f, 8);
        input.KeyUp(Key.S);
        return Time.GameTime - start;
    }

    /// <summary>Holds exactly the pedals and steering keys of <paramref name="keys"/>.</summary>
    public static void Hold(this GameSession game, DriveKeys keys) => game.InputSource.Hold(keys);

    public static void Hold(this ScriptedInputSource input, DriveKeys keys)
    {
        void Set(Key k, bool down)
        {
            if (down) input.KeyDown(k);
            else input.KeyUp(k);
        }
        Set(Key.W, keys.Gas);
        Set(Key.S, keys.Brake);
        Set(Key.A, keys.Left);
        Set(Key.D, keys.Right);
    }

    private static string Rivals() =>
        Manager.CurrentRacing?.GetComponent<RaceRivals>() is { } rr
            ? string.Join(", ", rr.rivalsList.Where(r => r.Alive()).Select(r => $"{r.racerName} at {r.Transform.Position} lap {r.Progress?.CurrentLap} cp {r.Progress?.CurrentCheckpointIndex}"))
            : "none";

    /// <summary>Laps of a course from its start pose with no race on, on the player's keys; seconds to cross the finish line the last time.</summary>
    public static float DriveLaps(this GameSession game, CarController car, RaceCourse course, int laps, float kmh = 45f)
    {
        var legs = RaceCourses.DriveLegs(course, laps, kmh);
        var driver = new RouteDriver(legs);
        var finish = course.Gates[^1].Center;
        var heading = Quat.AngleAxis(course.Start.HeadingDeg, Vector3.UnitY);
        var along = Vector3.Transform(Vector3.UnitZ, heading);
        var input = game.InputSource;
        float start = Time.GameTime, crossed = -1f;
        var recovery = new StuckRecovery();
        bool done = game.Host.RunUntil(() =>
        {
            var keys = driver.Step(car.Transform.Position, car.Transform.Forward, car.SpeedKmh);
            if (driver.Leg == legs.Count - 1 && crossed < 0f && Vector3.Dot(car.Transform.Position - finish, along) > 0f) crossed = Time.GameTime;
            if (driver.Done) return true;
            game.Hold(recovery.Step(keys, driver.Angle, car.Transform.Position, car.SpeedKmh, Time.GameTime));
            return false;
        }, 300);
        foreach (var k in new[] { Key.W, Key.A, Key.D, Key.S }) input.KeyUp(k);
        Assert.True(done && crossed > 0f, "the free laps did not end (car at " + car.Transform.Position + ")");
        input.KeyDown(Key.S);
        game.Host.RunUntil(() => MathF.Abs(car.ForwardSpeed) < 0.3f, 8);
        input.KeyUp(Key.S);
        return crossed - start;
    }
}
