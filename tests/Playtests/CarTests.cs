/*
 * Drives a parked car through a running game session the way a player would, with key presses and
 * touches, and checks doors, camera, engine and the game state at each stage. The tests open their
 * own GameSession without traffic, look up a car with Find, and most then sit down in it through
 * GetIn. GetIn builds on WalkUpAndUse, which walks to the door, aims with LookAt and presses E.
 * Nothing advances unless the host is stepped, so checks either follow a fixed number of frames or
 * seconds or wait through RunUntil with a limit. Within a test the steps build on one another:
 * where the car stands, whether its door is open and which state the game is in carry over to the
 * next step.
 */
using System.Numerics;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.UI;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Playtests;

// Lane traffic is kept off: these stop by the kerb, where a passing car would keep the driver's door shut.
public class CarTests
{
    /// <summary>
    /// Pairs a car's controller with its getting-in part. The properties look their values up again
    /// at every read, so ExitPoint follows the car as it drives and Glide turns null once
    /// cameraTranslate is cleared. A value copied into a local stays as it was.
    /// </summary>
    private sealed record Car(CarController Controller, InOutCar InOut)
    {
        public CarDoorDriver Door => InOut.carDoors!.CarDoorDriver!;

        public CameraTranslate? Glide => InOut.cameraTranslate;

        public Transform Handle => Door.Transform.Find("DoorHandle")!;

        public Vector3 ExitPoint => InOut.exitConstraints!.exitAnchor!.Position;

        /// <summary>
        /// The driver's side: approaches start out along this direction and walk back against it.
        /// </summary>
        public Vector3 Left => -Controller.Transform.Right;
    }

    private static Car Find(GameSession game, int id)
    {
        Assert.True(game.Ready);
        // The car may not be there on the first frame, so loading gets a limit of its own and a
        // failure names the id.
        Assert.True(game.Host.RunUntil(() => DrivableCar.Find(id) is not null, 20), "car " + id + " was never loaded");
        var controller = DrivableCar.Find(id)!;
        return new Car(controller, controller.GetComponent<CarDoors>()!.InOutCar!);
    }

    /// <summary>
    /// Turns the view by setting angles directly, worked out from the eye's present position. The
    /// player must therefore stand still before the call, or the aim is off by what he still moves.
    /// </summary>
    private static void LookAt(GameSession game, Vector3 target)
    {
        var look = game.Controller.PlayerFps!.GetComponent<FpsLook>()!;
        var (eye, _) = game.Eye();
        var d = target - eye;
        // Zero yaw looks along +Z and +X is at 90 degrees, so a target offset by (1, 0, 1) gives
        // 45.
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        // Looking down is positive, hence the minus sign: a target one metre below and one metre
        // ahead gives 45.
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathUtil.Rad2Deg;
        look.HardResetWithYaw(yaw);
        // Set after the yaw reset, and on both the pitch and its target, so that the two agree and
        // the view has nothing left to travel.
        look.pitch = look.pitchTarget = pitch;
        // Sway would carry the gaze off the target while frames pass. Nothing here switches it on
        // again, so it stays off for the rest of the session.
        look.enableIdleSway = false;
        game.Host.Step(3);
    }

    /// <summary>
    /// Holds the key over two frames and gives the release one more. Three frames have passed on
    /// return, so callers that check a state straight afterwards see what the press has already
    /// started.
    /// </summary>
    private static void Press(GameSession game, Key key)
    {
        game.InputSource.KeyDown(key);
        game.Host.Step(2);
        game.InputSource.KeyUp(key);
        game.Host.Step(1);
    }

