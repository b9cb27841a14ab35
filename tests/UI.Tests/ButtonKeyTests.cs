/*
 * Drives buttons through keys and gamepad buttons and counts presses, releases and clicks with a
 * ButtonProbe. Input set on the fixture's source takes effect in the next Step, so each key change
 * is followed by one. A press counts when the key goes down on a live button, and a click only
 * when that press ends with the key being released. KeyBindings is static and thus shared by the
 * tests, and a new fixture puts it back to its defaults.
 */
namespace Roamtown.Platform.UI.Tests;

public class ButtonKeyTests
{
    [Fact]
    public void A_bound_action_presses_the_button_and_clicks_on_release()
    {
        using var f = new UiFixture();
        var button = UiFixture.Widget<UiButton>(f.Canvas(), "use", new(100, 100), new(200, 100), b => b.boundAction = TestActions.Use);
        var probe = new ButtonProbe(button);
        f.Step();
        Assert.Equal("E", button.KeyLabel);

        f.Source.KeyDown(Key.E);
        f.Step();
        Assert.Equal((1, 0), (probe.Presses, probe.Clicks));
        Assert.True(button.IsPressed);
        // A further frame with the key held must not count as a second press.
        f.Step();
        f.Source.KeyUp(Key.E);
        f.Step();
        Assert.Equal((1, 1, 1), (probe.Presses, probe.Releases, probe.Clicks));

        // The same action is also bound to a gamepad button, which gives the second click.
        f.Source.SetGamepadButton(GamepadButton.FaceLeft, true);
        f.Step();
        f.Source.SetGamepadButton(GamepadButton.FaceLeft, false);
        f.Step();
        Assert.Equal(2, probe.Clicks);
    }

    [Fact]
    public void Rebinding_moves_the_key_and_its_label()
    {
        using var f = new UiFixture();
        var button = UiFixture.Widget<UiButton>(f.Canvas(), "car", new(100, 100), new(200, 100), b => b.boundAction = TestActions.Car);
        var probe = new ButtonProbe(button);
        f.Step();

        Assert.True(KeyBindings.RebindKey(TestActions.Car, Key.G));
        // The label follows at once, without a step in between.
        Assert.Equal("G", button.KeyLabel);
        // Both keys are tried, but only one click may come of it, so the action answers to one key
        // and not to both.
        foreach (var k in new[] { Key.F, Key.G })
        {
            f.Source.KeyDown(k);
            f.Step();
            f.Source.KeyUp(k);
            f.Step();
        }
        Assert.Equal(1, probe.Clicks);
        // An unknown action is refused with false rather than added.
        Assert.False(KeyBindings.RebindKey("NoSuchAction", Key.H));
    }

    [Fact]
    public void Bindings_start_from_the_defaults_in_every_test_host()
    {
        // Done before the fixture exists, so it stands for a change left behind by another test.
        KeyBindings.RebindKey(TestActions.Use, Key.Q);
        using var f = new UiFixture();
        Assert.Equal(Key.E, KeyBindings.Get(TestActions.Use)!.Key);
    }

    [Theory]
    [InlineData("inactive-panel")]
    [InlineData("disabled-canvas")]
    [InlineData("not-interactable")]
    public void A_hidden_or_disabled_button_ignores_its_key(string how)
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var button = UiFixture.Widget<UiButton>(canvas, "use", new(100, 100), new(200, 100), b => b.boundKey = Key.E);
        var probe = new ButtonProbe(button);
        f.Step();
        Action hide = how switch
        {
            "inactive-panel" => () => button.SceneObject.SetActive(false),
            "disabled-canvas" => () => canvas.Enabled = false,
            _ => () => button.Interactable = false,
        };
        // Hidden only after a first frame, so the button was already live and has to stop
        // listening.
        hide();

        f.Source.KeyDown(Key.E);
        f.Step();
        f.Source.KeyUp(Key.E);
        f.Step();

        Assert.Equal(0, probe.Presses + probe.Clicks);
    }

    [Fact]
    public void A_key_held_while_the_canvas_was_switched_off_is_no_click_when_it_returns()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var button = UiFixture.Widget<UiButton>(canvas, "use", new(100, 100), new(200, 100), b => b.boundKey = Key.E);
        var probe = new ButtonProbe(button);
        f.Step();

        f.Source.KeyDown(Key.E);
        f.Step();
        // Switching the canvas off ends the press with a release but no click. The key then goes
        // up unseen, and the returning canvas must not make up for it.
        canvas.Enabled = false;
        f.Step();
        f.Source.KeyUp(Key.E);
        f.Step();
        canvas.Enabled = true;
        f.Step();
        f.Step();

        Assert.Equal((1, 1, 0), (probe.Presses, probe.Releases, probe.Clicks));
    }

    [Fact]
    public void A_key_already_held_when_the_button_appears_does_not_press_it()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Panel(f.Canvas(), "panel", active: false);
        var button = UiFixture.Widget<UiButton>(panel, "jump", new(100, 100), new(200, 100), b => b.boundAction = TestActions.Jump);
        var probe = new ButtonProbe(button);
        // The key goes down while the panel is inactive. The button later sees a held key and its
        // release but not the moment of pressing, so neither a press nor a click counts.
        f.Source.KeyDown(Key.Space);
        f.Step();
        panel.SetActive(true);
        f.Step();
        f.Source.KeyUp(Key.Space);
        f.Step();
        Assert.Equal(0, probe.Presses + probe.Clicks);
    }
}
