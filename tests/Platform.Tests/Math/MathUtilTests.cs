/*
 * Fixes the behaviour of the scalar helpers: angles, rounding, wrapping, easing, damping and
 * noise. Most tests are tables of inputs and results, with edge cases such as half turns, empty
 * ranges and non-finite values placed beside ordinary ones. The damping and noise tests step
 * through many samples instead, because what they check is a property of the whole run. Angle
 * results are compared through MathAssert wherever two numbers may name the same direction.
 */
namespace Roamtown.Platform.Tests;

public class MathUtilTests
{
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(0f, 181f, -179f)]
    [InlineData(90f, -90f, 180f)]
    [InlineData(-720f, 45f, 45f)]
    [InlineData(30f, 30f, 0f)]
    [InlineData(0f, 1079f, -1f)]
    public void DeltaAngle_is_shortest_signed_turn(float current, float target, float expected)
    {
        // Results lie above -180 and up to 180, so a half turn comes out as +180 from either side.
        // For 1079, three full turns less one degree leave -1.
        Assert.Equal(expected, MathUtil.DeltaAngle(current, target), 3);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 5e-38f, true)]
    [InlineData(0f, 1e-37f, false)]
    [InlineData(0f, 1e-7f, false)]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1f, 1.000002f, false)]
    [InlineData(1e6f, 1000000.5f, true)]
    [InlineData(1e6f, 1000002f, false)]
    [InlineData(-3e9f, -3.000002e9f, true)]
    [InlineData(-1f, 1f, false)]
    public void Approximately_is_relative_with_a_tiny_floor(float a, float b, bool expected)
    {
        // The tolerance grows with the values: at 1e6 a gap of 0.5 passes and a gap of 2 fails.
        // Near zero only the tiny floor is left, so 1e-7 does not equal 0. Swapping the arguments
        // must not matter.
        Assert.Equal(expected, MathUtil.Approximately(a, b));
        Assert.Equal(expected, MathUtil.Approximately(b, a));
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(3.7f, 4)]
    [InlineData(-3.7f, -4)]
    public void Rounding_goes_half_to_even(float value, int expected)
    {
        // Ties go to the even neighbour, so 1.5 and 2.5 both give 2; rounding halves away from
        // zero would give 3 for the latter.
        Assert.Equal(expected, MathUtil.RoundToInt(value));
        Assert.Equal(expected, MathUtil.RoundToEven(value));
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(10f, 9.5f, 3f, 9.5f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowards_never_overshoots(float current, float target, float maxDelta, float expected)
    {
        // The comparison is exact: from 10 towards 9.5 with a step of 3, the result must be the
        // target itself.
        Assert.Equal(expected, MathUtil.MoveTowards(current, target, maxDelta));
    }

    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngle_takes_the_short_way_round(float current, float target, float maxDelta, float expected)
    {
        // Compared as an angle, so an answer of 370 would pass for 10; only the direction counts.
        MathAssert.AngleNear(expected, MathUtil.MoveTowardsAngle(current, target, maxDelta), 1e-3f);
    }

    [Fact]
    public void LerpAngle_crosses_zero_the_short_way()
    {
        // The short way from 350 to 10 is +20, so halfway is 360, the same direction as 0. With t
        // = 2 the turn stops at the target.
        MathAssert.AngleNear(0f, MathUtil.LerpAngle(350f, 10f, 0.5f), 1e-3f);
        MathAssert.AngleNear(10f, MathUtil.LerpAngle(350f, 10f, 2f), 1e-3f);
    }

    [Theory]
    [InlineData(-1f, 360f, 359f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(370.5f, 360f, 10.5f)]
    [InlineData(5f, 0f, 0f)]
    public void Repeat_wraps_into_range(float t, float length, float expected)
    {
        // Unlike the % operator, which would keep -1 negative, the result wraps up to 359. A
        // length of 0 gives 0, not NaN.
        Assert.Equal(expected, MathUtil.Repeat(t, length), 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(3f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(-1f, 1f)]
    public void PingPong_bounces_between_zero_and_length(float t, float expected)
    {
        // With length 2 the pattern repeats every 4: 3 is on the way back at 4 - 3 = 1, and 5 is 1
        // into the next round.
        Assert.Equal(expected, MathUtil.PingPong(t, 2f), 4);
    }

    [Fact]
    public void InverseLerp_clamps_and_survives_an_empty_range()
    {
        Assert.Equal(0.25f, MathUtil.InverseLerp(10f, 20f, 12.5f));
        Assert.Equal(1f, MathUtil.InverseLerp(10f, 20f, 50f));
        // An empty range would divide 0 by 0, so it has to answer 0.
        Assert.Equal(0f, MathUtil.InverseLerp(5f, 5f, 5f));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void SmoothStep_eases_and_clamps(float t, float expected)
    {
        Assert.Equal(expected, MathUtil.SmoothStep01(t), 5);
        // The same table serves the ranged form: t = 0.25 gives 10 + 10 · 0.15625 = 11.5625.
        Assert.Equal(10f + 10f * expected, MathUtil.SmoothStep(10f, 20f, t), 4);
    }

    [Fact]
    public void ExpSmoothing_is_frame_rate_independent()
    {
        float whole = MathUtil.ExpSmoothing(0.1f, 0.25f);
        float half = MathUtil.ExpSmoothing(0.05f, 0.25f);

        // What remains after each step multiplies, so two half steps leave (1 - half)² of the gap,
        // the same as one whole step.
        Assert.Equal(1f - (1f - half) * (1f - half), whole, 5);
        // A step as long as the time constant closes 1 - 1/e of the gap, about 63 percent; a time
        // constant of 0 closes it all at once.
        Assert.Equal(1f - 1f / MathF.E, MathUtil.ExpSmoothing(0.25f, 0.25f), 5);
        Assert.Equal(1f, MathUtil.ExpSmoothing(0.1f, 0f));
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.5f)]
    public void SmoothDamp_converges_without_overshoot(float dt)
    {
        float x = 0f, v = 0f;
        for (float t = 0f; t < 5f; t += dt)
        {
            // The velocity is carried from step to step through ref, so each call depends on the
            // last one.
            x = MathUtil.SmoothDamp(x, 10f, ref v, 0.4f, float.PositiveInfinity, dt);
            Assert.True(x <= 10f, $"overshot at t={t}: {x}");
        }
        Assert.Equal(10f, x, 2);

        // Arriving fast would fly past the target without the overshoot guard.
        v = 300f;
        // At speed 300 a step of 0.1 could cover 30 units with only 10 to go. The result must land
        // exactly on the target and drop the velocity, or the next step would carry on past it.
        Assert.Equal(10f, MathUtil.SmoothDamp(0f, 10f, ref v, 0.3f, float.PositiveInfinity, 0.1f));
        Assert.Equal(0f, v);

        float before = v;
        // A zero time step must keep the position at 3 and the velocity as it was, without
        // dividing by the step.
        Assert.Equal(3f, MathUtil.SmoothDamp(3f, 10f, ref v, 0.4f, float.PositiveInfinity, 0f));
        Assert.Equal(before, v);
    }

    [Fact]
    public void Sign_clamp_and_int_conversions()
    {
        // Zero counts as positive here, unlike MathF.Sign, which returns 0.
        Assert.Equal(1f, MathUtil.Sign(0f));
        Assert.Equal(-1f, MathUtil.Sign(-0.001f));
        Assert.Equal(3, MathUtil.Clamp(7, -3, 3));
        Assert.Equal(-3f, MathUtil.Clamp(-7f, -3f, 3f));
        // Negative halves tell flooring from truncation: a plain cast would turn -1.5 into -1 both
        // times.
        Assert.Equal(-2, MathUtil.FloorToInt(-1.5f));
        Assert.Equal(-1, MathUtil.CeilToInt(-1.5f));
    }

    [Fact]
    public void PerlinNoise_is_deterministic_bounded_smooth_and_varied()
    {
        float min = 1f, max = 0f;
        for (int i = 0; i < 2000; i++)
        {
            // The uneven steps land at varied places inside the cells, with x running from
            // negative to positive.
            float x = i * 0.137f - 120f, y = i * 0.291f + 33f;
            float n = MathUtil.PerlinNoise(x, y);
            Assert.InRange(n, 0f, 1f);
            Assert.Equal(n, MathUtil.PerlinNoise(x, y));
            Assert.True(MathF.Abs(MathUtil.PerlinNoise(x + 0.001f, y) - n) < 0.01f, $"jump at ({x}, {y})");
            min = MathF.Min(min, n);
            max = MathF.Max(max, n);
        }
        Assert.True(max - min > 0.5f, $"range only {min}..{max}");

        // The slope must not jump where cells meet.
        const float h = 1e-3f;
        for (float y = 0.1f; y < 5f; y += 0.7f)
        {
            // One-sided slopes are taken just left and right of x = 4, where two cells meet.
            // Values that join without matching slopes would pass the jump test above but fail
            // here.
            float left = (MathUtil.PerlinNoise(4f, y) - MathUtil.PerlinNoise(4f - h, y)) / h;
            float right = (MathUtil.PerlinNoise(4f + h, y) - MathUtil.PerlinNoise(4f, y)) / h;
            Assert.True(MathF.Abs(left - right) < 0.05f, $"kink at (4, {y}): {left} vs {right}");
        }
        // Gradient noise vanishes at whole-number coordinates, which is the middle, 0.5, on a 0 to
        // 1 scale.
        Assert.Equal(0.5f, MathUtil.PerlinNoise(3f, -7f));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-3f, -1f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0.25f)]
    [InlineData(float.PositiveInfinity, 0.25f)] // not the upper bound: a broken value is not a full press
    [InlineData(float.NegativeInfinity, 0.25f)]
    public void ClampFinite_ClampsAndReadsBrokenValuesAsTheFallback(float value, float expected)
    {
        Assert.Equal(expected, MathUtil.ClampFinite(value, -1f, 1f, fallback: 0.25f));
    }
}
