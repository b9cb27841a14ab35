/*
 * Drives getting into and out of a car as one timed sequence: the door swings, the camera mount
 * glides between the player's eye and the seat, the controls change hands and the exit button is
 * shown or hidden. Each test builds its own CarRigFixture, which holds the stepped host, the game
 * controller, the player rig and the cars. Doors, glides and timers advance as the host is
 * stepped, so a test acts, steps a chosen time and then reads the state. The mode runs Fps,
 * InOutCar, Car on the way in and the reverse on the way out, which tells the checks what phase
 * they are in. Tests about leaving first seat the player with GetIn.
 */
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Vehicles;

public class InOutCarTests
{
    [Fact]
    public void Getting_in_opens_the_door_glides_to_the_seat_hands_over_the_car_and_shows_the_button_once_the_door_is_shut()
    {
        using var f = new CarRigFixture();
        var car = f.Car(new Vector3(0, 0, 0));
        var door = f.Door(car);
        var controller = f.Controller(car);
        f.StandBeside(car);

        // The interaction goes through the InteractiveObject found under the parent of the exit
        // point, so the test also covers the wiring from that object to the car, which a direct
        // call to PlayerGetInCar would skip.
        car.gop!.SceneObject.Transform.Parent!.SceneObject.GetComponentInChildren<InteractiveObject>()!.Interact();
        Assert.Same(controller, f.Gc.CarController);
        Assert.Equal(DoorState.Opening, door.State);
        // The car is already registered with the game controller, but the mode has to stay Fps
        // while the door is still swinging. At 0.3 s the swing, which takes 0.4 to 0.5 s, is not
        // finished.
        f.Host.StepSeconds(0.3);
        Assert.Equal(GameState.Fps, f.Mode);

        Assert.True(f.Host.RunUntil(() => door.State == DoorState.Opened, 1));
        Assert.Equal(GameState.InOutCar, f.Mode);
        Assert.False(f.Rig.ActiveSelf);
        // From here the camera hangs on the transition mount, so moving the mount moves the view.
        // That is why the later position checks read TransHolder and not the camera.
        Assert.Same(f.TransHolder, f.Gc.mainCamera!.Transform.Parent);
        Assert.False(f.ExitButton.ActiveSelf);

        // Halfway through the first leg the mount is between the eye and the point beside the door.
        var translate = car.cameraTranslate!;
        f.Host.StepSeconds(translate.seg1Time * 0.5);
        var mount = f.TransHolder.Position;
        Assert.True(Vector3.Distance(mount, f.Eye.Position) > 0.05f && Vector3.Distance(mount, translate.midWaypoint!.Position) > 0.05f);

        // Arrival at the seat is the moment the controls are handed over: engine, control, the
        // controller component and a non-kinematic body are expected together, with the door only
        // just starting to close.
        Assert.True(f.Host.RunUntil(() => f.Mode == GameState.Car, 0.8));
        Assert.True(car.isInCar);
        Assert.True(controller.EngineRunning && controller.CanControl && controller.Enabled);
        Assert.False(controller.Rigidbody!.IsKinematic);
        Assert.Equal(Vector3.Zero, f.Vec(f.TransHolder.Position - translate.inWaypoint!.Position));
        Assert.Equal(DoorState.Closing, door.State);
        Assert.False(f.ExitButton.ActiveSelf, "the button waits for the door");
        Assert.True(f.Host.RunUntil(() => door.State == DoorState.Closed, 1));
        Assert.True(f.ExitButton.ActiveSelf);
        Assert.True(car.carDoors!.carDoors.All(d => d.State == DoorState.Closed));
        // Seated: the rig rides along at the exit point.
        Assert.Same(controller.Transform, f.Rig.Transform.Parent);
        // The inactive rig is parented to the car and kept at gop, so it is already at the exit
        // point wherever the car is driven before the player leaves.
        Assert.Equal(Vector3.Zero, f.Vec(f.Rig.Transform.Position - car.gop.Position));
    }

