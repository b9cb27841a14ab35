/*
 * Tests the hook that puts a tipped or stuck car back on its wheels and the clip that keeps the
 * chase camera in front of walls. Scenes are built from plain boxes with known faces, so the
 * expected distances can be worked out by hand. Reset tests build a car, let it settle, count the
 * OnReset events and step the host to just before and just after the three-second limit. Camera
 * tests put a wall behind the pivot and read the camera's distance along its local Z axis. The
 * last group repeats both with the city's own car models.
 */
using System.Numerics;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Game.Tests.Vehicles;

public class ResetAndClipTests
{
    // ------------------------------------------------------------------ fixtures

    private static SceneObject Box(string name, Vector3 center, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>(b => b.Size = size);
        return o;
    }

    /// <summary>
    /// The slab is one metre thick and centred half a metre down, which puts its upper face at y =
    /// 0. Heights elsewhere in the tests are measured from there.
    /// </summary>
    private static void Ground() => Box("ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));

    /// <summary>A box car whose reset hook comes from the factory, as in the game.</summary>
    private static (CarController car, AutoResetCar hook) Car(EngineTestHost host, Vector3 position, Quaternion rotation, double settle = 1.0)
    {
        // The factory has to be set before the car is built, because the controller gets its hook
        // from it. The type check on the returned hook fails at once if this order is broken.
        CarController.ResetHookFactory = AutoResetCar.For;
        var root = new SceneObject("car");
        root.Transform.SetPositionAndRotation(position, rotation);
        var car = TestCars.Build(root, new CarBlueprint { EngineOn = true });
        host.StepSeconds(settle);
        return (car, Assert.IsType<AutoResetCar>(car.ResetHook));
    }

    /// <summary>
    /// Gives 1 for an upright car, 0 for one on its side and -1 for one on its roof.
    /// </summary>
    private static float Up(CarController car) => Vector3.Dot(car.Transform.Up, Vector3.UnitY);

    /// <summary>
    /// Measures the heading from +Z toward +X in degrees: forward (0, 0, 1) gives 0 and (1, 0, 0)
    /// gives 90. The vertical part is ignored, so the result means little when the car points
    /// straight up or down.
    /// </summary>
    private static float Heading(CarController car)
    {
        var f = car.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    // ------------------------------------------------------------------ reset

    [Theory]
    [InlineData(180f, 30f)]
    [InlineData(90f, -120f)]
    [InlineData(-150f, 75f)]
    public void A_car_lying_tipped_at_rest_is_put_back_on_its_wheels_after_three_seconds_keeping_its_heading(float rollDeg, float headingDeg)
    {
        using var host = new EngineTestHost();
        Ground();
        var (car, hook) = Car(host, new Vector3(0, 2.5f, 0), Quat.Euler(0, headingDeg, rollDeg), settle: 2.0);
        // Guards the scene rather than the hook: if the car had rolled back onto its wheels by
        // itself, the later checks would pass without a reset.
        Assert.True(Up(car) < 0.5f, "fixture: the car should lie tipped, up·Y = " + Up(car));
        var lying = car.Transform.Position;
        Vector3? resetTo = null;
        hook.OnReset += p => resetTo = p;

        // Two seconds of falling and settling are already on the clock of a resting car; finish the three.
        host.RunUntil(() => resetTo is not null, 3.5);

        Assert.NotNull(resetTo);
        // Only the horizontal shift is measured, because the height changes with the reset as
        // well. The new spot has to lie 4 to 8 m from where the car lay, and the bounds leave a
        // centimetre for rounding.
        float moved = Vec3.WithY0(resetTo.Value - lying).Length();
        Assert.InRange(moved, 3.99f, 8.01f);
        host.StepSeconds(2);
        Assert.True(Up(car) > 0.97f, "up·Y after the reset: " + Up(car));
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(headingDeg, Heading(car))) < 3f, "heading " + Heading(car));
        Assert.Equal(0f, hook.TippedTime);
    }

