using System.Numerics;
using Roamtown.Platform.Physics;

namespace Roamtown.Platform.Vehicles;

/// <summary>Builds a plain box car on an object: for tests, benchmarks and placeholder content.</summary>
public static class TestCars
{
    /// <summary>
    /// Makes <paramref name="root"/> a car: a body box and a rigid body on it, the blueprint's four wheels, an in-car
    /// camera mount and the controller. The root keeps its pose; everything goes on <see cref="Layers.Vehicle"/>.
    /// </summary>
    public static CarController Build(SceneObject root, CarBlueprint blueprint)
    {
        root.Layer = Layers.Vehicle;
        CarChassis.Body(root, blueprint);
        root.AddComponent<BoxCollider>(b =>
        {
            b.Size = blueprint.BodySize;
            b.Center = new Vector3(0f, blueprint.Clearance + blueprint.BodySize.Y * 0.5f, 0f);
        });

        CarChassis.Wheels(root, blueprint);

        if (blueprint.InCarMount is { } eyes)
        {
            var mount = new SceneObject(CarCamera.InCarMountName, root.Transform) { Layer = Layers.Vehicle };
            mount.Transform.LocalPosition = eyes;
        }

        return root.AddComponent<CarController>(c => CarChassis.Tune(c, blueprint));
    }
}