    [Fact]
    public void Leaving_glides_out_to_the_exit_point_and_the_car_is_switched_off_five_seconds_later_unless_the_player_gets_back_in()
    {
        using var f = new CarRigFixture();
        var car = f.Car(new Vector3(0, 0, 0));
        var controller = f.Controller(car);
        f.GetIn(car);
        // Turning the exit point by 20 degrees makes it tell-tale: the rig can show a yaw of 20
        // after leaving only if it took its facing from gop, since the car itself stands at 0.
        car.gop!.Rotation = Quat.AngleAxis(20f, Vector3.UnitY);
        Vector3? arrivedAt = null;
        // The position is captured inside the arrival event, because the mount may be used
        // differently once walking has resumed. A value still null afterwards would mean that the
        // event was not raised.
        car.cameraTranslate!.onCameraStopedOutCar.AddListener(() => arrivedAt = f.TransHolder.Position);

        f.Gc.PlayerGetOutCar();
        Assert.False(f.ExitButton.ActiveSelf);
        Assert.Equal(GameState.InOutCar, f.Mode);
        Assert.False(controller.CanControl || controller.EngineRunning);
        Assert.True(f.Host.RunUntil(() => f.Mode == GameState.Fps, 2));
        Assert.Equal(DoorState.Opened, f.Door(car).State);
        Assert.True(f.Rig.ActiveSelf);
        Assert.Null(f.Rig.Transform.Parent);
        Assert.Equal(20f, f.Rig.Transform.EulerAngles.Y, 0.5f);
        // The glide ended at the eye of the player standing at the exit point, where walking resumes.
        Assert.NotNull(arrivedAt);
        // The glide has to end at eye height, 1.6 to 1.7 m above the exit point on the ground. A
        // smaller value would make the view jump upward when walking resumes.
        Assert.InRange(arrivedAt.Value.Y - car.gop.Position.Y, 1.6f, 1.7f);
        Assert.True(Vector3.Distance(arrivedAt.Value, f.Eye.Position) < 0.01f);
        // The doorway is still off in the frame of arrival, when the player stands right beside
        // it, and the two frames stepped next are enough for it to come on.
        Assert.False(car.doorTrigger!.Enabled);
        f.Host.Step(2);
        Assert.True(car.doorTrigger.Enabled, "the open doorway is usable one frame later");

        // Back in within five seconds: the switch-off is cancelled, and the open doorway needs no door movement.
        f.Host.StepSeconds(3);
        // About three seconds of the five have passed, so the pending switch-off is still waiting
        // when the player returns. The four seconds stepped after the glide carry the clock past
        // seven, well beyond the point where an uncancelled switch-off would have stopped the car.
        car.PlayerGetInCar();
        Assert.Equal(GameState.InOutCar, f.Mode);
        Assert.True(f.Host.RunUntil(() => f.Mode == GameState.Car, 1));
        Assert.False(car.doorTrigger.Enabled);
        f.Host.StepSeconds(4);
        Assert.True(controller.Enabled && controller.EngineRunning);

        // Out again and away for five seconds: frozen, controller off; getting in brings both back.
        f.Gc.PlayerGetOutCar();
        Assert.True(f.Host.RunUntil(() => f.Mode == GameState.Fps, 2));
        // The two steps bracket the five-second delay: at 4.8 s the controller is still enabled,
        // and at 5.2 s it is off and the body is kinematic.
        f.Host.StepSeconds(4.8);
        Assert.True(controller.Enabled);
        f.Host.StepSeconds(0.4);
        Assert.False(controller.Enabled);
        Assert.True(controller.Rigidbody!.IsKinematic);
        car.PlayerGetInCar();
        Assert.True(f.Host.RunUntil(() => f.Mode == GameState.Car, 1));
        Assert.True(controller.Enabled && controller.EngineRunning && controller.CanControl);
        Assert.False(controller.Rigidbody.IsKinematic);
    }

    /// <summary>
    /// Speed is refused by the car's motion alone. The other two put an obstacle beside the car:
    /// one close to the exit point, the other a thin post 0.6 m along X from it, which leaves that
    /// point itself free.
    /// </summary>
    public enum Refusal { Speed, WallAtExit, PostInTheDoorsPath }

