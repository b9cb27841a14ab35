using System.Numerics;

namespace Roamtown.Platform.Vehicles;

/// <summary>
/// Dimensions and tuning of a box car built by <see cref="TestCars"/>. The car's pivot is on the ground between
/// its wheels when it rests at ride height.
/// </summary>
public sealed record CarBlueprint
{
    public float Mass { get; init; } = 1200f;

    /// <summary>Size of the body box. Default 1.8 × 0.9 × 4.2 m.</summary>
    public Vector3 BodySize { get; init; } = new(1.8f, 0.9f, 4.2f);

    /// <summary>Height of the underside of the body above the pivot. Default 0.3 (clears a 15 cm kerb).</summary>
    public float GroundClearance { get; init; } = 0.3f;

    /// <summary>Distance between the axles. Default 2.7.</summary>
    public float WheelBase { get; init; } = 2.7f;

    /// <summary>Distance between the left and right wheels. Default 1.6.</summary>
    public float Track { get; init; } = 1.6f;

    public float WheelRadius { get; init; } = 0.34f;

    public float SuspensionDistance { get; init; } = 0.3f;

    /// <summary>Height of the suspension mounts above the pivot. Default 0.49 (half travel at rest).</summary>
    public float MountHeight { get; init; } = 0.49f;

    /// <summary>In the car's frame; low, so that the car does not tip. Default (0, 0.35, 0).</summary>
    public Vector3 CenterOfMass { get; init; } = new(0f, 0.35f, 0f);

    public bool FrontDrive { get; init; } = true;

    public bool RearDrive { get; init; }

    public bool EngineOn { get; init; } = true;

    /// <summary>Where the in-car view sits, named "CameraInCar"; none when null. Default the driver's eyes.</summary>
    public Vector3? InCarMount { get; init; } = new(-0.35f, 1.15f, 0.1f);

    /// <summary>Runs on the controller before its Awake: tuning beyond the defaults.</summary>
    public Action<CarController>? Configure { get; init; }
}
