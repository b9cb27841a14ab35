/*
 * Checks when the touch controls show on the desktop under each of the three modes. Simulated keys
 * and touches go in through the session's input source, the host steps a few frames so that the
 * controls can react, and the result is read from OnScreenControls, its stick and its groups.
 */
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Playtests;

/// <summary>The touch controls on the desktop: in the way of a keyboard player only when he uses touch or the mouse.</summary>
public class OnScreenControlsTests
{
    [Fact]
    public void Auto_hides_the_touch_controls_at_the_first_key_and_a_touch_brings_them_back()
    {
        using var game = new GameSession();
        Assert.True(game.Ready);
        var controls = SceneObject.FindObjectOfType<OnScreenControls>()!;
        var stick = controls.stick!;
        Assert.Equal(OnScreenControlsMode.Auto, GameSettings.OnScreenControlsChoice);
        Assert.True(controls.Shown && stick.drawDefault, "shown until keyboard or gamepad input");

        game.InputSource.KeyDown(Key.W);
        game.Host.Step(3);
        game.InputSource.KeyUp(Key.W);
        // Fails if either is still on: the stick's own drawing has to go together with the
        // controls.
        Assert.False(controls.Shown || stick.drawDefault);
        Assert.All(controls.groups, g => Assert.Equal(0f, g!.Alpha));

        // A finger on the screen: they are back.
        game.InputSource.TouchDown(3, new System.Numerics.Vector2(200, 560));
        game.Host.Step(2);
        game.InputSource.TouchUp(3);
        game.Host.Step(1);
        Assert.True(controls.Shown && stick.drawDefault);
        Assert.All(controls.groups, g => Assert.Equal(1f, g!.Alpha));
    }

    [Theory]
    [InlineData(OnScreenControlsMode.Always, true)]
    [InlineData(OnScreenControlsMode.Never, false)]
    public void Always_and_never_do_not_follow_the_input_and_are_stored_at_once(OnScreenControlsMode mode, bool shown)
    {
        using var game = new GameSession();
        var controls = SceneObject.FindObjectOfType<OnScreenControls>()!;
        GameSettings.SetOnScreenControlsMode(mode);
        // Read before any frame is stepped, which proves the immediate store. The default of -1
        // tells a missing key from a stored mode.
        Assert.Equal((int)mode, Prefs.GetInt(GameSettings.OnScreenControlsKey, -1));
        // In Auto this key would hide the controls and the touch after it would bring them back;
        // here neither may change the outcome.
        game.InputSource.KeyDown(Key.W);
        game.Host.Step(3);
        game.InputSource.KeyUp(Key.W);
        game.InputSource.TouchDown(3, new System.Numerics.Vector2(640, 300));
        game.Host.Step(2);
        game.InputSource.TouchUp(3);
        game.Host.Step(1);
        Assert.Equal(shown, controls.Shown);
        // Hidden groups must also let raycasts through, as an invisible one that blocks them would
        // swallow clicks.
        Assert.All(controls.groups, g => Assert.Equal(shown, g!.BlocksRaycasts));
    }
}
