using System.Numerics;
using Roamtown.Platform.Physics;

namespace Roamtown.Platform.Vehicles;

/// <summary>Where and how a wheel touches the ground, as of the last physics step.</summary>
public readonly struct WheelHit
{
    public Collider Collider { get; init; }

    public Vector3 Point { get; init; }

    public Vector3 Normal { get; init; }

    /// <summary>Rolling direction along the ground.</summary>
    public Vector3 ForwardDir { get; init; }

    public Vector3 SidewaysDir { get; init; }

    /// <summary>Suspension force pressing the wheel on the ground, in newtons.</summary>
    public float Force { get; init; }

    /// <summary>(wheel surface speed − ground speed) / max(|ground speed|, 1): positive when spinning, negative when locking.</summary>
    public float ForwardSlip { get; init; }

    /// <summary>Sideways sliding speed / max(|rolling speed|, 1); positive when sliding right.</summary>
    public float SidewaysSlip { get; init; }
}
