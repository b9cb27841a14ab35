using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Content.Vehicles;

/// <summary>
/// One drivable model: the vehicle package's chassis and tuning (<see cref="CarBlueprint"/>) with a body shape and
/// paint. Lengths are metres in the car's frame: pivot on the ground midway between the axles, +z forward, +x right.
/// </summary>
public sealed record CarModel : CarBlueprint
{
    /// <summary>A reference car: 1200 kg on 20 kN/m springs at half travel; heavier cars get stiffer ones.</summary>
    private const float ReferenceMass = 1200f;

    public required string Name { get; init; }

    public float Length { get; init; } = 4.4f;

    public float Width { get; init; } = 1.8f;

    public float TyreWidth { get; init; } = 0.22f;

    /// <summary>Top of the doors, where the windows begin.</summary>
    public float BeltHeight { get; init; } = 1.06f;

    public float RoofHeight { get; init; } = 1.45f;

    /// <summary>How much longer the front sticks out past the front axle than the rear past the rear axle.</summary>
    public float FrontOverhangShare { get; init; } = 0.55f;

    /// <summary>Windshield foot and rear window foot, as shares of the length from the rear (0) to the front (1).</summary>
    public float WindshieldAt { get; init; } = 0.68f;

    public float RearWindowAt { get; init; } = 0.22f;

    /// <summary>How far the roof runs back from the windshield top and forward from the rear window top, m.</summary>
    public float WindshieldRake { get; init; } = 0.55f;

    public float RearRake { get; init; } = 0.4f;

    /// <summary>2 or 4.</summary>
    public int Doors { get; init; } = 4;

    /// <summary>An open load bed behind the cab instead of a boot.</summary>
    public bool Bed { get; init; }

    public Color Paint { get; init; } = new(0.75f, 0.12f, 0.10f);

    /// <summary>Wheels sit flush with the body's sides.</summary>
    public override float Track => Width - TyreWidth - 0.04f;

    public override Vector3 CenterOfMass => new(0f, Clearance + 0.05f, 0f);

    public override float ReverseForce => MotorForce * 0.6f;

    public override float HandbrakeForce => BrakeForce * 0.6f;

    public override float Spring => 20000f * (Mass / ReferenceMass);

    public override float Damper => 2500f * (Mass / ReferenceMass);

    public float FrontOverhang => (Length - WheelBase) * FrontOverhangShare;

    public float RearOverhang => Length - WheelBase - FrontOverhang;

    /// <summary>Front and rear ends on the z axis.</summary>
    public float Front => WheelBase / 2f + FrontOverhang;

    public float Rear => -(WheelBase / 2f + RearOverhang);

    public float ZAt(float share) => Rear + Length * share;
}

/// <summary>The drivable models of the city, tuned apart: the sports car quick, the pickup heavy, the tractor slow.</summary>
public static class CarModels
{
    public static readonly CarModel Hatchback = new()
    {
        Name = "Hatchback",
        Length = 3.95f, Width = 1.72f, WheelBase = 2.5f, WheelRadius = 0.31f,
        Clearance = 0.28f, BeltHeight = 1.06f, RoofHeight = 1.52f,
        WindshieldAt = 0.64f, RearWindowAt = 0.06f, WindshieldRake = 0.6f, RearRake = 0.15f,
        Paint = new Color(0.93f, 0.62f, 0.12f),
        Mass = 1150f, MotorForce = 4400f, MaxSpeedKmh = 90f, BrakeForce = 10000f,
    };

    public static readonly CarModel Sedan = new()
    {
        Name = "Sedan",
        Length = 4.6f, Width = 1.8f, WheelBase = 2.7f, WheelRadius = 0.33f,
        Clearance = 0.3f, BeltHeight = 1.06f, RoofHeight = 1.47f,
        WindshieldAt = 0.66f, RearWindowAt = 0.25f,
        Paint = new Color(0.16f, 0.30f, 0.62f),
        Mass = 1350f, MotorForce = 5200f, MaxSpeedKmh = 100f, BrakeForce = 11500f,
    };

    public static readonly CarModel Pickup = new()
    {
        Name = "Pickup",
        Length = 5.2f, Width = 1.92f, WheelBase = 3.1f, WheelRadius = 0.38f, TyreWidth = 0.26f,
        Clearance = 0.42f, BeltHeight = 1.25f, RoofHeight = 1.88f, FrontOverhangShare = 0.5f,
        WindshieldAt = 0.72f, RearWindowAt = 0.47f, WindshieldRake = 0.45f, RearRake = 0.05f,
        Doors = 2, Bed = true,
        Paint = new Color(0.20f, 0.42f, 0.26f),
        Mass = 1600f, MotorForce = 5600f, MaxSpeedKmh = 85f, BrakeForce = 13500f,
        FrontDrive = false, RearDrive = true, AntiRoll = 11000f, MaxSteerAngle = 32f,
    };

    public static readonly CarModel Sports = new()
    {
        Name = "Sports car",
        Length = 4.4f, Width = 1.9f, WheelBase = 2.6f, WheelRadius = 0.33f, TyreWidth = 0.26f,
        Clearance = 0.22f, BeltHeight = 1.0f, RoofHeight = 1.3f,
        WindshieldAt = 0.62f, RearWindowAt = 0.3f, WindshieldRake = 0.75f, RearRake = 0.6f,
        Doors = 2,
        Paint = new Color(0.80f, 0.08f, 0.08f),
        Mass = 1250f, MotorForce = 7000f, MaxSpeedKmh = 125f, BrakeForce = 13000f,
        FrontDrive = false, RearDrive = true, Grip = 1.15f, AntiRoll = 12000f,
    };

    /// <summary>The coupe assembled in the workshop: bare primer until it is finished.</summary>
    public static readonly CarModel Project = new()
    {
        Name = "Project",
        Length = 4.2f, Width = 1.78f, WheelBase = 2.55f, WheelRadius = 0.32f, TyreWidth = 0.22f,
        Clearance = 0.26f, BeltHeight = 1.02f, RoofHeight = 1.38f,
        WindshieldAt = 0.6f, RearWindowAt = 0.24f, WindshieldRake = 0.6f, RearRake = 0.45f,
        Doors = 2,
        Paint = new Color(0.52f, 0.55f, 0.56f),
        Mass = 1200f, MotorForce = 5600f, MaxSpeedKmh = 110f, BrakeForce = 12000f,
    };

    /// <summary>The farm's tractor: short, tall, heavy and slow.</summary>
    public static readonly CarModel Tractor = new()
    {
        Name = "Tractor",
        Length = 3.4f, Width = 1.9f, WheelBase = 2.1f, WheelRadius = 0.52f, TyreWidth = 0.36f,
        Clearance = 0.6f, BeltHeight = 1.55f, RoofHeight = 2.45f, FrontOverhangShare = 0.6f,
        WindshieldAt = 0.62f, RearWindowAt = 0.2f, WindshieldRake = 0.1f, RearRake = 0.05f,
        Doors = 2,
        Paint = new Color(0.15f, 0.50f, 0.20f),
        Mass = 2200f, MotorForce = 6000f, MaxSpeedKmh = 25f, BrakeForce = 16000f,
        FrontDrive = false, RearDrive = true, AntiRoll = 14000f, MaxSteerAngle = 35f,
    };
}
