/*
 * Checks how SimpleWheelAnimator and SimpleCarVisual turn wheel transforms from a traffic car's
 * speed and its place on a lane. The tests put a car at a chosen distance along a path, add the
 * visual to the car's own object and step the host once so that it is set up. They then call
 * Animate directly with chosen time steps, which makes the expected angles plain arithmetic.
 */
using System.Numerics;
using Roamtown.Game.Traffic;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Traffic;

public class WheelVisualTests
{
    /// <summary>
    /// The rest rotation is set before the visual is added, because the roll is expected to be
    /// composed with the rotation the wheel already had.
    /// </summary>
    private static Transform Child(SceneObject parent, string name, Quaternion rest)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalRotation = rest;
        return o.Transform;
    }

    /// <summary>North 20 m, then a right-angle turn east.</summary>
    private static LanePath Bend() => LanePathTests.Lane(false, Vector3.Zero, new Vector3(0, 0, 20), new Vector3(20, 0, 20));

    [Fact]
    public void The_animator_rolls_by_speed_over_radius_and_keeps_its_roll_standing_still()
    {
        using var host = new EngineTestHost();
        var car = TrafficVehicleTests.Car(TrafficVehicleTests.Straight(), 10f, 10f);
        var rest = Quat.AngleAxis(90f, Vector3.UnitY);
        var wheel = Child(car.SceneObject, "wheel", rest);
        var w = car.SceneObject.AddComponent<SimpleWheelAnimator>(a =>
        {
            // The null entry stands for an unassigned slot: the animator must pass over it and
            // still roll the wheel after it.
            a.rollingWheels = [null, wheel];
        });
        host.Step(1);
        // The host frame may already have rolled the wheel, so the test measures the difference
        // from here.
        float start = w.RollAngle;
        w.Animate(1f);
        // About 1736 degrees a second at 10 m/s on 0.33 m.
        Assert.Equal(10f / 0.33f * 57.29578f, w.RollAngle - start, 1);
        // Roll on top of the rest rotation, about the local axis.
        var expected = Quat.AngleAxis(w.RollAngle, Vector3.UnitX) * rest;
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, wheel.LocalRotation)) > 0.9999f);
        car.v = 0f;
        float before = w.RollAngle;
        w.Animate(1f);
        Assert.Equal(before, w.RollAngle);
    }

    /// <summary>
    /// The corner is 20 m along the bend, so s = 18 is 2 m before it and s = 5 is 15 m before it.
    /// The 20 in the last row is the animator's default testSteerDeg, which the theory doesn't set.
    /// </summary>
    public static TheoryData<float, bool, float, float, float> Steering => new()
    {
        // s before the bend, dead zone, test steer, max: settled angle
        { 18f, false, 0.5f, 35f, 35f },   // a right-angle right turn ahead: full lock right
        { 5f, false, 0.5f, 35f, 0f },     // straight
        { 18f, true, 0.5f, 10f, 20f },    // the test value is not clamped
    };

    [Theory]
    [MemberData(nameof(Steering))]
    public void The_animator_steers_from_the_curvature_ahead(float s, bool test, float deadZone, float max, float settled)
    {
        using var host = new EngineTestHost();
        var car = TrafficVehicleTests.Car(Bend(), s, 0f);
        var pivot = Child(car.SceneObject, "pivot", Quaternion.Identity);
        var mesh = Child(car.SceneObject, "front mesh", Quaternion.Identity);
        var w = car.SceneObject.AddComponent<SimpleWheelAnimator>(a =>
        {
            a.frontSteerPivots = [pivot];
            a.frontWheelMeshes = [mesh];
            a.useTestSteer = test;
            a.deadZoneDeg = deadZone;
            a.maxSteerDeg = max;
        });
        host.Step(1);
        // 200 steps of 0.02 make 4 s, enough for the smoothed angle to settle at its target.
        for (int i = 0; i < 200; i++) w.Animate(0.02f);
        Assert.Equal(settled, w.SteerAngle, 1);
        // The Euler angle can come back as 0 to 360, so values above 180 are folded to negative:
        // 350 becomes -10.
        Assert.Equal(settled, Quat.ToEuler(pivot.LocalRotation).Y is var y && y > 180f ? y - 360f : y, 1);
        // With a pivot the front mesh is never written.
        Assert.Equal(Quaternion.Identity, mesh.LocalRotation);
    }

    [Fact]
    public void The_dead_zone_steers_a_small_target_back_to_straight()
    {
        using var host = new EngineTestHost();
        var car = TrafficVehicleTests.Car(TrafficVehicleTests.Straight(), 5f, 0f);
        var w = car.SceneObject.AddComponent<SimpleWheelAnimator>(a =>
        {
            a.useTestSteer = true;
            // deadZoneDeg keeps its default here, which has to cover 0.4 for the wheel to end at
            // exactly 0.
            a.testSteerDeg = 0.4f;
            a.frontWheelMeshes = [Child(car.SceneObject, "m", Quaternion.Identity)];
        });
        host.Step(1);
        for (int i = 0; i < 100; i++) w.Animate(0.02f);
        Assert.Equal(0f, w.SteerAngle);
    }

    [Fact]
    public void The_simple_visual_steers_into_a_turn_at_its_rate_and_straightens_on_a_straight()
    {
        using var host = new EngineTestHost();
        var car = TrafficVehicleTests.Car(Bend(), 19f, 0f);
        var steer = Child(car.SceneObject, "steer", Quaternion.Identity);
        var v = car.SceneObject.AddComponent<SimpleCarVisual>(a => a.steerWheels = [steer]);
        host.Step(1);
        // Clears whatever the host frame steered, so that 0.1 s at 120 degrees a second gives 12.
        // The full second after it would add 120 but stops at the limit of 30.
        v.steerSm = 0f;
        v.Animate(0.1f);
        Assert.Equal(12f, v.steerSm, 3);
        v.Animate(1f);
        Assert.Equal(30f, v.steerSm, 3);
        // Limit to limit takes 2 × 30 / 120 = 0.5 s.
        v.steerSm = -30f;
        v.Animate(0.25f);
        Assert.Equal(0f, v.steerSm, 3);
        // About 10 m past the corner, on the eastward leg. steerSm is already 0, so the next step
        // must leave it there and not send it back towards 30.
        car.s = 30f;
        v.Animate(1f);
        Assert.Equal(0f, v.steerSm, 3);
    }
}
