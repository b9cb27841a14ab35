using System.Numerics;
using Roamtown.Platform.Physics;

namespace Roamtown.Platform.Vehicles.Tests;

/// <summary>Fixtures: flat ground, kerbs, and a box car settled on its wheels.</summary>
internal static class Track
{
    public static SceneObject Ground(float size = 400f)
    {
        var o = new SceneObject("ground");
        o.Transform.Position = new Vector3(0, -0.5f, 0);
        o.AddComponent<BoxCollider>(b => b.Size = new Vector3(size, 1, size));
        return o;
    }

    public static SceneObject Block(string name, Vector3 center, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>(b => b.Size = size);
        return o;
    }

    /// <summary>A car at <paramref name="position"/> facing <paramref name="headingDeg"/>, left to settle on its springs.</summary>
    public static CarController Car(EngineTestHost host, Vector3 position, float headingDeg = 0f, CarBlueprint? blueprint = null, bool settle = true)
    {
        var root = new SceneObject("car");
        root.Transform.SetPositionAndRotation(position, Quat.Euler(0, headingDeg, 0));
        var car = TestCars.Build(root, blueprint ?? new CarBlueprint());
        if (settle) host.StepSeconds(1);
        return car;
    }

    /// <summary>Steps until the car reaches a speed; the seconds it took, or infinity.</summary>
    public static float TimeToSpeed(EngineTestHost host, CarController car, float kmh, float timeout = 20f)
    {
        float t = 0f;
        while (car.SpeedKmh < kmh)
        {
            if (t > timeout) return float.PositiveInfinity;
            host.Step();
            t += host.FrameSeconds;
        }
        return t;
    }

    public static float Up(CarController car) => Vector3.Dot(car.Transform.Up, Vector3.UnitY);
}