    /// <summary>Walks from four metres out towards a point beside the car, looks at <paramref name="target"/> and presses E.</summary>
    private static void WalkUpAndUse(GameSession game, Car car, Vector3 target)
    {
        // A car that needs a key is no use without it, so the key comes first; StandAt then sets
        // the player down beside the car wherever fetching it has left him.
        if (game.NeedsKey(car.Controller)) game.FetchKey(car.Controller.GetComponent<DrivableCar>()!.carId);
        var ground = car.Controller.Transform.Position.Y;
        var start = new Vector3(target.X, ground + 0.05f, target.Z) + car.Left * 4f;
        // Faces against Left, towards the car: with Left at (-1, 0, 0) this is Atan2(1, 0), or 90
        // degrees.
        float yaw = MathF.Atan2(-car.Left.X, -car.Left.Z) * MathUtil.Rad2Deg;
        game.StandAt(start, yaw);
        var rig = game.Controller.PlayerFps!.Transform;
        game.InputSource.KeyDown(Key.W);
        // Height is left out because the target may be a door handle well above the feet. The walk
        // covers about 2.9 of the 4 metres.
        Assert.True(game.Host.RunUntil(() => Vec3.Distance(Vec3.WithY0(rig.Position), Vec3.WithY0(target)) < 1.1f, 5), "could not walk up to the car");
        game.InputSource.KeyUp(Key.W);
        // Lets the walk come to rest, since LookAt aims from where the eye is now.
        game.Host.Step(10);
        LookAt(game, target);
        // Checked before E goes down, so a bad approach or aim fails here and not later as a door
        // that did not open.
        Assert.True(game.Controller.rayCaster!.handButton!.ActiveSelf, "the hand button should offer the car");
        Press(game, Key.E);
    }

    /// <summary>
    /// One digit per canvas in the order of the array: walking, car, sleep, exam, hungry, racing.
    /// "100000" is walking alone, "010001" is the car and racing canvases together, and "000000" is
    /// none of them.
    /// </summary>
    private static string Panels(GameController gc) =>
        string.Concat(new[] { gc.canvasFps, gc.canvasCar, gc.canvasSleep, gc.canvasExam, gc.canvasHungry, gc.canvasRacing }.Select(p => p!.ActiveSelf ? "1" : "0"));

    private static void GetIn(GameSession game, Car car)
    {
        WalkUpAndUse(game, car, car.Handle.Position);
        // Both conditions are needed, because the game is already in the Car state while the door
        // is still closing.
        Assert.True(game.Host.RunUntil(() => game.Controller.GameState == GameState.Car && car.Door.State == DoorState.Closed, 3), "not seated");
        // A short wait past the closed door; callers go on to rely on the leave button being up.
        game.Host.StepSeconds(0.3);
    }

