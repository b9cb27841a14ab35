/*
 * Exercises the settings component against real look, input, ray caster, post-processing and
 * widget objects. Build wires them together and then activates the settings object, so a test that
 * wants stored values has to write them to Prefs before calling it. Later changes go through the
 * widgets or the component's own methods, and the checks read both the targets and the store. The
 * last test leaves the targets out and also covers the button utilities.
 */
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Tests.Core;

public class OptionsTests
{
    private sealed record Rig(Options Options, FpsLook Look, FPSInputControllerV2 Input, RayCaster Ray, PostProcessVolume Post, UiSlider Slider, UiButton[] Buttons, UiDropdown Graphics, UiToggle Outline);

    /// <summary>
    /// Builds the settings object inactive, with the widgets as its children, while player, pads,
    /// ray caster and volume stand outside it and are active from the start. The optional init runs
    /// after the standard wiring, so it can replace a target.
    /// </summary>
    private static Rig Build(Action<Options>? init = null)
    {
        var player = new SceneObject("player");
        var look = player.AddComponent<FpsLook>();
        var pads = Enumerable.Range(0, 3).Select(i => new SceneObject("pad" + i).AddComponent<TouchPad>()).ToArray();
        var input = player.AddComponent<FPSInputControllerV2>(c => c.rightControllers = pads);
        var ray = new SceneObject("ray").AddComponent<RayCaster>();
        var post = new SceneObject("post").AddComponent<PostProcessVolume>();
        var screen = new SceneObject("settings", null, active: false);
        var slider = new SceneObject("slider", screen.Transform).AddComponent<UiSlider>();
        var buttons = Enumerable.Range(0, 3).Select(i => new SceneObject("type" + i, screen.Transform).AddComponent<UiButton>()).ToArray();
        var dropdown = new SceneObject("graphics", screen.Transform).AddComponent<UiDropdown>(d => d.SetOptions(["Off", "On"]));
        var toggle = new SceneObject("outline", screen.Transform).AddComponent<UiToggle>();
        var options = screen.AddComponent<Options>(o =>
        {
            o.look = look;
            o.inputCtl = input;
            o.rayCaster = ray;
            o.ppVolume = post;
            o.sensSlider = slider;
            o.controlButtons = buttons;
            o.graphicsDropdown = dropdown;
            o.outlineToggle = toggle;
            init?.Invoke(o);
        });
        // Activation comes last, when the fields already point at their targets, because the tests
        // expect loaded values to be applied by the time Build returns.
        screen.SetActive(true);
        return new Rig(options, look, input, ray, post, slider, buttons, dropdown, toggle);
    }

    [Fact]
    public void A_fresh_install_gets_the_defaults_applied_to_look_input_post_processing_and_outline()
    {
        using var host = new EngineTestHost();
        var r = Build();
        Assert.Equal(0.7f, r.Options.sens);
        Assert.Equal(0.7f, r.Look.sensX);
        Assert.Equal(0.7f, r.Input.speedLook);
        // The sensitivity goes to both the look script and the input controller, so the effective
        // rate is its square: 0.7 * 0.7 = 0.49.
        Assert.Equal(0.49f, r.Look.sensX * r.Input.speedLook, 5); // the look rate against the base
        // The default control type is 1, which selects the middle one of the three pads.
        Assert.Same(r.Input.rightControllers[1], r.Input.rightController);
        Assert.False(r.Post.Enabled);
        Assert.True(r.Ray.UseRayCastOutline);
        Assert.Equal(0.7f, r.Slider.Value, 5);
        Assert.True(r.Outline.IsOn);
        Assert.False(Prefs.HasKey("opt.sensitivity"), "loading stores nothing");
    }

