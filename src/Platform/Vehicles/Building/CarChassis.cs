using System.Numerics;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Physics;

namespace Roamtown.Platform.Vehicles;

/// <summary>Builds what every car of a blueprint has: the rigid body, four wheels at the corners and the controller's tuning.</summary>
public static class CarChassis
{
    private static readonly string[] s_wheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];

    /// <summary>Front left, front right, rear left, rear right.</summary>
    public static IReadOnlyList<string> WheelNames => s_wheelNames;

    public static Rigidbody Body(SceneObject root, CarBlueprint b) =>
        root.AddComponent<Rigidbody>(rb =>
        {
            rb.Mass = b.Mass;
            rb.CenterOfMass = b.CenterOfMass;
            rb.AngularDrag = 0.1f;
        });

    /// <summary>
    /// Four wheel colliders on children of <paramref name="root"/> (front left, front right, rear left, rear right):
    /// front ones steer, driven as the blueprint says, rear ones take the handbrake. On <see cref="Layers.Vehicle"/>.
    /// </summary>
    public static WheelCollider[] Wheels(SceneObject root, CarBlueprint b)
    {
        float x = b.Track * 0.5f, z = b.WheelBase * 0.5f;
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            var o = new SceneObject(s_wheelNames[i], root.Transform) { Layer = Layers.Vehicle };
            o.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -x : x, b.MountHeight, front ? z : -z);
            wheels[i] = o.AddComponent<WheelCollider>(w =>
            {
                w.Radius = b.WheelRadius;
                w.SuspensionDistance = b.SuspensionDistance;
                w.spring = b.Spring;
                w.damper = b.Damper;
                w.forwardGrip = b.Grip;
                w.sidewaysGrip = b.Grip;
                w.steer = front;
                w.motor = front ? b.FrontDrive : b.RearDrive;
                w.handbrake = !front;
            });
        }
        return wheels;
    }

    /// <summary>The controller's tuning from the blueprint; <see cref="CarBlueprint.Configure"/> runs last.</summary>
    public static void Tune(CarController c, CarBlueprint b)
    {
        c.motorForce = b.MotorForce;
        c.maxSpeedKmh = b.MaxSpeedKmh;
        c.reverseForce = b.ReverseForce;
        c.brakeForce = b.BrakeForce;
        c.handbrakeForce = b.HandbrakeForce;
        c.maxSteerAngle = b.MaxSteerAngle;
        c.antiRoll = b.AntiRoll;
        c.engineOnAtStart = b.EngineOn;
        b.Configure?.Invoke(c);
    }

    /// <summary>
    /// The controller of a car that waits with its engine off and nobody at the wheel, with a looping engine
    /// source on <paramref name="root"/> heard out to <paramref name="hearingDistance"/>.
    /// </summary>
    public static CarController WaitingController(SceneObject root, CarBlueprint b, float hearingDistance, float engineVolume)
    {
        var engine = root.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.loop = true;
            a.group = AudioGroup.Engine;
            a.spatialBlend = 1f;
            a.minDistance = 3f;
            a.maxDistance = hearingDistance;
        });
        var controller = root.AddComponent<CarController>(c =>
        {
            Tune(c, b);
            c.engineOnAtStart = false;
            c.engineSound = engine;
            c.engineVolume = engineVolume;
        });
        controller.CanControl = false;
        return controller;
    }
}
