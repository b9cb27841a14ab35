using System.Numerics;
using Roamtown.Platform.Physics;

namespace Roamtown.Platform.Vehicles;

/// <summary>Builds a plain box car on an object: for tests, benchmarks and placeholder content.</summary>
public static class TestCars
{

    /// <summary>
    /// Makes <paramref name="root"/> a car: a body box and a rigid body on it, four wheels at the corners (front
    /// ones steer; driven as the blueprint says; rear ones take the handbrake), an in-car camera mount and the controller.
    /// The root keeps its pose; everything goes on <see cref="Layers.Vehicle"/>.
    /// </summary>
    public static CarController Build(SceneObject root, CarBlueprint blueprint)
    {
        root.Layer = Layers.Vehicle;
        root.AddComponent<Rigidbody>(rb =>
        {
            rb.Mass = blueprint.Mass;
            rb.CenterOfMass = blueprint.CenterOfMass;
            rb.AngularDrag = 0.1f;
        });
        root.AddComponent<BoxCollider>(b =>
        {
            b.Size = blueprint.BodySize;
            b.Center = new Vector3(0f, blueprint.GroundClearance + blueprint.BodySize.Y * 0.5f, 0f);
        });

        float x = blueprint.Track * 0.5f, z = blueprint.WheelBase * 0.5f;
        Wheel(root, "WheelFL", new Vector3(-x, blueprint.MountHeight, z), blueprint, front: true);
        Wheel(root, "WheelFR", new Vector3(x, blueprint.MountHeight, z), blueprint, front: true);
        Wheel(root, "WheelRL", new Vector3(-x, blueprint.MountHeight, -z), blueprint, front: false);
        Wheel(root, "WheelRR", new Vector3(x, blueprint.MountHeight, -z), blueprint, front: false);

        if (blueprint.InCarMount is { } eyes)
        {
            var mount = new SceneObject(CarCamera.InCarMountName, root.Transform) { Layer = Layers.Vehicle };
            mount.Transform.LocalPosition = eyes;
        }

        return root.AddComponent<CarController>(c =>
        {
            c.engineOnAtStart = blueprint.EngineOn;
            blueprint.Configure?.Invoke(c);
        });
    }

    private static void Wheel(SceneObject root, string name, Vector3 mount, CarBlueprint blueprint, bool front)
    {
        var o = new SceneObject(name, root.Transform) { Layer = Layers.Vehicle };
        o.Transform.LocalPosition = mount;
        o.AddComponent<WheelCollider>(w =>
        {
            w.Radius = blueprint.WheelRadius;
            w.SuspensionDistance = blueprint.SuspensionDistance;
            w.steer = front;
            w.motor = front ? blueprint.FrontDrive : blueprint.RearDrive;
            w.handbrake = !front;
        });
    }
}
