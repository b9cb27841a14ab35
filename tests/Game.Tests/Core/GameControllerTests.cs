/*
 * Checks how GameController switches the game between modes: which holder carries the main camera,
 * which panels show, and whether the player rig and the examination camera are on. Build makes a
 * controller with all of these wired to bare objects and returns them in a Rig for the tests to
 * inspect. Other tests cover the single shared Instance, a controller with no references, and
 * attaching the rig to a car and releasing it again. Each test disposes the rig's host.
 */
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Tests.Core;

public class GameControllerTests
{
    /// <summary>
    /// Keeps hold of the objects given to the controller, so that tests can compare them by
    /// identity after a mode change.
    /// </summary>
    private sealed class Rig
    {
        public EngineTestHost Host = null!;
        public GameController Gc = null!;
        public SceneObject[] Panels = null!;
        public Camera Main = null!, Exam = null!;
        public Transform FpsHolder = null!, CarHolder = null!, TransHolder = null!;
    }

    private static Rig Build()
    {
        var r = new Rig { Host = new EngineTestHost() };
        // The index of a panel is its place in the digit strings of the mode test, so the
        // assignments below must keep this order.
        r.Panels = Enumerable.Range(0, 6).Select(i => new SceneObject("panel" + i)).ToArray();
        var player = new SceneObject("PlayerFps");
        var pivot = new SceneObject("pivot", player.Transform);
        // The walking holder sits inside the player rig, while the car and transition holders
        // stand outside it, so a camera mounted on those does not depend on the rig being active.
        r.FpsHolder = new SceneObject("fpsHolder", pivot.Transform).Transform;
        r.CarHolder = new SceneObject("carHolder").Transform;
        r.TransHolder = new SceneObject("transHolder").Transform;
        r.Main = new SceneObject("main").AddComponent<Camera>();
        r.Exam = new SceneObject("exam").AddComponent<Camera>();
        r.Gc = new SceneObject("gc").AddComponent<GameController>(g =>
        {
            g.PlayerFps = player;
            g.mainCamera = r.Main;
            g.cameraExam = r.Exam;
            g.cameraFpsHolder = r.FpsHolder;
            g.cameraCarHolder = r.CarHolder;
            g.cameraTransHolder = r.TransHolder;
            g.canvasFps = r.Panels[0];
            g.canvasCar = r.Panels[1];
            g.canvasSleep = r.Panels[2];
            g.canvasExam = r.Panels[3];
            g.canvasHungry = r.Panels[4];
            g.canvasRacing = r.Panels[5];
        });
        return r;
    }

    // Panels in field order: Fps, Car, Sleep, Exam, Hungry, Racing.
    [Theory]
    [InlineData(GameState.Fps, "100000", "fps", true, false)]
    [InlineData(GameState.Car, "010001", "car", false, false)]
    [InlineData(GameState.Sleep, "001000", "trans", false, false)]
    [InlineData(GameState.Wakeup, "001000", "trans", false, false)]
    [InlineData(GameState.InOutCar, "000000", "trans", false, false)]
    [InlineData(GameState.Hungry, "000010", "fps", true, false)]
    [InlineData(GameState.Examination, "000100", "fps", true, true)]
    public void Each_mode_mounts_the_camera_shows_its_panels_and_sets_the_rig(GameState mode, string panels, string mount, bool rigActive, bool examOn)
    {
        var r = Build();
        using var _ = r.Host;
        // Entering Fps first makes the next call a real change from a known mode. In the Fps row
        // the next call is a repeat and must leave everything in place.
        r.Gc.ChangeState(GameState.Fps);
        r.Gc.ChangeState(mode);
        Assert.Equal(mode, r.Gc.GameState);
        // One digit for each panel: "010001" means that the car and racing panels are on and the
        // other four off.
        Assert.Equal(panels, string.Concat(r.Panels.Select(p => p.ActiveSelf ? "1" : "0")));
        var expected = mount switch { "fps" => r.FpsHolder, "car" => r.CarHolder, _ => r.TransHolder };
        Assert.Same(expected, r.Main.Transform.Parent);
        // Mounting must also clear the camera's offset, so that it sits exactly at its holder.
        Assert.Equal(System.Numerics.Vector3.Zero, r.Main.Transform.LocalPosition);
        Assert.Equal(rigActive, r.Gc.PlayerFps!.ActiveSelf);
        Assert.Equal(examOn, r.Exam.Enabled);
    }

