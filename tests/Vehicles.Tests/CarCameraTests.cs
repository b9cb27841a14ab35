/*
 * Tests the camera rig that follows a car, in its chase and in-car views. Rig makes the camera,
 * SetPlayerCar ties it to a car, and stepping the host moves the pivot with that car. The chase
 * tests look at the camera node relative to the pivot, its parent, while the in-car tests compare
 * world positions with the car's mount or a fixed offset.
 */
using System.Numerics;

namespace Roamtown.Platform.Vehicles.Tests;

public class CarCameraTests
{
    /// <summary>
    /// The distance of 6 is where the local Z of -6 expected in the chase view comes from.
    /// </summary>
    private static CarCamera Rig() => new SceneObject("car camera").AddComponent<CarCamera>(c => c.distance = 6f);

    [Fact]
    public void The_chase_view_puts_the_camera_behind_the_pivot_and_follows_the_car()
    {
        using var host = new EngineTestHost();
        Track.Ground();
        var car = Track.Car(host, new Vector3(0, 0, -100));
        var cam = Rig();
        cam.SetPlayerCar(car.SceneObject);
        host.Step();

        Assert.Equal(CarCamera.ChaseView, cam.CameraMode);
        Assert.Same(cam.Pivot, cam.CameraNode.Parent);
        Assert.Equal(new Vector3(0, 0, -6f), cam.CameraNode.LocalPosition);
        Assert.True(Vector3.Distance(car.Transform.Position + Vector3.UnitY * cam.height, cam.Pivot.Position) < 1e-3f);

        // Drive off and round a bend: the pivot stays with the car and turns after it, the camera behind it.
        car.GasInput = 1f;
        car.SteerInput = 0.4f;
        host.StepSeconds(5);
        // A second of straight driving lets the pivot's heading catch up with the car before the
        // two are compared.
        car.SteerInput = 0f;
        host.StepSeconds(1);

        Assert.True(Vector3.Distance(cam.Pivot.Position, car.Transform.Position + Vector3.UnitY * cam.height) < 1.5f);
        // Height is removed so that pitch does not count; 0.97 allows about 14 degrees between the
        // headings.
        Assert.True(Vector3.Dot(Vec3.Normalize(Vec3.WithY0(cam.Pivot.Forward)), Vec3.Normalize(Vec3.WithY0(car.Transform.Forward))) > 0.97f);
        // In the car's own frame behind is negative Z, whichever way the bend has left it
        // pointing.
        var behind = car.Transform.InverseTransformPoint(cam.CameraNode.Position);
        Assert.True(behind.Z < -4f, "camera at " + behind + " in the car's frame");
    }

    [Fact]
    public void The_rig_leaves_the_chase_distance_to_whoever_rewrote_it()
    {
        using var host = new EngineTestHost();
        var car = Track.Car(host, Vector3.Zero, settle: false);
        var cam = Rig();
        cam.SetPlayerCar(car.SceneObject);
        host.Step();

        // Other code may move the camera nearer. Ten frames later the value must still stand, so
        // the rig must not write the distance each frame.
        cam.CameraNode.LocalPosition = new Vector3(0, 0, -1.2f);
        host.Step(10);

        Assert.Equal(-1.2f, cam.CameraNode.LocalPosition.Z);
    }

    [Fact]
    public void The_in_car_view_sits_on_the_mount_and_the_chase_view_comes_back_at_its_distance()
    {
        using var host = new EngineTestHost();
        Track.Ground();
        var car = Track.Car(host, new Vector3(0, 0, -100), 30f);
        var mount = car.Transform.Find(CarCamera.InCarMountName)!;
        var cam = Rig();
        cam.SetPlayerCar(car.SceneObject);
        Assert.Same(mount, cam.InCarMount);

        cam.CameraMode = CarCamera.InCarView;
        car.GasInput = 1f;
        host.StepSeconds(2);

        Assert.True(Vector3.Distance(mount.Position, cam.CameraNode.Position) < 1e-3f);
        Assert.True(Quat.Angle(mount.Rotation, cam.CameraNode.Rotation) < 0.1f);

        // 7 is not a known view, and the assignment leaves the current one in place.
        cam.CameraMode = 7;
        Assert.Equal(CarCamera.InCarView, cam.CameraMode);

        cam.CameraMode = CarCamera.ChaseView;
        // No frame runs after the switch, so the setter itself must restore the chase offset.
        Assert.Equal(new Vector3(0, 0, -6f), cam.CameraNode.LocalPosition);
    }

    [Fact]
    public void After_reset_the_rig_no_longer_follows_and_a_car_without_a_mount_uses_the_offset()
    {
        using var host = new EngineTestHost();
        Track.Ground();
        // Without a mount the rig falls back to inCarOffset, a point in the car's local space that
        // TransformPoint turns into a world position.
        var car = Track.Car(host, new Vector3(0, 0, -100), blueprint: new CarBlueprint { InCarMount = null });
        var cam = Rig();
        cam.CameraMode = CarCamera.InCarView;
        cam.SetPlayerCar(car.SceneObject);
        host.Step();
        Assert.Null(cam.InCarMount);
        Assert.True(Vector3.Distance(car.Transform.TransformPoint(cam.inCarOffset), cam.Pivot.Position) < 1e-3f);

        cam.ResetPlayerCar();
        // Taken after the reset and compared exactly, so even slight following of the departing
        // car would show.
        var kept = cam.Pivot.Position;
        car.GasInput = 1f;
        host.StepSeconds(2);

        Assert.Null(cam.PlayerCar);
        Assert.Equal(kept, cam.Pivot.Position);
    }
}