    [Theory]
    [InlineData(Refusal.Speed)]
    [InlineData(Refusal.WallAtExit)]
    [InlineData(Refusal.PostInTheDoorsPath)]
    public void A_refused_exit_keeps_the_player_seated_and_the_button_returns_when_leaving_is_allowed_again(Refusal why)
    {
        using var f = new CarRigFixture();
        var car = f.Car(new Vector3(0, 0, 0));
        var controller = f.Controller(car);
        f.GetIn(car);
        var exit = car.exitConstraints!.exitAnchor!.Position;
        // Speed falls to the null arm, and the end of the test relies on that: a null obstacle
        // means the refusal is lifted by stopping the car instead of by destroying something.
        SceneObject? obstacle = why switch
        {
            Refusal.WallAtExit => CarRigFixture.Wall(exit + new Vector3(-0.2f, 0, 0), new Vector3(0.3f, 3f, 3f)),
            Refusal.PostInTheDoorsPath => CarRigFixture.Wall(exit + new Vector3(0.6f, 0, 0), new Vector3(0.1f, 3f, 0.1f)),
            _ => null,
        };
        if (why == Refusal.Speed) controller.Rigidbody!.Velocity = new Vector3(0, 0, 4f);
        f.Host.StepSeconds(0.2);
        Assert.False(f.ExitButton.ActiveSelf);

        f.Gc.PlayerGetOutCar();
        // One second is about twice the door's swing, so a door still Closed here shows that the
        // request was refused before any movement, not undone afterwards.
        f.Host.StepSeconds(1);
        Assert.Equal(GameState.Car, f.Mode);
        Assert.Equal(DoorState.Closed, f.Door(car).State);
        Assert.True(car.isInCar && controller.CanControl && controller.EngineRunning);
        Assert.False(f.ExitButton.ActiveSelf);

        if (obstacle is not null) SceneObject.Destroy(obstacle);
        else controller.Rigidbody!.Velocity = Vector3.Zero;
        // Nothing asks for the button again. It has to return through the car's own checking,
        // which is why this waits for up to three seconds instead of looking at once.
        Assert.True(f.Host.RunUntil(() => f.ExitButton.ActiveSelf, 3), "the button comes back");
    }

    [Fact]
    public void An_exit_blocked_while_the_door_opens_closes_the_door_again_and_gives_the_controls_back()
    {
        using var f = new CarRigFixture();
        var car = f.Car(new Vector3(0, 0, 0));
        var controller = f.Controller(car);
        f.GetIn(car);
        f.Gc.PlayerGetOutCar();
        // After 0.2 s the exit has been accepted and the door is part of the way open. Placing the
        // obstacle now tests the second check, made after the request, rather than the first one.
        f.Host.StepSeconds(0.2);
        Assert.Equal(GameState.InOutCar, f.Mode);
        var pedestrian = CarRigFixture.Wall(car.exitConstraints!.exitAnchor!.Position + new Vector3(0, 0, 0.3f), new Vector3(0.3f, 1.8f, 0.3f));
        // Waiting for Closed covers the rest of the opening and the whole way back. By then the
        // player must be seated with the controls returned, and the rig must not have been
        // activated.
        Assert.True(f.Host.RunUntil(() => f.Door(car).State == DoorState.Closed, 2));
        Assert.Equal(GameState.Car, f.Mode);
        Assert.True(car.isInCar && controller.CanControl && controller.EngineRunning);
        Assert.False(f.Rig.ActiveSelf);
        Assert.False(f.ExitButton.ActiveSelf);
        SceneObject.Destroy(pedestrian);
        Assert.True(f.Host.RunUntil(() => f.ExitButton.ActiveSelf, 1));
    }

    [Fact]
    public void A_glide_out_that_meets_an_obstacle_at_eighty_percent_turns_straight_back_to_the_seat()
    {
        using var f = new CarRigFixture();
        var car = f.Car(new Vector3(0, 0, 0));
        var glide = car.cameraTranslate!;
        f.GetIn(car);
        f.Gc.PlayerGetOutCar();
        // The glide out starts once the door has opened, so the test waits for it to move before
        // reading the leg times that belong to it.
        Assert.True(f.Host.RunUntil(() => glide.moving, 1));
        float total = glide.seg1Time + glide.seg2Time;
        f.Host.StepSeconds(total * 0.8);
        Assert.True(glide.moving && !glide.moveIn);

        CarRigFixture.Wall(car.exitConstraints!.exitAnchor!.Position + new Vector3(0, 0, 0.35f), new Vector3(0.3f, 1.8f, 0.3f));
        f.Host.Step(1);
        Assert.True(glide.moveIn);
        // The way back is a new glide with its own times, and its first leg lasts 0.35 s.
        Assert.Equal(0.35f, glide.seg1Time, 0.001f);
        Assert.True(f.Host.RunUntil(() => !glide.moving, 0.5));
        // The elapsed time at the end matches that one leg, within a frame or so. A second leg
        // through the middle point would have made it longer.
        Assert.InRange(glide.elapsedTime, 0.34f, 0.37f);
        Assert.Equal(GameState.Car, f.Mode);
        Assert.True(car.isInCar);
        Assert.False(f.Rig.ActiveSelf);
        Assert.Equal(Vector3.Zero, f.Vec(f.TransHolder.Position - glide.inWaypoint!.Position));
        Assert.True(f.Host.RunUntil(() => f.Door(car).State == DoorState.Closed, 1));
        Assert.True(f.Controller(car).CanControl);
    }