    /// <summary>
    /// Sensitivity is held to 0.5..1.5, control type to 0..2 for three pads and graphics to 0..1.
    /// The first row overshoots each range and the second undershoots it. The third lies inside and
    /// must come back unchanged, including type 0, which must not turn into the default 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 5, 7, 1.5f, 2, 1)]
    [InlineData(-2f, -1, -4, 0.5f, 0, 0)]
    [InlineData(1.2f, 0, 1, 1.2f, 0, 1)]
    public void Stored_values_load_clamped_to_the_ranges(float sens, int type, int graphics, float expSens, int expType, int expGraphics)
    {
        using var host = new EngineTestHost();
        Prefs.SetFloat("opt.sensitivity", sens);
        Prefs.SetInt("opt.control_type", type);
        Prefs.SetInt("opt.graphics", graphics);
        var r = Build();
        Assert.Equal(expSens, r.Options.sens, 5);
        Assert.Equal(expType, r.Options.controlType);
        Assert.Equal(expGraphics, r.Options.graphics);
        Assert.Equal(expGraphics != 0, r.Post.Enabled);
    }

    [Fact]
    public void Widgets_store_save_and_apply_each_change_and_disabling_unbinds_them()
    {
        using var host = new EngineTestHost();
        var r = Build();
        r.Slider.Value = 1.3f;
        Assert.Equal(1.3f, Prefs.GetFloat("opt.sensitivity"), 5);
        Assert.Equal(1.3f, r.Look.sensY, 5);
        r.Buttons[2].Press();
        Assert.Equal(2, Prefs.GetInt("opt.control_type"));
        Assert.Same(r.Input.rightControllers[2], r.Input.rightController);
        r.Graphics.Value = 1;
        Assert.True(r.Post.Enabled);
        r.Outline.IsOn = false;
        // The fallback of 1 makes a missing key fail here; only a stored 0 passes.
        Assert.Equal(0, Prefs.GetInt("opt.outline", 1));
        Assert.False(r.Ray.UseRayCastOutline);

        // The values set from here on are valid ones, 0.6 and pad 0, so a handler that was still
        // bound would overwrite the stored 1.3 and 2.
        r.Options.Enabled = false;
        r.Slider.Value = 0.6f;
        r.Buttons[0].Press();
        Assert.Equal(1.3f, Prefs.GetFloat("opt.sensitivity"), 5);
        Assert.Equal(2, Prefs.GetInt("opt.control_type"));
    }

    /// <summary>
    /// In the first row 1.0 sits halfway through 0.5..1.5, so it moves to the middle of 1..3, which
    /// is 2.0. In the second the value itself is kept and only clamped, so 1.0 rises to 1.2. In the
    /// third 1.5 is at the top and stays at the top of the opened range.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1f, 3f, true, 2.0f)]
    [InlineData(1.0f, 1.2f, 3f, false, 1.2f)]
    [InlineData(1.5f, 2f, 2f, true, 2.001f)] // an empty range opens to min + 0.001
    public void Changing_the_range_keeps_the_relative_position_or_clamps(float start, float min, float max, bool keepRelative, float expected)
    {
        using var host = new EngineTestHost();
        var r = Build();
        r.Slider.Value = start;
        r.Options.SetSensitivityRange(min, max, keepRelative);
        Assert.Equal(expected, r.Options.sens, 3);
        Assert.Equal(expected, Prefs.GetFloat("opt.sensitivity"), 3);
        Assert.Equal(expected, r.Look.sensX, 3);
        var (lo, hi) = r.Options.GetSensitivityRange();
        Assert.Equal(min, lo);
        Assert.Equal(min < max ? max : min + 0.001f, hi, 5);
    }

    [Fact]
    public void Missing_targets_are_skipped_and_the_button_utilities_are_absent_safe()
    {
        using var host = new EngineTestHost();
        var bare = new SceneObject("bare").AddComponent<Options>();
        // Without look, input or widgets the values are still limited: 9 becomes 1.5, and type 3
        // ends at 0 rather than at 2 as with three pads.
        bare.OnSensitivity(9f);
        bare.OnControlType(3);
        Assert.Equal(1.5f, bare.sens);
        Assert.Equal(0, bare.controlType);

        using var log = Log.Capture();
        var utils = new SceneObject("buttons").AddComponent<Utils>();
        utils.ShowAds();
        utils.ShowAchievements();
        // The ad and achievement buttons must do nothing, and log nothing, when no service stands
        // behind them.
        Assert.Empty(log.Lines);
        utils.SetTimeScale(0f);
        Assert.Equal(0f, Time.TimeScale);
        // Time.TimeScale is static, so the zero is put back to 1 before the test ends.
        utils.SetTimeScale(1f);
    }
}
