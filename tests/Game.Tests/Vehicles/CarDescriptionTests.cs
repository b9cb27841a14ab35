/*
 * Checks that a built car carries the numbers of its CarBlueprint on its rigidbody, its controller
 * and its four wheel colliders. Both tests go through AssertBuiltFrom: one with a named city model
 * built by DrivableCars, the other with a box car that TestCars builds from a blueprint left at
 * its defaults. A new blueprint value that ends up on the car should be compared in that helper,
 * so that both ways of building are covered.
 */
using System.Numerics;
using Roamtown.Content.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Game.Tests.Vehicles;

/// <summary>Box test cars and city cars come from one description through one builder: what the description says is what the car gets.</summary>
public class CarDescriptionTests
{
    public static TheoryData<string> Models => new() { "Hatchback", "Sedan", "Pickup", "Sports car" };

    /// <summary>
    /// Single throws when no model, or more than one, has the name, so a renamed model fails here
    /// instead of dropping out of the theory.
    /// </summary>
    private static CarModel Model(string name) =>
        new[] { CarModels.Hatchback, CarModels.Sedan, CarModels.Pickup, CarModels.Sports }.Single(m => m.Name == name);

    private static void AssertBuiltFrom(CarBlueprint b, CarController car)
    {
        Assert.Equal(b.Mass, car.GetComponent<Rigidbody>()!.Mass);
        Assert.Equal(b.CenterOfMass, car.GetComponent<Rigidbody>()!.CenterOfMass);
        Assert.Equal((b.MotorForce, b.ReverseForce, b.BrakeForce, b.HandbrakeForce), (car.motorForce, car.reverseForce, car.brakeForce, car.handbrakeForce));
        Assert.Equal((b.MaxSpeedKmh, b.MaxSteerAngle, b.AntiRoll), (car.maxSpeedKmh, car.maxSteerAngle, car.antiRoll));

        var wheels = car.GetComponentsInChildren<WheelCollider>();
        Assert.Equal(4, wheels.Count);
        foreach (var w in wheels)
        {
            var at = w.Transform.LocalPosition;
            // Axles lie half the wheelbase ahead of and behind the car's origin, so the sign of z
            // is enough to tell front from rear.
            bool front = at.Z > 0f;
            Assert.Equal(b.Track / 2f, MathF.Abs(at.X), 4);
            Assert.Equal(b.WheelBase / 2f, MathF.Abs(at.Z), 4);
            Assert.Equal(b.MountHeight, at.Y, 4);
            Assert.Equal((b.WheelRadius, b.SuspensionDistance, b.Spring, b.Damper, b.Grip), (w.Radius, w.SuspensionDistance, w.spring, w.damper, w.sidewaysGrip));
            // Front wheels steer and rear wheels take the handbrake in every layout, while drive
            // follows the blueprint's flag for that axle.
            Assert.Equal((front, front ? b.FrontDrive : b.RearDrive, !front), (w.steer, w.motor, w.handbrake));
        }
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void A_city_car_has_the_chassis_and_tuning_of_its_model(string name)
    {
        using var host = new EngineTestHost();
        var model = Model(name);
        var nodes = DrivableCars.Build(model, 1, Vector3.Zero, 0f);
        AssertBuiltFrom(model, nodes.Controller);
        // Spring scales with mass from 20000 at 1200 kg, so a 1500 kg car would get 25000.
        Assert.Equal(20000f * model.Mass / 1200f, model.Spring, 1); // heavier cars ride on stiffer springs
        Assert.False(nodes.Controller.engineOnAtStart); // parked
    }

    [Fact]
    public void A_default_box_car_keeps_the_controllers_and_wheels_own_defaults()
    {
        using var host = new EngineTestHost();
        var blueprint = new CarBlueprint();
        var car = TestCars.Build(new SceneObject("car"), blueprint);
        AssertBuiltFrom(blueprint, car);
        var bare = new SceneObject("bare");
        // A controller and a wheel added without the builder show the components' own initial
        // values. CarBlueprint repeats these numbers, so a default changed in either place must be
        // changed in the other too.
        var defaults = bare.AddComponent<CarController>();
        var wheel = new SceneObject("w").AddComponent<WheelCollider>();
        Assert.Equal((defaults.motorForce, defaults.reverseForce, defaults.handbrakeForce, defaults.antiRoll), (car.motorForce, car.reverseForce, car.handbrakeForce, car.antiRoll));
        Assert.Equal((wheel.spring, wheel.damper, wheel.forwardGrip), (blueprint.Spring, blueprint.Damper, blueprint.Grip));
    }
}