    [Fact]
    public void The_tipped_timer_waits_three_seconds_and_stays_at_zero_while_the_car_moves_faster_than_the_limit()
    {
        using var host = new EngineTestHost();
        var (car, hook) = Car(host, new Vector3(0, 20f, 0), Quat.Euler(0, 0, 180f), settle: 0.05);
        var rb = car.Rigidbody!;
        // Without gravity the upside-down car floats, so its speed is what the test sets and no
        // contact with the ground disturbs it.
        rb.UseGravity = false;
        int resets = 0;
        hook.OnReset += _ => resets++;

        // Floating upside down and drifting at 1.5 m/s: never counts as resting.
        for (int i = 0; i < 240; i++)
        {
            // The speed is written again before each frame so that damping cannot slow the car
            // below the limit. The 240 frames last about four seconds, longer than the reset
            // delay, so a running timer would show.
            rb.Velocity = new Vector3(1.5f, 0, 0);
            host.Step();
            Assert.Equal(0f, hook.TippedTime);
        }

        // Slowed to 0.3 m/s: the count runs, and the reset comes at three seconds, not before.
        for (int i = 0; i < 170; i++)
        {
            rb.Velocity = new Vector3(0.3f, 0, 0);
            host.Step();
        }
        Assert.Equal(0, resets);
        // 170 frames at a sixtieth of a second make about 2.83 s, just short of the limit, and the
        // 0.2 s that follow carry the count past three.
        Assert.InRange(hook.TippedTime, 2.7f, 3f);
        host.StepSeconds(0.2);
        Assert.Equal(1, resets);
    }

    [Theory]
    [InlineData(1f, 0f, true, true)]
    [InlineData(0f, 1f, true, true)]
    [InlineData(0.3f, 0f, true, false)]
    [InlineData(1f, 0f, false, false)]
    public void A_car_stuck_on_its_belly_is_reset_after_three_seconds_of_pressing_a_pedal(float gas, float brake, bool allowStuck, bool expectReset)
    {
        using var host = new EngineTestHost();
        Ground();
        // A ridge under the belly, narrower than the wheelbase: all four wheels hang in the air.
        Box("ridge", new Vector3(0, 0.4f, 0), new Vector3(8f, 0.8f, 1.2f));
        var (car, hook) = Car(host, new Vector3(0, 0.6f, 0), Quaternion.Identity, settle: 1.0);
        Assert.Equal(0, car.GroundedWheels);
        car.AllowStuckReset = allowStuck;
        int resets = 0;
        hook.OnReset += _ => resets++;

        // The pedals are set before each frame, so the press is unbroken and the count is not cut
        // short by an input that something else cleared. A gas of 0.3 is expected not to count as
        // pressing, while full gas or full brake does.
        host.BeforeFrame += () =>
        {
            car.GasInput = gas;
            car.BrakeInput = brake;
        };
        // The two steps reach 2.8 s and 3.3 s of pressing, on either side of the three-second
        // limit.
        host.StepSeconds(2.8);
        Assert.Equal(0, resets);
        host.StepSeconds(0.5);

        Assert.Equal(expectReset ? 1 : 0, resets);
    }

