/*
 * Checks that property tracks reach a target component on the animated object and blend as poses
 * do. Values are read from the dictionaries of FakePropertyTarget after an update has delivered
 * them.
 */
namespace Roamtown.Platform.Animation.Tests;

public class PropertyTrackTests
{
    /// <summary>
    /// The intensity climbs from 0.2 to 1 at half a cycle and falls back, so a quarter gives (0.2 +
    /// 1) / 2 = 0.6. 1.75 wraps to 0.75, the falling side.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(0.25f, 0.6f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1.75f, 0.6f)]
    public void The_highlight_pulse_drives_the_emission_colour_of_its_object(float normalizedTime, float intensity)
    {
        using var host = new EngineTestHost();
        var yellow = new Color(1f, 0.92f, 0.016f, 1f);
        var a = Fixture.Animate(StockControllers.Pulse("_EmissionColor", yellow, 0.2f, 1f, 1f));
        var target = a.AddComponent<FakePropertyTarget>();

        a.Play(StockControllers.PulseState, 0, normalizedTime);
        a.UpdateNow(0f);

        var c = target.colors["_EmissionColor"];
        Assert.Equal(yellow.r * intensity, c.r, 0.03f);
        Assert.Equal(yellow.g * intensity, c.g, 0.03f);
        // Intensity scales the colour channels but leaves alpha at 1.
        Assert.Equal(1f, c.a, 4);
    }

    [Fact]
    public void Property_values_blend_through_a_cross_fade_and_reach_a_target_added_later()
    {
        using var host = new EngineTestHost();
        var b = AnimatorController.Create("c");
        var layer = b.AddLayer("Base");
        layer.AddState("Off", new PropertyClip("off", PropertyTrack.Float("_Glow", AnimationCurve.Constant(0f, 1f, 0f))));
        layer.AddState("On", new PropertyClip("on", PropertyTrack.Float("_Glow", AnimationCurve.Constant(0f, 1f, 1f))));
        var a = Fixture.Animate(b.Build());
        host.Step();
        // Added after the first step, so the animator must find targets that weren't there when it
        // started.
        var target = a.AddComponent<FakePropertyTarget>();

        a.CrossFade("On", 1f);
        host.StepSeconds(0.5);
        Assert.Equal(0.5f, target.floats["_Glow"], 0.02f);

        host.StepSeconds(0.6);
        Assert.Equal(1f, target.floats["_Glow"]);

        // With its target gone, the animator must keep stepping and advancing its state.
        SceneObject.Destroy(target);
        host.Step(2);
        Assert.True(a.GetCurrentStateInfo(0).NormalizedTime > 0f);
    }
}
