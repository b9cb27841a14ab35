namespace Roamtown.Platform.Vehicles;

/// <summary>What the pedals ask of the wheels in one step: a signed drive force and a brake amount.</summary>
internal readonly record struct PedalDemand(float DriveForce, float Brake, bool Hold);

/// <summary>
/// Pedal logic of a car with an automatic gearbox and a brake pedal that reverses once the car has stopped.
/// Pure so that the feel can be reasoned about without a physics world.
/// </summary>
internal static class CarDrivetrain
{
    /// <param name="forwardSpeed">Signed speed along the car's forward, m/s.</param>
    public static PedalDemand Demand(CarController car, float gas, float brake, float forwardSpeed, bool engineRunning)
    {
        float reverseBelow = car.reverseBelowKmh / 3.6f;
        float drive = 0f;
        float braking = 0f;

        if (gas > 0f)
        {
            // Gas while still rolling backwards stops the car first.
            if (forwardSpeed < -reverseBelow) braking = MathF.Max(braking, gas);
            else if (engineRunning) drive += gas * car.motorForce * Falloff(forwardSpeed, car.maxSpeedKmh / 3.6f);
        }
        if (brake > 0f)
        {
            if (forwardSpeed > reverseBelow) braking = MathF.Max(braking, brake);
            else if (engineRunning) drive -= brake * car.reverseForce * Falloff(-forwardSpeed, car.maxReverseSpeedKmh / 3.6f);
        }

        bool idle = gas <= 0f && brake <= 0f;
        // Off, the car is parked in gear; idling at a standstill, the automatic holds it so it does not creep.
        bool hold = idle && (!engineRunning || MathF.Abs(forwardSpeed) < HoldBelow);
        if (idle && engineRunning && !hold) drive -= MathF.Sign(forwardSpeed) * car.engineBraking;
        return new PedalDemand(drive, braking, hold);
    }

    /// <summary>Full force from a standstill, fading to none at top speed.</summary>
    public static float Falloff(float speed, float topSpeed)
    {
        if (!(topSpeed > 0f)) return 0f;
        float r = MathF.Max(0f, speed) / topSpeed;
        return r >= 1f ? 0f : 1f - r * r;
    }

    /// <summary>The steering lock allowed at a speed: full lock when slow, narrowing linearly to the high-speed lock.</summary>
    public static float MaxSteerAngle(CarController car, float speedKmh)
    {
        float t = car.highSpeedSteerKmh > 0f ? MathUtil.Clamp01(MathF.Abs(speedKmh) / car.highSpeedSteerKmh) : 1f;
        return MathUtil.LerpUnclamped(car.maxSteerAngle, MathF.Min(car.maxSteerAngle, car.highSpeedSteerAngle), t);
    }

    /// <summary>
    /// Engine speed for the sound, 0..1: rises through each of the gears with road speed, revs a little with the
    /// gas at a standstill.
    /// </summary>
    public static float Rpm01(float speed, float topSpeed, int gears, float gas)
    {
        const float Idle = 0.15f;
        if (!(topSpeed > 0f)) return Idle;
        int n = Math.Max(1, gears);
        float r = MathUtil.Clamp01(MathF.Abs(speed) / topSpeed) * n;
        float inGear = r >= n ? 1f : r - MathF.Floor(r);
        // Each upshift drops the revs to a third of the band, not back to idle.
        float band = r < 1f ? inGear : 0.35f + 0.65f * inGear;
        return MathUtil.Clamp01(Idle + (1f - Idle) * MathF.Max(band, gas * 0.35f));
    }

    private const float HoldBelow = 0.3f;
}