    /// <summary>
    /// One long session in which every stage starts from the last: enter, drive, stop, leave,
    /// return in time, leave again and return too late.
    /// </summary>
    [Fact]
    public void Car_one_is_entered_by_its_door_driven_off_left_and_switched_off_five_seconds_after_the_player_walked_away()
    {
        using var game = new GameSession().WithoutTraffic();
        var gc = game.Controller;
        var car = Find(game, CityCars.HatchbackId);
        var button = gc.getOutCarBtn!;

        WalkUpAndUse(game, car, car.Handle.Position);
        Assert.Same(car.Controller, gc.CarController);
        // The press only starts the door; the player is still on foot until the glide begins.
        Assert.Equal(DoorState.Opening, car.Door.State);
        Assert.Equal(GameState.Fps, gc.GameState);

        Assert.True(game.Host.RunUntil(() => gc.GameState == GameState.InOutCar, 1));
        Assert.Equal("000000", Panels(gc));
        // During the glide the walking player is switched off and no canvas is up, so neither set
        // of controls is on screen.
        Assert.False(gc.PlayerFps!.ActiveSelf);

        Assert.True(game.Host.RunUntil(() => gc.GameState == GameState.Car, 1.2));
        Assert.Equal("010001", Panels(gc));
        Assert.True(car.Controller.EngineRunning && car.Controller.CanControl);
        // Being seated is not enough for the leave button: it waits for the door, which is still
        // open at this moment.
        Assert.False(button.ActiveSelf);
        Assert.True(game.Host.RunUntil(() => car.Door.State == DoorState.Closed, 1));
        Assert.True(car.InOut.carDoors!.carDoors.All(d => d.State == DoorState.Closed));
        Assert.True(button.ActiveSelf, "the leave button appears once the door has shut");

        // Five seconds of gas.
        game.InputSource.KeyDown(Key.W);
        game.Host.StepSeconds(5);
        // Read while the gas is still held, so this is the speed at the end of the five seconds.
        float top = car.Controller.SpeedKmh;
        Assert.True(top >= 30f, "reached only " + top + " km/h");
        Assert.False(button.ActiveSelf);
        game.InputSource.KeyUp(Key.W);
        game.InputSource.KeyDown(Key.S);
        Assert.True(game.Host.RunUntil(() => car.Controller.ForwardSpeed < 0.3f, 8), "did not stop");
        // S is let go as soon as the car has all but stopped, because holding it on would drive
        // the car backwards.
        game.InputSource.KeyUp(Key.S);
        Assert.True(game.Host.RunUntil(() => button.ActiveSelf, 2), "the leave button comes back at a stop");

        // Leave with F: the door opens, the camera glides out, walking resumes at the exit point facing its way.
        var gop = car.InOut.gop!;
        Press(game, Key.F);
        Assert.True(game.Host.RunUntil(() => gc.GameState == GameState.InOutCar, 1));
        // The engine goes off as the glide out begins, before the player is on his feet.
        Assert.False(car.Controller.EngineRunning);
        Assert.True(game.Host.RunUntil(() => gc.GameState == GameState.Fps, 2));
        var rig = gc.PlayerFps!.Transform;
        Assert.True(Vec3.Distance(Vec3.WithY0(rig.Position), Vec3.WithY0(gop.Position)) < 0.3f);
        // DeltaAngle compares headings across the full turn, so 359.8 and 0.2 count as 0.4 degrees
        // apart.
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(rig.EulerAngles.Y, gop.EulerAngles.Y)), 0f, 1f);
        // The door stays open after the exit, and the next stage depends on that to get in through
        // the doorway.
        Assert.Equal(DoorState.Opened, car.Door.State);
        Assert.Equal("100000", Panels(gc));

        // Back in through the open doorway within five seconds: the switch-off is cancelled.
        game.Host.StepSeconds(1.5);
        // With the door open the doorway's trigger is what the player uses, not the handle.
        LookAt(game, car.InOut.doorTrigger!.Transform.Position);
        Assert.True(gc.rayCaster!.handButton!.ActiveSelf, "the open doorway is usable");
        Press(game, Key.E);
        Assert.True(game.Host.RunUntil(() => gc.GameState == GameState.Car, 1.5));
        // Together with the 1.5 seconds outside this goes past five seconds since the exit, so a
        // switch-off still pending would have shown by now.
        game.Host.StepSeconds(5);
        Assert.True(car.Controller.Enabled && car.Controller.EngineRunning);

        // Out again and five seconds away: controller off, body frozen; getting in brings both back.
        Assert.True(game.Host.RunUntil(() => button.ActiveSelf, 2));
        Press(game, Key.F);
        Assert.True(game.Host.RunUntil(() => gc.GameState == GameState.Fps, 2));
        // Five seconds plus a margin of 0.2.
        game.Host.StepSeconds(5.2);
        Assert.False(car.Controller.Enabled);
        Assert.True(car.Controller.Rigidbody!.IsKinematic);
        LookAt(game, car.InOut.doorTrigger.Transform.Position);
        Press(game, Key.E);
        Assert.True(game.Host.RunUntil(() => gc.GameState == GameState.Car, 1.5));
        Assert.True(car.Controller.Enabled && car.Controller.CanControl && car.Controller.EngineRunning);
        Assert.False(car.Controller.Rigidbody.IsKinematic);
    }

    /// <summary>
    /// The wall comes after the press has been accepted, so this covers the check made while the
    /// door opens. A refusal at the press itself has its own test below.
    /// </summary>
    [Fact]
    public void A_wall_at_the_exit_point_keeps_the_player_in_his_seat_until_it_is_gone()
    {
        using var game = new GameSession().WithoutTraffic();
        var gc = game.Controller;
        var car = Find(game, CityCars.HatchbackId);
        GetIn(game, car);
        var button = gc.getOutCarBtn!;
        Assert.True(button.ActiveSelf);

        // A wall that appears while the door swings open: the door closes again and the player stays seated.
        Press(game, Key.F);
        // Confirms that the exit was under way before the wall is put up.
        Assert.Equal(DoorState.Opening, car.Door.State);
        var wall = new SceneObject("wall");
        wall.Transform.SetPositionAndRotation(car.ExitPoint, car.Controller.Transform.Rotation);
        // Turned with the car and centred on the exit point: 0.4 metres across, 2.5 high and 3
        // along the car's side.
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.4f, 2.5f, 3f));
        Assert.True(game.Host.RunUntil(() => car.Door.State == DoorState.Closing, 1));
        Assert.True(game.Host.RunUntil(() => car.Door.State == DoorState.Closed, 1));
        Assert.Equal(GameState.Car, gc.GameState);
        Assert.True(car.Controller.CanControl && car.Controller.EngineRunning);
        // The door is shut and the car stands still, yet the button stays away because the exit is
        // blocked.
        Assert.False(button.ActiveSelf);

        // While the wall stands, F does nothing.
        Press(game, Key.F);
        game.Host.StepSeconds(1);
        Assert.Equal(GameState.Car, gc.GameState);
        Assert.Equal(DoorState.Closed, car.Door.State);

        // No key is pressed after this; the button has to come back by itself, which shows that
        // the exit is checked again while the player sits.
        SceneObject.Destroy(wall);
        Assert.True(game.Host.RunUntil(() => button.ActiveSelf, 1), "the button returns when the check allows");
    }

    [Fact]
    public void Backing_up_to_a_wall_in_the_chase_view_keeps_the_camera_above_the_roof_looking_at_the_car()
    {
        using var game = new GameSession().WithoutTraffic();
        var gc = game.Controller;
        var car = Find(game, CityCars.HatchbackId);
        GetIn(game, car);
        gc.carCamera!.CameraMode = CarCamera.ChaseView;
        var t = car.Controller.Transform;
        var wall = new SceneObject("wall");
        // The centre lies 4.5 metres behind the car's origin and the wall is 0.5 thick, so its
        // near face is at 4.25. Raised by 2 with a height of 4, it reaches from the origin's level
        // to 4 metres above it.
        wall.Transform.SetPositionAndRotation(t.Position - t.Forward * 4.5f + Vector3.UnitY * 2f, t.Rotation);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(8f, 4f, 0.5f));

        game.InputSource.KeyDown(Key.S);
        // From a standstill S drives backwards; the half second after the release lets car and
        // camera settle.
        game.Host.StepSeconds(2.5);
        game.InputSource.KeyUp(Key.S);
        game.Host.StepSeconds(0.5);

        var cam = gc.mainCamera!.Transform;
        var roof = CityCars.Spot(CityCars.HatchbackId).Model.RoofHeight;
        // Only the distance along the car's length counts: a camera 2 metres back and 3 metres up
        // gives 2.
        float behind = Vector3.Dot(t.Position - cam.Position, t.Forward);
        Assert.True(behind < 2.5f, "the wall should have pulled the camera in; it is " + behind + " m behind");
        Assert.True(cam.Position.Y - t.Position.Y > roof + 0.6f, "camera " + (cam.Position.Y - t.Position.Y) + " m up, roof at " + roof);
        var toCar = Vector3.Normalize(t.Position + Vector3.UnitY * 0.8f - cam.Position);
        // A dot product of 0.85 allows about 32 degrees between the view and the line to a point
        // 0.8 metres above the car's origin.
        Assert.True(Vector3.Dot(cam.Forward, toCar) > 0.85f, "the camera looks away from the car");
    }

    [Theory]
    [InlineData(CityCars.HatchbackId)]
    [InlineData(CityCars.SedanId)]
    [InlineData(CityCars.PickupId)]
    public void The_glide_into_the_seat_enters_through_the_door_opening_not_the_pillars(int carId)
    {
        using var game = new GameSession().WithoutTraffic();
        var gc = game.Controller;
        var car = Find(game, carId);
        var l = new CarLayout(CityCars.Spot(carId).Model);
        var path = new List<Vector3>();
        // Has to be hooked up before GetIn, as the glide happens inside it. Positions are stored
        // in the car's own space, where the driver's side is at negative X, so the checks hold
        // whichever way the car is parked.
        game.Host.BeforeFrame += () =>
        {
            if (gc.GameState == GameState.InOutCar) path.Add(car.Controller.Transform.InverseTransformPoint(gc.cameraTransHolder!.Position));
        };
        GetIn(game, car);
        Assert.True(path.Count > 10, "no glide was seen");

        // Where the path crosses the body's side: inside the window of the driver's door, behind the windshield pillar.
        int i = path.FindIndex(p => p.X > -l.HalfWidth);
        // Rejects -1, where the path never got inside, and 0, where it began inside; the
        // interpolation below needs a sample on either side of the crossing.
        Assert.True(i > 0, "the glide never reached the side of the car");
        var a = path[i - 1];
        var b = path[i];
        // Finds the point exactly at the body's side between two frames. With a half width of 0.9
        // and samples at X -1.0 and -0.8 the factor is 0.5, the midpoint.
        var at = Vector3.Lerp(a, b, (-l.HalfWidth - a.X) / (b.X - a.X));
        var door = l.DriverDoor;
        // The pillar slopes: its Z is Windshield at belt height and RoofFront at the top of the
        // glass, and halfway up the mean of the two. The clamp keeps heights outside the glass at
        // the nearer end.
        float pillar = l.Windshield + (l.RoofFront - l.Windshield) * Math.Clamp((at.Y - l.Model.BeltHeight) / (l.GlassTop - l.Model.BeltHeight), 0f, 1f);
        Assert.InRange(at.Y, l.Model.BeltHeight + 0.05f, l.GlassTop - 0.05f);
        // The front limit is the door's edge or the pillar, whichever lies further back at this
        // height, with 5 centimetres to spare at either end.
        Assert.InRange(at.Z, door.Rear + 0.05f, MathF.Min(door.Front, pillar) - 0.05f);
        // Before that, the camera stays outside the car.
        Assert.All(path.Take(i), p => Assert.True(p.X < -l.HalfWidth + 0.01f, "inside the body at " + p));
    }

    [Fact]
    public void Four_quick_taps_of_the_view_key_switch_the_view_four_times()
    {
        using var game = new GameSession().WithoutTraffic();
        var car = Find(game, CityCars.HatchbackId);
        GetIn(game, car);
        var carCamera = game.Controller.carCamera!;
        // The starting view is read, not assumed; the two views are 0 and 1, so 1 - start is the
        // other one.
        int start = carCamera.CameraMode;
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // Down and up between two frames, as a fast finger at a low frame rate.
            game.InputSource.Tap(Key.C);
            game.Host.Step(2);
            seen.Add(carCamera.CameraMode);
        }
        // Starting from 0 this expects 1, 0, 1, 0. A lost tap or one counted twice would leave the
        // same view twice in a row.
        Assert.Equal(new[] { 1 - start, start, 1 - start, start }, seen);
    }

    [Fact]
    public void An_exit_refused_at_the_press_keeps_the_player_in_the_car_and_the_next_exit_is_beside_it()
    {
        using var game = new GameSession().WithoutTraffic();
        var gc = game.Controller;
        var car = Find(game, CityCars.HatchbackId);
        GetIn(game, car);
        // The button is still up from the last poll, so the refusal has to come from a fresh check
        // at the press.
        Assert.True(gc.getOutCarBtn!.ActiveSelf);

        // Someone steps onto the exit point between two polls, just as F goes down.
        var wall = new SceneObject("wall");
        wall.Transform.SetPositionAndRotation(car.ExitPoint, car.Controller.Transform.Rotation);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.4f, 2.5f, 3f));
        Press(game, Key.F);
        game.Host.StepSeconds(1);
        Assert.Equal(GameState.Car, gc.GameState);
        // The player's object still hangs on the car and so travels with it on the drive that
        // follows.
        Assert.Same(car.Controller.Transform, gc.PlayerFps!.Transform.Parent);
        SceneObject.Destroy(wall);

        // Drive on thirty metres, stop, and leave: the player stands at this exit point, not the old one.
        var from = car.Controller.Transform.Position;
        game.InputSource.KeyDown(Key.W);
        Assert.True(game.Host.RunUntil(() => Vec3.Distance(car.Controller.Transform.Position, from) > 30f, 10), "did not drive on");
        game.InputSource.KeyUp(Key.W);
        game.InputSource.KeyDown(Key.S);
        // Abs also rules out a car already rolling backwards under the held S.
        Assert.True(game.Host.RunUntil(() => gc.getOutCarBtn.ActiveSelf && MathF.Abs(car.Controller.ForwardSpeed) < 0.1f, 8), "no leave button after stopping");
        game.InputSource.KeyUp(Key.S);
        Press(game, Key.F);
        Assert.True(game.Host.RunUntil(() => gc.GameState == GameState.Fps, 3));
        // Beside this car (a passer-by may have nudged him), not back where the refused exit was asked for.
        var rig = gc.PlayerFps.Transform;
        // Looser than the 0.3 metres used elsewhere, but far below the 30 driven, so an exit at
        // the old place would still fail.
        Assert.True(Vec3.Distance(Vec3.WithY0(rig.Position), Vec3.WithY0(car.InOut.gop!.Position)) < 1.5f,
            "walking resumed at " + rig.Position + ", the exit point is at " + car.InOut.gop.Position);
    }

    [Fact]
    public void The_outline_on_the_open_doorway_goes_away_when_the_player_gets_in_through_it()
    {
        using var game = new GameSession().WithoutTraffic();
        var gc = game.Controller;
        var car = Find(game, CityCars.HatchbackId);
        GetIn(game, car);
        Press(game, Key.F);
        Assert.True(game.Host.RunUntil(() => gc.GameState == GameState.Fps, 3));
        game.Host.StepSeconds(0.5);

        var outline = gc.rayCaster!.GetComponent<RayCastOutline>()!;
        LookAt(game, car.InOut.doorTrigger!.Transform.Position);
        game.Host.StepSeconds(0.2);
        Assert.True(outline.IsShowing, "the doorway is outlined while looked at");
        Press(game, Key.E);
        // Waits only for walking to end, so the next check falls at the start of the glide; the
        // one after it makes sure that the outline has not come back once seated.
        Assert.True(game.Host.RunUntil(() => gc.GameState != GameState.Fps, 1));
        Assert.False(outline.IsShowing);
        Assert.True(game.Host.RunUntil(() => gc.GameState == GameState.Car, 2));
        Assert.False(outline.IsShowing);
    }

    [Fact]
    public void Someone_stepping_into_the_exit_point_late_in_the_glide_out_sends_the_camera_back_to_the_seat()
    {
        using var game = new GameSession().WithoutTraffic();
        var gc = game.Controller;
        var car = Find(game, CityCars.HatchbackId);
        GetIn(game, car);
        var glide = car.Glide!;
        Press(game, Key.F);
        Assert.True(game.Host.RunUntil(() => glide.moving, 1));
        // Runs to about four fifths of both segments, holding back one frame for the single step
        // taken once the pedestrian stands there.
        game.Host.StepSeconds((glide.seg1Time + glide.seg2Time) * 0.8 - game.Host.FrameSeconds);
        Assert.True(glide.moving && !glide.moveIn, "still on the way out");

        var pedestrian = new SceneObject("pedestrian");
        // Its centre is 0.3 metres from the exit point and its radius 0.25, so it stops 5
        // centimetres short of the point itself: the check must allow for the width of a person.
        pedestrian.Transform.Position = car.ExitPoint + car.Controller.Transform.Forward * 0.3f;
        pedestrian.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.25f;
            c.Height = 1.8f;
        });
        // One frame is all the glide gets to notice the pedestrian.
        game.Host.Step(1);
        Assert.True(glide.moveIn, "turned back");
        Assert.True(game.Host.RunUntil(() => !glide.moving, 0.5));
        Assert.Equal(GameState.Car, gc.GameState);
        Assert.True(car.InOut.isInCar);
        Assert.False(gc.PlayerFps!.ActiveSelf);
        Assert.True(game.Host.RunUntil(() => car.Door.State == DoorState.Closed, 1));
        Assert.True(car.Controller.CanControl);
    }

    [Fact]
    public void A_car_without_a_camera_glide_is_entered_and_left_at_once()
    {
        using var game = new GameSession().WithoutTraffic();
        var gc = game.Controller;
        var car = Find(game, CityCars.HatchbackId);
        // Cleared before the approach, so that entering and leaving both run without a glide.
        car.InOut.cameraTranslate = null;
        var modes = new List<GameState>();
        // Notes a state only when it differs from the last one noted, so the list is the sequence
        // of states as seen at the start of frames.
        game.Host.BeforeFrame += () => { if (modes.Count == 0 || modes[^1] != gc.GameState) modes.Add(gc.GameState); };

        WalkUpAndUse(game, car, car.Handle.Position);
        Assert.True(game.Host.RunUntil(() => gc.GameState == GameState.Car, 1));
        Assert.DoesNotContain(GameState.InOutCar, modes);
        Assert.True(game.Host.RunUntil(() => gc.getOutCarBtn!.ActiveSelf, 1));

        Press(game, Key.F);
        Assert.True(game.Host.RunUntil(() => gc.GameState == GameState.Fps, 1));
        Assert.True(gc.PlayerFps!.ActiveSelf);
        Assert.True(Vec3.Distance(Vec3.WithY0(gc.PlayerFps.Transform.Position), Vec3.WithY0(car.InOut.gop!.Position)) < 0.3f);
    }

    [Fact]
    public void The_on_screen_pedal_drives_the_car_and_the_view_button_switches_the_camera()
    {
        using var game = new GameSession().WithoutTraffic();
        var car = Find(game, CityCars.HatchbackId);
        GetIn(game, car);
        var input = SceneObject.FindObjectOfType<PlayerCarInput>()!;
        // The pedal acts on whichever car is Driven, so this has to be the one just entered.
        Assert.Same(car.Controller, input.Driven);

        // A finger on the gas pedal for three seconds, as on a phone.
        var gas = input.gasButton!.Rect.ScreenRect.Center;
        // The finger's number ties the press to the release below; both must use the same one.
        game.InputSource.TouchDown(5, gas);
        game.Host.StepSeconds(3);
        Assert.True(car.Controller.SpeedKmh > 15f, "speed " + car.Controller.SpeedKmh);
        game.InputSource.TouchUp(5);
        game.Host.Step(2);
        // Two frames after the finger lifts the gas is exactly zero, with no remainder fading out.
        Assert.Equal(0f, car.Controller.GasInput);

        var carCamera = game.Controller.carCamera!;
        int before = carCamera.CameraMode;
        Press(game, Key.C);
        // Compared with the view before the press, so it does not matter which one the car starts
        // in.
        Assert.NotEqual(before, carCamera.CameraMode);
    }
}
