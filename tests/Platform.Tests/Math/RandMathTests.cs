/*
 * Checks the seeded generator for repeatability, range limits and even spread. Seeds are fixed, so
 * the statistical tests draw the same samples on each run and a failure can be repeated. Sample
 * counts and limits belong together: with fewer draws the same limits could fail by chance.
 */
using System.Numerics;

namespace Roamtown.Platform.Tests;

public class RandMathTests
{
    [Fact]
    public void SameSeed_same_sequence_different_seed_different_sequence()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        var c = new SeededRandom(43);
        float[] sa = Draw(a), sb = Draw(b), sc = Draw(c);

        Assert.Equal(sa, sb);
        Assert.NotEqual(sa, sc);

        // Seeding again must restart the sequence in full, with nothing left over from the earlier
        // draws.
        a.Seed(42);
        Assert.Equal(sa, Draw(a));

        // Each draw advances the generator, so this order is part of what is compared.
        static float[] Draw(SeededRandom r) => [r.Value, r.Range(-5f, 5f), r.Range(0, 1000), r.OnUnitSphere.X, r.RotationUniform.W];
    }

    [Theory]
    [InlineData(0, 6)]
    [InlineData(-3, 2)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void IntRange_stays_within_and_reaches_both_ends(int min, int maxExclusive)
    {
        var rng = new SeededRandom(7);
        bool sawLow = false, sawHigh = false, sawNegative = false, sawPositive = false;
        for (int i = 0; i < 5000; i++)
        {
            int v = rng.Range(min, maxExclusive);
            Assert.InRange(v, min, maxExclusive - 1);
            sawLow |= v == min;
            sawHigh |= v == maxExclusive - 1;
            sawNegative |= v < 0;
            sawPositive |= v > 0;
        }
        // The subtraction is done in long because the full int range overflows int. Small ranges
        // must hit both ends in 5000 draws; the full range cannot be expected to, so seeing both
        // signs is enough.
        if ((long)maxExclusive - min <= 100)
            Assert.True(sawLow && sawHigh);
        else
            Assert.True(sawNegative && sawPositive);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, -2)]
    public void IntRange_empty_range_returns_min(int min, int maxExclusive)
    {
        Assert.Equal(min, new SeededRandom(1).Range(min, maxExclusive));
    }

    [Fact]
    public void Value_is_in_half_open_unit_interval()
    {
        var rng = new SeededRandom(3);
        // The upper limit is the largest float below 1, so a result of exactly 1 fails.
        for (int i = 0; i < 10000; i++)
            Assert.InRange(rng.Value, 0f, 0.99999994f);
    }

    // Area and volume fractions catch samplers that bunch towards the centre.
    [Fact]
    public void Samplers_are_uniform_over_their_shapes()
    {
        var rng = new SeededRandom(11);
        const int n = 20000;
        int innerDisc = 0, innerBall = 0;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = rng.InsideUnitCircle;
            Vector3 q = rng.InsideUnitSphere;
            Assert.True(p.Length() <= 1.0001f && q.Length() <= 1.0001f);
            Assert.Equal(1f, rng.OnUnitSphere.Length(), 4);
            Assert.Equal(1f, rng.RotationUniform.Length(), 4);
            // Half the radius holds 0.5² = 0.25 of a disc and 0.5³ = 0.125 of a ball. Picking the
            // radius evenly would put about half the points there.
            if (p.Length() < 0.5f) innerDisc++;
            if (q.Length() < 0.5f) innerBall++;
        }
        Assert.InRange(innerDisc / (float)n, 0.23f, 0.27f);
        Assert.InRange(innerBall / (float)n, 0.11f, 0.14f);
    }

    [Fact]
    public void OnUnitSphere_covers_both_hemispheres_evenly()
    {
        var rng = new SeededRandom(5);
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < 20000; i++) sum += rng.OnUnitSphere;

        // Evenly spread directions cancel out: the mean of 20000 has a typical length near
        // 1/√20000 = 0.007, well under the limit.
        Assert.True((sum / 20000f).Length() < 0.03f);
    }
}
