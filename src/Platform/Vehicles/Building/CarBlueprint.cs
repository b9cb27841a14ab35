using System.Numerics;

namespace Roamtown.Platform.Vehicles;

/// <summary>
/// The one description of a car's chassis and tuning, for box test cars (<see cref="TestCars"/>) and for content
/// cars that add a body shape on top. The car's pivot is on the ground between its wheels when it rests at ride
/// height. Tuning defaults are the controller's and the wheels' own.
/// </summary>
public record CarBlueprint
{
    private readonly float? _mountHeight;

    public float Mass { get; init; } = 1200f;

    /// <summary>Size of a box car's body. Default 1.8 × 0.9 × 4.2 m.</summary>
    public Vector3 BodySize { get; init; } = new(1.8f, 0.9f, 4.2f);

    /// <summary>Height of the underside of the body above the pivot. Default 0.3 (clears a 15 cm kerb).</summary>
    public float Clearance { get; init; } = 0.3f;

    /// <summary>Distance between the axles. Default 2.7.</summary>
    public float WheelBase { get; init; } = 2.7f;

    /// <summary>Distance between the left and right wheels. Default 1.6.</summary>
    public virtual float Track { get; init; } = 1.6f;

    public float WheelRadius { get; init; } = 0.34f;

    /// <summary>Suspension travel. Default 0.3.</summary>
    public float SuspensionDistance { get; init; } = 0.3f;

    /// <summary>Height of the suspension mounts above the pivot. Default half travel at rest: radius + travel / 2.</summary>
    public float MountHeight
    {
        get => _mountHeight ?? WheelRadius + SuspensionDistance / 2f;
        init => _mountHeight = value;
    }

    /// <summary>In the car's frame; low, so that the car does not tip. Default (0, 0.35, 0).</summary>
    public virtual Vector3 CenterOfMass { get; init; } = new(0f, 0.35f, 0f);

    public bool FrontDrive { get; init; } = true;

    public bool RearDrive { get; init; }

    public bool EngineOn { get; init; } = true;

    public float MotorForce { get; init; } = 4000f;

    public float MaxSpeedKmh { get; init; } = 160f;

    public virtual float ReverseForce { get; init; } = 2500f;

    public float BrakeForce { get; init; } = 10000f;

    public virtual float HandbrakeForce { get; init; } = 6000f;

    public float MaxSteerAngle { get; init; } = 35f;

    public float AntiRoll { get; init; } = 8000f;

    /// <summary>Forward and sideways grip of every wheel. Default 1.</summary>
    public float Grip { get; init; } = 1f;

    /// <summary>Spring and damper of every wheel. Default 20 kN/m and 2.5 kN·s/m.</summary>
    public virtual float Spring { get; init; } = 20000f;

    public virtual float Damper { get; init; } = 2500f;

    /// <summary>Where the in-car view sits, named "CameraInCar"; none when null. Default the driver's eyes.</summary>
    public Vector3? InCarMount { get; init; } = new(-0.35f, 1.15f, 0.1f);

    /// <summary>Runs on the controller before its Awake: tuning beyond the blueprint.</summary>
    public Action<CarController>? Configure { get; init; }
}
