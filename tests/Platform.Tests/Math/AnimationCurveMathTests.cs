/*
 * Checks the animation curve against hand-worked values: the factory curves first, then curves
 * built key by key, then empty, single-key and refused-key cases. Each test builds its own curve
 * and reads it through Evaluate, so no state passes between them and they can run in any order.
 */
namespace Roamtown.Platform.Tests;

public class AnimationCurveMathTests
{
    [Theory]
    [InlineData(-5f, 10f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 15f)]
    [InlineData(2.5f, 17.5f)]
    [InlineData(3f, 20f)]
    [InlineData(99f, 20f)]
    public void Linear_interpolates_straight_and_clamps_outside(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.Linear(1f, 10f, 3f, 20f).Evaluate(t), 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    public void EaseInOut_follows_smooth_step(float t, float expected)
    {
        // The curve spans time 0 to 2 and value 0 to 4, so both table columns are scaled: t = 0.25
        // samples time 0.5 and expects 0.15625 · 4 = 0.625.
        Assert.Equal(expected * 4f, AnimationCurve.EaseInOut(0f, 0f, 2f, 4f).Evaluate(t * 2f), 4);
    }

    [Fact]
    public void Evaluate_hits_every_key_and_uses_tangents_between()
    {
        // Added out of order: the curve keeps them sorted.
        var curve = new AnimationCurve();
        curve.AddKey(new Keyframe(2f, 0f, -2f, -2f));
        curve.AddKey(new Keyframe(0f, 0f, 2f, 2f));
        curve.AddKey(new Keyframe(1f, 1f, 0f, 0f));

        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.time));
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(1f, curve.Evaluate(1f));
        Assert.Equal(0f, curve.Evaluate(2f));
        // Hermite at s = 0.5 with slope 2 at the start, 0 at the end: 0.5 + 0.125·2 = 0.75.
        Assert.Equal(0.75f, curve.Evaluate(0.5f), 4);
        // The mirrored segment starts flat and ends with slope -2: 0.5 + (-0.125)·(-2) = 0.75.
        Assert.Equal(0.75f, curve.Evaluate(1.5f), 4);
    }

    [Fact]
    public void SmallCurves_and_bad_keys()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1f, 7f)).Evaluate(-100f));
        Assert.Equal(5f, AnimationCurve.Constant(0f, 1f, 5f).Evaluate(0.3f));

        var curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 2f));
        // Time 1 already has a key, so the new one is refused with -1 and the count stays at 2.
        Assert.Equal(-1, curve.AddKey(1f, 9f));
        Assert.Equal(-1, curve.AddKey(float.NaN, 9f));
        Assert.Equal(2, curve.KeyCount);
        // A NaN time reads the first key's value instead of spreading NaN.
        Assert.Equal(1f, curve.Evaluate(float.NaN));
    }

    [Fact]
    public void InfiniteTangent_holds_the_value_until_the_next_key()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f));

        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(3f, curve.Evaluate(1f));
    }
}
