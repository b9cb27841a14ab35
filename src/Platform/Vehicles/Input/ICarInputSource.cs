namespace Roamtown.Platform.Vehicles;

/// <summary>
/// Where a car's driving input comes from: the game's car HUD (touch pedals, keyboard, gamepad) or an
/// <see cref="AiDriver"/>. Read by the car once per physics step.
/// </summary>
public interface ICarInputSource
{
    /// <summary>0..1.</summary>
    float Gas { get; }

    /// <summary>0..1. Brakes while rolling forward; reverses once (nearly) stopped.</summary>
    float Brake { get; }

    /// <summary>-1 (full left) .. 1 (full right).</summary>
    float Steer { get; }

    bool Handbrake { get; }
}
