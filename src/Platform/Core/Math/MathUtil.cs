/*
 * Gathers stateless scalar helpers for clamping, interpolation, angles, easing and rounding. The
 * angle helpers work in degrees and use Repeat to fold a difference into one turn, then take the
 * shorter way round. SmoothDamp needs memory between calls, which the caller keeps in the velocity
 * argument.
 */
namespace Roamtown.Platform;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    const float kMinNormal = 1.17549435E-38f;

    /// <summary>
    /// NaN fails both comparisons and comes back unchanged.
    /// </summary>
    public static float Clamp(float value, float min, float max)
    {
        if (value < min) return min;
        if (value > max) return max;
        return value;
    }

    public static int Clamp(int value, int min, int max)
    {
        if (value < min) return min;
        if (value > max) return max;
        return value;
    }

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    /// <summary>Clamped into [min, max]; a NaN or infinity from a broken source reads as <paramref name="fallback"/>.</summary>
    public static float ClampFinite(float value, float min, float max, float fallback = 0f) =>
        float.IsFinite(value) ? Clamp(value, min, max) : fallback;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// The equality test avoids dividing by zero. A descending range works too: 2.5 between 10 and
    /// 0 gives 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Clamp01((value - a) / (b - a));

    public static float LerpAngle(float a, float b, float t)
    {
        // From 350 to 10 the wrapped difference is 20, so halfway is 360; the result is not
        // wrapped again.
        float delta = Repeat(b - a, 360f);
        if (delta > 180f) delta -= 360f;
        return a + delta * Clamp01(t);
    }

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        // Returning the target here prevents overshoot. A negative maxDelta skips this and moves
        // away from the target.
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + Sign(target - current) * maxDelta;
    }

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        // Aiming at current + delta keeps the result continuous with current, so 350 towards 10 by
        // 15 gives 365.
        return MoveTowards(current, current + delta, maxDelta);
    }

    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    // A non-positive length has no period to wrap into; 0 keeps callers finite.
    public static float Repeat(float t, float length)
    {
        if (!(length > 0f)) return 0f;
        // Floor makes negatives wrap upwards: -30 over 360 gives 330. The clamp absorbs rounding
        // error, which can still leave the result equal to length.
        return Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    }

    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        // Folds the second half of the period back: t 4 with length 3 gives 2.
        return length - MathF.Abs(t - length);
    }

    /// <summary>
    /// The tolerance is relative for ordinary values; near zero the tiny constant takes over.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), kMinNormal * 8f);

    public static float SmoothStep01(float t)
    {
        t = Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    public static float SmoothStep(float from, float to, float t)
    {
        float s = SmoothStep01(t);
        return from + (to - from) * s;
    }

    // Frame-rate independent blend factor: applying it every frame decays the gap with time constant tau.
    public static float ExpSmoothing(float dt, float tau) => tau <= 0f ? 1f : 1f - MathF.Exp(-dt / tau);

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // A zero step would divide by zero in the overshoot guard and poison the velocity.
        if (!(deltaTime > 0f)) return current;

        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A rational approximation of e^-x: at x = 1 it gives about 0.368.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        float originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        // Limiting the gap limits the speed; the target is then moved to match the shortened gap.
        float change = Clamp(current - target, -maxChange, maxChange);
        target = current - change;

        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;

        // The two comparisons agree when the output has reached or passed the real target from
        // either side; snapping and clearing velocity stops oscillation.
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            velocity = 0f;
        }
        return output;
    }

    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);

    public static int FloorToInt(float f) => (int)MathF.Floor(f);

    /// <summary>
    /// Ties go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);

    public static float RoundToEven(float f) => MathF.Round(f, MidpointRounding.ToEven);

    /// <summary>
    /// Zero counts as positive, so the result is never 0.
    /// </summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;

    public static float PerlinNoise(float x, float y) => Perlin.Sample(x, y);
}