    [Fact]
    public void A_car_without_a_glide_switches_at_once_when_the_door_has_opened()
    {
        using var f = new CarRigFixture();
        var car = f.Car(new Vector3(0, 0, 0), glide: false);
        Assert.Null(car.cameraTranslate);
        f.StandBeside(car);
        int opened = 0;
        f.Door(car).onOpened.AddListener(() => opened++);
        car.PlayerGetInCar();
        float t0 = Time.GameTime;
        Assert.True(f.Host.RunUntil(() => f.Mode == GameState.Car, 1));
        Assert.Equal(1, opened);
        // Without a glide the time from request to Car mode is the door's swing alone, which
        // bounds it between 0.4 and 0.5 s.
        Assert.InRange(Time.GameTime - t0, 0.4f, 0.5f);
        Assert.True(car.isInCar && f.Controller(car).EngineRunning);
        Assert.True(f.Host.RunUntil(() => f.ExitButton.ActiveSelf, 1));

        f.Gc.PlayerGetOutCar();
        var view = f.Gc.mainCamera!.Transform.Position;
        f.Host.Step(1);
        Assert.Equal(GameState.InOutCar, f.Mode);
        Assert.True(Vector3.Distance(view, f.Gc.mainCamera.Transform.Position) < 0.01f, "the view holds still while the door swings");
        Assert.True(f.Host.RunUntil(() => f.Door(car).State == DoorState.Opened, 1));
        Assert.Equal(GameState.Fps, f.Mode);
        Assert.True(f.Rig.ActiveSelf);
    }

    [Fact]
    public void The_button_belongs_to_the_car_in_use_stays_hidden_in_a_race_and_the_doorway_works_only_on_foot()
    {
        using var f = new CarRigFixture();
        var mine = f.Car(new Vector3(0, 0, 0), id: 1);
        var other = f.Car(new Vector3(8, 0, 0), id: 2);
        f.GetIn(mine);
        Assert.True(f.ExitButton.ActiveSelf);
        // Something passing the other car's exit point changes its answers: it must not touch this car's button.
        var passer = CarRigFixture.Wall(other.exitConstraints!.exitAnchor!.Position, new Vector3(0.4f, 1.8f, 0.4f));
        f.Host.StepSeconds(0.3);
        SceneObject.Destroy(passer);
        f.Host.StepSeconds(0.3);
        Assert.True(f.ExitButton.ActiveSelf);

        f.Gc.ChangeState(GameState.Racing);
        Assert.False(f.ExitButton.ActiveSelf);
        // Calling the update directly during the race shows that the mode is checked inside
        // UpdateExitButton. Hiding the button once on the change of state would not be enough, as
        // a later update could bring it back.
        mine.UpdateExitButton();
        Assert.False(f.ExitButton.ActiveSelf);
        f.Gc.ChangeState(GameState.Car);
        mine.UpdateExitButton();
        Assert.True(f.ExitButton.ActiveSelf);

        // The doorway: off while seated, even with the door open; on only when walking beside the open door.
        f.Door(mine).OpenDoor();
        f.Host.StepSeconds(1);
        Assert.False(mine.doorTrigger!.Enabled);
        f.Door(other).OpenDoor();
        f.Host.StepSeconds(1);
        Assert.False(other.doorTrigger!.Enabled, "not while the player drives");
    }