    [Fact]
    public void The_same_mode_again_changes_nothing_and_racing_keeps_the_car_panels()
    {
        var r = Build();
        using var _ = r.Host;
        r.Gc.ChangeState(GameState.Car);
        r.Panels[0].SetActive(true); // a panel touched by someone else stays as it is
        r.Gc.ChangeState(GameState.Car);
        Assert.True(r.Panels[0].ActiveSelf);
        // Racing is entered from Car here: both car panels stay on and the camera stays on the car
        // holder.
        r.Gc.ChangeState(GameState.Racing);
        Assert.True(r.Panels[1].ActiveSelf && r.Panels[5].ActiveSelf);
        Assert.Same(r.CarHolder, r.Main.Transform.Parent);
    }

    [Fact]
    public void A_second_controller_destroys_itself_and_missing_references_are_skipped()
    {
        var r = Build();
        using var _ = r.Host;
        var second = new SceneObject("second");
        second.AddComponent<GameController>();
        // The second controller is gone as soon as it is added, without a host step, and the first
        // remains the Instance.
        Assert.False(second.Alive());
        Assert.Same(r.Gc, GameController.Instance);

        // Destroying the first controller frees the Instance, which lets the next one take its
        // place.
        SceneObject.Destroy(r.Gc.SceneObject);
        var lone = new SceneObject("lone").AddComponent<GameController>();
        Assert.Same(lone, GameController.Instance);
        // Goes through all modes with no reference set, so a missing null check in any of them
        // would throw. Racing is the last value, and the two calls after the loop must not change
        // the mode.
        foreach (var s in Enum.GetValues<GameState>()) lone.ChangeState(s);
        lone.PlayerGetOutCar();
        lone.UseInteractiveObject();
        Assert.Equal(GameState.Racing, lone.GameState);
    }

    [Fact]
    public void Car_with_a_car_in_use_attaches_the_rig_and_sets_the_car_camera_and_walking_clears_it()
    {
        var r = Build();
        using var _ = r.Host;
        var carCamera = new SceneObject("carCamera").AddComponent<Roamtown.Platform.Vehicles.CarCamera>();
        r.Gc.carCamera = carCamera;
        var car = new SceneObject("car");
        car.AddComponent<Roamtown.Platform.Physics.Rigidbody>();
        var controller = car.AddComponent<Roamtown.Platform.Vehicles.CarController>();
        // The car has to be set before the change to Car, because that change reads it to attach
        // the rig and aim the camera.
        r.Gc.CarController = controller;
        r.Gc.ChangeState(GameState.Car);
        // The rig becomes a child of the car, so it travels with it.
        Assert.Same(car.Transform, r.Gc.PlayerFps!.Transform.Parent);
        Assert.Same(car, carCamera.PlayerCar);
        Assert.Equal(1, carCamera.CameraMode);

        r.Gc.ChangeState(GameState.Fps);
        // Returning to walking undoes all three links: the car in use, the rig's parent and the
        // camera's target.
        Assert.Null(r.Gc.CarController);
        Assert.Null(r.Gc.PlayerFps.Transform.Parent);
        Assert.Null(carCamera.PlayerCar);
    }

    [Fact]
    public void Getting_out_without_a_car_straightens_the_rig_and_looks_along_yaw_zero()
    {
        var r = Build();
        using var _ = r.Host;
        var look = r.Gc.PlayerFps!.AddComponent<FpsLook>(l => l.camPivot = r.FpsHolder.Parent);
        // The rig starts both tilted and turned, so the test shows that the two are removed
        // together.
        r.Gc.PlayerFps.Transform.Rotation = Quat.Euler(10, 70, 0);
        r.Gc.PlayerGetOutCar();
        Assert.Equal(0f, look.yaw);
        // Compares by angle with a small tolerance, as rounding can leave a rotation slightly off
        // identity.
        Assert.True(Quat.Angle(System.Numerics.Quaternion.Identity, r.Gc.PlayerFps.Transform.Rotation) < 0.01f);
    }
}
