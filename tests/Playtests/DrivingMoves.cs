/*
 * Scripts car trips through the same keys and door handle a player uses. A trip runs in order: Car
 * waits for the car to load, GetIn seats the player, DriveThrough steers from point to point and
 * brakes at the end, and GetOut waits for the leave button before pressing F. Each step asserts
 * that the game reached the expected state, so a failed trip stops where it went wrong.
 */
using System.Numerics;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Core;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Playtests;

/// <summary>Getting into a car by its door handle and driving it with W, S, A and D, as a player does.</summary>
public static class DrivingMoves
{
    /// <summary>Walks to the driver's door and gets in; a locked car's key is fetched first.</summary>
    public static void GetIn(this GameSession game, CarController car)
    {
        if (game.NeedsKey(car)) game.FetchKey(car.GetComponent<DrivableCar>()!.carId);
        var handle = car.GetComponent<CarDoors>()!.InOutCar!.carDoors!.CarDoorDriver!.Transform.Find("DoorHandle")!;
        var left = -car.Transform.Right;
        // The handle's own height is dropped and the car's is used: with the car at Y 0.1, the
        // walk ends one metre left of the handle at Y 0.15.
        game.WalkThrough(Vec3.WithY0(handle.Position + left * 1.0f) + new Vector3(0, car.Transform.Position.Y + 0.05f, 0));
        game.Use(handle.Position, "the car's door");
        // Arguments are evaluated left to right, so the message reports the state after the wait
        // has ended.
        Assert.True(game.Host.RunUntil(() => game.Controller.GameState == GameState.Car, 4), $"not seated (state {game.Controller.GameState}, kinematic {car.GetComponent<Roamtown.Platform.Physics.Rigidbody>()?.IsKinematic}, player at {game.Controller.PlayerFps?.Transform.Position}, handle at {handle.Position}, car at {car.Transform.Position})");
        game.Host.StepSeconds(1.0);
    }

    public static void GetOut(this GameSession game)
    {
        var car = game.Controller.CarController;
        Assert.True(game.Host.RunUntil(() => game.Controller.getOutCarBtn!.ActiveInHierarchy, 5),
            $"the leave button should show at a stop (state {game.Controller.GameState}, speed {car?.SpeedKmh}, at {car?.Transform.Position}, up {car?.Transform.Up})");
        game.Press(Key.F);
        Assert.True(game.Host.RunUntil(() => game.Controller.GameState == GameState.Fps, 4), "did not get out");
        game.Host.StepSeconds(0.5);
    }

    /// <summary>Drives through the waypoints: steers towards each, keeps about <paramref name="kmh"/>, and stops at the last.</summary>
    public static void DriveThrough(this GameSession game, CarController car, float kmh, params Vector3[] waypoints)
    {
        var input = game.InputSource;
        void Set(Key k, bool down)
        {
            if (down) input.KeyDown(k);
            else input.KeyUp(k);
        }
        foreach (var target in waypoints)
        {
            // The condition also does the driving: each check re-aims the keys and returns false
            // until the car is within 3.5 m on the ground plane.
            bool arrived = game.Host.RunUntil(() =>
            {
                var to = Vec3.WithY0(target - car.Transform.Position);
                if (to.Length() < 3.5f) return true;
                float angle = Vec3.SignedAngle(Vec3.WithY0(car.Transform.Forward), to, Vector3.UnitY);
                // Within 3 degrees either way both steering keys are up, which avoids constant
                // swerving; at 10 degrees D goes down and A comes up.
                Set(Key.D, angle > 3f);
                Set(Key.A, angle < -3f);
                Set(Key.W, car.SpeedKmh < kmh);
                return false;
            }, 60);
            Assert.True(arrived, $"the car did not reach {target} (at {car.Transform.Position})");
        }
        // The check that reports arrival returns before touching the keys, so those from the check
        // before may still be down and must be released before braking.
        Set(Key.W, false);
        Set(Key.A, false);
        Set(Key.D, false);
        Set(Key.S, true);
        Assert.True(game.Host.RunUntil(() => MathF.Abs(car.ForwardSpeed) < 0.3f, 10), "did not stop");
        Set(Key.S, false);
        game.Host.StepSeconds(1.0);
    }

    public static CarController Car(this GameSession game, int id)
    {
        Assert.True(game.Host.RunUntil(() => DrivableCar.Find(id) is not null, 20), "car " + id + " was never loaded");
        return DrivableCar.Find(id)!;
    }
}
