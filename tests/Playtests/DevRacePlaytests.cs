/*
 * Runs the racing parts with just an engine host and scripted keys, to show that they work without
 * a GameController. The test drives up to the race spot, accepts the offer, laps the course and
 * closes the result panel, following RaceState from Welcome through Process to Finish and back to
 * None. The predicates given to RunUntil do more than wait: they also set the keys, so they steer
 * the car as the host steps.
 */
using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.Racing;
using Roamtown.Content.World;
using Roamtown.Game.Core;
using Roamtown.Game.Racing;
using Roamtown.Platform;
using Roamtown.Platform.UI;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Playtests;

/// <summary>The racing parts on their own test ground, with no game controller around them.</summary>
public class DevRacePlaytests
{
    /// <summary>
    /// Holds the key for two frames and then steps three more, so that press and release fall in
    /// different frames and the game has time to react before the caller's next check.
    /// </summary>
    private static void Press(EngineTestHost host, ScriptedInputSource input, Key key)
    {
        input.KeyDown(key);
        host.Step(2);
        input.KeyUp(key);
        host.Step(3);
    }

    [Fact]
    public void On_the_dev_race_ground_without_a_game_controller_the_car_drives_on_the_keys_the_label_turns_to_it_and_its_race_runs_to_the_finish()
    {
        using var host = new EngineTestHost();
        var input = new ScriptedInputSource();
        // The scripted source has to be in place before the scene loads and steps, so that the
        // keys set below are the ones the game reads.
        Input.Use(input);
        GameContent.Register();
        Scenes.Load(DevRaceScene.SceneName);
        host.Step(5);
        Assert.False(GameController.Instance.Alive());

        var car = SceneObject.FindObjectOfType<CarController>()!;
        Assert.True(car.CanControl, "the activator did not give the car to the player");
        Assert.True(car.EngineRunning);
        Assert.Same(car.SceneObject, SceneObject.FindObjectOfType<CarCamera>()!.PlayerCar);
        var face = SceneObject.FindObjectOfType<FaceToCamera>()!;
        var grow = SceneObject.FindObjectOfType<ScaleAndHeightByDistance>()!;
        Assert.Same(car.SceneObject, face.player);
        Assert.Same(car.SceneObject, grow.player);
        var text = grow.scaleTarget!.Transform;
        // Read before the car moves, as the far values that the near ones are compared with.
        float farScale = text.LocalScale.X, farHeight = text.LocalPosition.Y;

        var m = RacingManager.Instance!;
        // Taps W to keep the car near 20 km/h, so it creeps up to the spot instead of racing
        // through it.
        bool offered = host.RunUntil(() =>
        {
            if (car.SpeedKmh < 20f) input.KeyDown(Key.W);
            else input.KeyUp(Key.W);
            return m.RaceState == RaceState.Welcome;
        }, 20);
        // The wait can end with W still down, so it is released here.
        input.KeyUp(Key.W);
        Assert.True(offered, "no offer at the spot (car at " + car.Transform.Position + ")");
        Assert.Equal("Drift Yard", m.RaceGui!.racingNameText!.Text);
        Assert.True(m.RaceGui.welcomeRacePanel!.ActiveInHierarchy);

        // Near the car the label has shrunk and come down, and it reads towards the car (its back to it).
        Assert.True(text.LocalScale.X < farScale && text.LocalPosition.Y < farHeight, $"scale {farScale} -> {text.LocalScale.X}, height {farHeight} -> {text.LocalPosition.Y}");
        var toCar = car.Transform.Position - face.Transform.Position;
        // Flattened so that the height between label and car does not weaken the dot product.
        // Below -0.9 means the label's forward axis points away from the car to within about 26
        // degrees.
        toCar.Y = 0f;
        Assert.True(Vector3.Dot(Vector3.Normalize(toCar), face.Transform.Forward) < -0.9f, "the label does not read towards the car");
        Press(host, input, Key.Enter);
        Assert.True(host.RunUntil(() => m.RaceState == RaceState.Process, 5), "the race did not start: " + m.RaceState);

        // Round the loop on the keys: the first run on the clock sets the record and wins.
        var driver = new RouteDriver(RaceCourses.DriveLegs(DevRaceScene.Course, 1, 45f));
        var recovery = new StuckRecovery();
        bool ended = host.RunUntil(() =>
        {
            // Fail ends the wait too, so a lost race is reported by the state check below and not
            // as a race that did not end.
            if (m.RaceState is RaceState.Finish or RaceState.Fail) return true;
            var keys = driver.Step(car.Transform.Position, car.Transform.Forward, car.SpeedKmh);
            // The route driver picks the keys, and the recovery may replace them when the car
            // makes no headway.
            input.Hold(recovery.Step(keys, driver.Angle, car.Transform.Position, car.SpeedKmh, Time.GameTime));
            return false;
        }, 120);
        input.Hold(default);
        Assert.True(ended, "the race did not end (car at " + car.Transform.Position + ", checkpoint " + m.PlayerRacer?.Progress?.CurrentCheckpointIndex + ")");
        Assert.Equal(RaceState.Finish, m.RaceState);
        Assert.Equal(m.PlayerRacer!.Progress!.Time, RaceRecord.Get(DevRaceScene.Course.RaceId));
        input.KeyDown(Key.S);
        // The result is not asserted: S is held until the car has almost stopped or the limit runs
        // out, and then let go.
        host.RunUntil(() => MathF.Abs(car.ForwardSpeed) < 0.3f, 8);
        input.KeyUp(Key.S);
        Assert.True(m.RaceGui.finishRacePanel!.ActiveInHierarchy);
        Press(host, input, Key.Enter);
        Assert.Equal(RaceState.None, m.RaceState);
        Assert.True(car.CanControl);
    }
}