    [Fact]
    public void Moving_a_metre_while_stuck_starts_the_stuck_count_again()
    {
        using var host = new EngineTestHost();
        Ground();
        // This ridge is 12 m wide, so after the 1.5 m shift along X the car still rests on it.
        // Otherwise the count could restart because the wheels had touched the ground, and not
        // because of the distance moved.
        Box("ridge", new Vector3(0, 0.4f, 0), new Vector3(12f, 0.8f, 1.2f));
        var (car, hook) = Car(host, new Vector3(0, 0.6f, 0), Quaternion.Identity, settle: 1.0);
        int resets = 0;
        hook.OnReset += _ => resets++;
        host.BeforeFrame += () => car.GasInput = 1f;

        host.StepSeconds(2);
        Assert.InRange(hook.StuckTime, 1.8f, 2.1f);
        car.Rigidbody!.Position += new Vector3(1.5f, 0, 0);
        host.Step(2);
        Assert.True(hook.StuckTime < 0.1f, "stuck time after moving: " + hook.StuckTime);

        // By now the pedal has been held for about 4.5 s in all without a reset, which is possible
        // only if the shift restarted the count. One more second completes three seconds from the
        // new place.
        host.StepSeconds(2.5);
        Assert.Equal(0, resets);
        host.StepSeconds(1);
        Assert.Equal(1, resets);
    }

    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 6f)]
    public void When_every_spot_around_is_blocked_the_car_is_dropped_three_or_six_metres_above_where_it_lay(bool blockAbove, float expectedLift)
    {
        using var host = new EngineTestHost();
        Ground();
        // Tall walls all round a pit just big enough for the car: no spot 4..8 m away is free.
        const float pit = 2.6f, far = 14f, h = 30f;
        // The walls' inner faces stand 2.6 m from the centre and their outer faces 14 m from it,
        // as (2.6 + 14) / 2 = 8.3 is the middle of a block 11.4 m thick. A ring 4 to 8 m out
        // therefore lies inside them.
        Box("wall north", new Vector3(0, h / 2, (pit + far) / 2), new Vector3(2 * far, h, far - pit));
        Box("wall south", new Vector3(0, h / 2, -(pit + far) / 2), new Vector3(2 * far, h, far - pit));
        Box("wall east", new Vector3((pit + far) / 2, h / 2, 0), new Vector3(far - pit, h, 2 * pit));
        Box("wall west", new Vector3(-(pit + far) / 2, h / 2, 0), new Vector3(far - pit, h, 2 * pit));
        // The lid fills the heights from 4 to 6 m over the pit. It is in the way of a car lifted
        // by 3 m, so the 6 m lift is expected instead.
        if (blockAbove) Box("lid", new Vector3(0, 5f, 0), new Vector3(2 * pit, 2f, 2 * pit));
        var (car, hook) = Car(host, new Vector3(0, 1.5f, 0), Quat.Euler(0, 0, 180f), settle: 1.0);
        var lying = car.Transform.Position;
        Vector3? resetTo = null;
        hook.OnReset += p => resetTo = p;

        host.RunUntil(() => resetTo is not null, 4);

        Assert.NotNull(resetTo);
        Assert.True(Vector3.Distance(resetTo.Value, lying + Vector3.UnitY * expectedLift) < 0.01f, "reset to " + resetTo + " from " + lying);
    }

    [Fact]
    public void Nothing_resets_while_the_global_switch_is_off_or_the_body_is_kinematic()
    {
        using var host = new EngineTestHost();
        Ground();
        var (car, hook) = Car(host, new Vector3(0, 2.5f, 0), Quat.Euler(0, 0, 180f), settle: 1.0);
        int resets = 0;
        hook.OnReset += _ => resets++;

        CarController.GlobalAutoReset = false;
        host.StepSeconds(4);
        Assert.Equal(0f, hook.TippedTime);
        // The switch is turned on again before the body is made kinematic, so the second wait
        // tests that condition alone. Four seconds each time is longer than the delay a reset
        // needs.
        CarController.GlobalAutoReset = true;
        car.Rigidbody!.IsKinematic = true;
        host.StepSeconds(4);

        Assert.Equal(0, resets);
        Assert.Equal(0f, hook.TippedTime);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 40f, 180f, 40f)]
    [InlineData(-90f, 10f, 0f, 10f)]
    [InlineData(90f, -60f, 0f, -60f)]
    public void Only_the_heading_is_kept_even_for_a_car_on_its_roof_or_nose(float pitch, float yaw, float roll, float expectedHeading)
    {
        // With a pitch of 90 degrees either way the forward axis is vertical and has no horizontal
        // direction of its own, yet the yaw must still come back: pitch -90 with yaw 10 gives
        // heading 10. The result also has to be level, which the check on f.Y confirms.
        var q = AutoResetCar.HeadingOnly(Quat.Euler(pitch, yaw, roll));
        var f = Quat.Forward(q);
        Assert.True(MathF.Abs(f.Y) < 1e-4f);
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(expectedHeading, MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg)) < 0.1f);
    }

    // ------------------------------------------------------------------ chase camera

    private static (CarCamera rig, ChaseCameraClip clip) ChaseRig(float distance = 5f)
    {
        var o = new SceneObject("car camera");
        var rig = o.AddComponent<CarCamera>(c => c.distance = distance);
        rig.Pivot.Position = new Vector3(0, 2, 0);
        var clip = o.AddComponent<ChaseCameraClip>();
        return (rig, clip);
    }

    /// <summary>
    /// The camera sits behind the pivot on its negative Z axis, so the sign is turned to give a
    /// positive distance.
    /// </summary>
    private static float CamDistance(CarCamera rig) => -rig.CameraNode.LocalPosition.Z;

    [Theory]
    [InlineData(1f, 0.95f)]
    [InlineData(3f, 2.95f)]
    [InlineData(0.3f, 0.7f)]
    [InlineData(20f, 5f)]
    public void A_wall_behind_the_pivot_pulls_the_camera_in_front_of_it(float wallBehind, float expected)
    {
        using var host = new EngineTestHost();
        var (rig, _) = ChaseRig();
        // The box is a metre thick, so its centre is set half a metre further back to bring the
        // near face to exactly wallBehind. The camera stops 0.05 m in front of it: a wall at 3
        // gives 2.95. At 0.3 that rule would give 0.25, and the minimum of 0.7 applies instead. A
        // wall at 20 is out of reach, and the full 5 remains.
        Box("wall", new Vector3(0, 2, -wallBehind - 0.5f), new Vector3(10, 10, 1));

        host.StepSeconds(0.3);

        Assert.Equal(expected, CamDistance(rig), 0.02f);
        Assert.Equal(Vector2.Zero, new Vector2(rig.CameraNode.LocalPosition.X, rig.CameraNode.LocalPosition.Y));
    }

    [Fact]
    public void The_camera_pulls_in_quickly_and_eases_back_out_slowly_once_the_wall_is_gone()
    {
        // Frames of 5 ms are short enough to sample the easing: 8 of them make 0.04 s and 25 make
        // 0.125 s, one time constant in each direction.
        using var host = new EngineTestHost(frameSeconds: 0.005f);
        var (rig, _) = ChaseRig();
        host.Step();
        Assert.Equal(5f, CamDistance(rig), 1e-4f);
        var wall = Box("wall", new Vector3(0, 2, -1.5f), new Vector3(10, 10, 1));

        // Time constant 1/25 s: after 0.04 s (8 frames), 63% of the way from 5 to 0.95.
        host.Step(8);
        // One time constant covers 63.2% of the way, so the camera should be at 5 - 0.632 * 4.05 =
        // 2.44 m, with 0.1 allowed for the frame steps.
        Assert.Equal(5f - 0.632f * (5f - 0.95f), CamDistance(rig), 0.1f);
        host.StepSeconds(0.3);
        Assert.Equal(0.95f, CamDistance(rig), 0.01f);

        SceneObject.Destroy(wall);
        // One frame passes after the wall is destroyed before the return is timed. After the next
        // 25 the distance should be about 0.95 + 2.56 = 3.51 m.
        host.Step();
        // Time constant 1/8 s on the way back.
        host.Step(25);
        Assert.Equal(0.95f + 0.632f * (5f - 0.95f), CamDistance(rig), 0.1f);
        host.StepSeconds(1.5);
        Assert.Equal(5f, CamDistance(rig), 0.01f);
    }

    [Fact]
    public void In_the_in_car_view_the_clip_leaves_the_camera_alone()
    {
        using var host = new EngineTestHost();
        var (rig, _) = ChaseRig();
        Box("wall", new Vector3(0, 2, -1.5f), new Vector3(10, 10, 1));
        rig.CameraMode = CarCamera.InCarView;

        host.StepSeconds(0.5);

        // The wall is where the chase view would have been pulled in to 0.95 m, so an offset of
        // zero shows that the clip did not write to the camera in this mode.
        Assert.Equal(Vector3.Zero, rig.CameraNode.LocalPosition);
    }

    [Theory]
    [InlineData(true, 5f)]
    [InlineData(false, 2.0f)]
    public void The_followed_car_is_no_obstacle_but_another_car_is(bool follow, float atLeast)
    {
        using var host = new EngineTestHost();
        Ground();
        var root = new SceneObject("car");
        var car = TestCars.Build(root, new CarBlueprint());
        host.StepSeconds(0.5);
        var o = new SceneObject("car camera");
        // Looking up from above the car, the backward cast dips onto its roof.
        var rig = o.AddComponent<CarCamera>(c =>
        {
            c.distance = 5f;
            c.height = 2f;
            c.pitch = -20f;
        });
        // The pivot is 2 m above the car and tilted by -20 degrees, so that the line back from it
        // runs down to the roof. The same scene serves both cases, and only SetPlayerCar differs.
        rig.Pivot.SetPositionAndRotation(car.Transform.Position + new Vector3(0, 2, 0), Quat.Euler(-20f, 0, 0));
        o.AddComponent<ChaseCameraClip>();
        if (follow) rig.SetPlayerCar(car.SceneObject);

        host.StepSeconds(0.5);

        // The atLeast value plays two parts: for the followed car it is the exact distance
        // expected, and for another car it is an upper bound that the camera has to stay under.
        if (follow) Assert.Equal(atLeast, CamDistance(rig), 0.02f);
        else Assert.True(CamDistance(rig) < atLeast, "camera at " + CamDistance(rig) + " behind the pivot");
    }

    [Fact]
    public void Recalibrating_reads_the_camera_offset_and_falls_back_to_the_default_distance()
    {
        using var host = new EngineTestHost();
        var (rig, clip) = ChaseRig(distance: 4f);
        Assert.Equal(4f, clip.desiredDist, 1e-4f);

        // An offset of zero gives no usable distance, so the clip takes its default of 3 and not
        // the 4 set on the rig. The current distance follows at once, without easing.
        rig.CameraNode.LocalPosition = Vector3.Zero;
        clip.RecalibrateNow();
        Assert.Equal(3f, clip.desiredDist, 1e-4f);
        Assert.Equal(3f, clip.currentDist, 1e-4f);

        // An offset of 0.3 is usable but too short, so it is raised to the minimum of 0.8.
        rig.CameraNode.LocalPosition = new Vector3(0, 0, -0.3f);
        clip.RecalibrateNow();
        Assert.Equal(0.8f, clip.desiredDist, 1e-4f);
    }

    // ------------------------------------------------------------------ the city's cars

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_city_car_on_its_roof_comes_back_on_its_wheels(int carId)
    {
        using var host = new EngineTestHost();
        Ground();
        var spot = CityCars.Spot(carId);
        var nodes = DrivableCars.Build(spot.Model, carId, new Vector3(0, 2.5f, 0), 40f);
        // The car is built upright with its heading of 40 degrees and then rolled over through its
        // body, so that it falls on its roof from 2.5 m.
        nodes.Body.Rotation = Quat.Euler(0, 40f, 180f);
        host.StepSeconds(2);
        Assert.True(Vector3.Dot(nodes.Root.Transform.Up, Vector3.UnitY) < 0f, "fixture: the car should lie on its roof");

        // Part of the three-second count has run while the car lay there. Four more seconds cover
        // the rest of it, the drop at the new spot and the settling on the wheels.
        host.StepSeconds(4);

        Assert.True(Vector3.Dot(nodes.Root.Transform.Up, Vector3.UnitY) > 0.97f, "up·Y " + Vector3.Dot(nodes.Root.Transform.Up, Vector3.UnitY));
        Assert.All(nodes.Controller.Wheels, w => Assert.True(w.IsGrounded, w.Name + " in the air"));
    }

    [Fact]
    public void The_chase_camera_behind_a_city_car_keeps_its_distance_in_the_open_and_pulls_in_at_a_wall()
    {
        using var host = new EngineTestHost();
        Ground();
        var nodes = DrivableCars.Build(CarModels.Pickup, 3, Vector3.Zero, 0f);
        var o = new SceneObject("car camera");
        var rig = o.AddComponent<CarCamera>();
        o.AddComponent<ChaseCameraClip>();
        rig.SetPlayerCar(nodes.Root);

        host.StepSeconds(0.5);
        Assert.Equal(rig.distance, CamDistance(rig), 0.02f);

        // A wall a metre behind the pickup's tail.
        Box("wall", new Vector3(0, 2, CarModels.Pickup.Rear - 1.5f), new Vector3(10, 10, 1));
        host.StepSeconds(0.5);
        var cameraInCar = nodes.Root.Transform.InverseTransformPoint(rig.CameraNode.Position);
        Assert.InRange(cameraInCar.Z, CarModels.Pickup.Rear - 1f, CarModels.Pickup.Rear);
    }
}