    [Theory]
    [InlineData(GameState.Hungry)]
    [InlineData(GameState.Examination)]
    [InlineData(GameState.Sleep)]
    [InlineData(GameState.Car)]
    public void The_open_doorway_is_usable_only_while_walking_whatever_the_mode_changes_to(GameState other)
    {
        using var f = new CarRigFixture();
        var car = f.Car(new Vector3(0, 0, 0));
        f.StandBeside(car);
        f.Door(car).OpenDoor();
        f.Host.StepSeconds(1);
        Assert.True(car.doorTrigger!.Enabled);

        f.Gc.ChangeState(other);
        // One frame is given after each change for the trigger to follow the mode. The door stays
        // open throughout, so the mode is the only thing that varies.
        f.Host.Step(1);
        Assert.False(car.doorTrigger.Enabled, "still usable in " + other);
        f.Gc.ChangeState(GameState.Fps);
        f.Host.Step(1);
        Assert.True(car.doorTrigger.Enabled);
    }

    [Theory]
    [InlineData(1f, 3f, 0.7f, 0.175f, 0.525f)]
    [InlineData(2f, 2f, 0.7f, 0.35f, 0.35f)]
    [InlineData(0.001f, 2f, 0.7f, 0.01f, 0.6997f)]
    [InlineData(0.001f, 0.001f, 0.7f, 0.35f, 0.35f)]
    [InlineData(1f, 1f, 0f, 0.01f, 0.01f)]
    public void Leg_times_split_the_glide_by_leg_length_and_no_leg_is_shorter_than_a_hundredth(float a, float b, float total, float seg1, float seg2)
    {
        // The waypoints form a right angle, so the legs are a and b long. With 1 and 3 the first
        // leg gets 0.7 * 1 / 4 = 0.175 s. With 0.001 and 2 its share is about 0.00035 s and is
        // raised to 0.01, while the other keeps 0.6997, so the sum can exceed the total. A total
        // of zero gives both legs the minimum.
        using var f = new CarRigFixture();
        var outside = new SceneObject("out").Transform;
        var mid = new SceneObject("mid").Transform;
        mid.Position = new Vector3(a, 0, 0);
        var seat = new SceneObject("seat").Transform;
        seat.Position = new Vector3(a, b, 0);
        var glide = new SceneObject("glide").AddComponent<CameraTranslate>(c =>
        {
            c.outWaypoint = outside;
            c.midWaypoint = mid;
            c.inWaypoint = seat;
            c.totalInDuration = total;
        });
        Assert.False(glide.Enabled);
        glide.StartMovingInCar();
        Assert.True(glide.Enabled && glide.moving && glide.moveIn);
        Assert.Equal(seg1, glide.seg1Time, 0.001f);
        Assert.Equal(seg2, glide.seg2Time, 0.001f);

        // Eased: a quarter into the first leg it has covered less than a quarter of it; the middle point is a stop.
        f.Host.Step(1);
        // The easing check is skipped for very short legs, because a single frame can already
        // finish a leg of 0.01 s.
        if (glide.seg1Time > 0.1f) Assert.True(glide.elapsedPercentage < glide.elapsedTime / glide.seg1Time);
        Assert.True(f.Host.RunUntil(() => !glide.moving, 2));
        // No car is created in this test, so the change to Car mode comes from the glide's arrival
        // and not from anything a car does.
        Assert.Equal(GameState.Car, f.Mode);
        Assert.Equal(seat.Position, f.TransHolder.Position);
        Assert.False(glide.Enabled);
    }

    [Fact]
    public void Without_a_transition_mount_nothing_moves_and_getting_in_switches_at_once()
    {
        using var f = new CarRigFixture();
        var car = f.Car(new Vector3(0, 0, 0));
        int arrivals = 0;
        car.cameraTranslate!.onCameraStopedInCar.AddListener(() => arrivals++);
        // The mount is removed after the car is built, so the car still has its glide component
        // but nothing to move. Getting in must then complete without the arrival event, or the
        // player would wait for it in vain.
        f.Gc.cameraTransHolder = null;
        f.StandBeside(car);
        car.PlayerGetInCar();
        // Leaving Opening is the signal awaited here, because the switch happens as the door
        // finishes and the door may already be on its way to Closing when the condition is next
        // read.
        Assert.True(f.Host.RunUntil(() => f.Door(car).State != DoorState.Opening, 1));
        Assert.False(car.cameraTranslate.moving);
        Assert.Equal(0, arrivals);
        Assert.Equal(GameState.Car, f.Mode);
        Assert.True(car.isInCar);
    }
}
