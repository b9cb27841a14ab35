/*
 * Checks the on-screen stick, pad and button together with the keys, gamepad and mouse that feed
 * the same values. BuildHud creates all three controls, tests script fingers or devices and step,
 * and the results are read from MovementVector and LookVector, where y points up. The stick
 * reports a position that holds while the finger rests, whereas the pad reports movement and falls
 * back to zero in a still frame. A finger stays with the control it went down on, so several can
 * be used at once.
 */
using System.Numerics;

namespace Roamtown.Platform.UI.Tests;

public class TouchControlTests
{
    private sealed class Hud
    {
        public required TouchStick Stick;
        public required TouchPad Pad;
        public required UiButton Button;
        /// <summary>
        /// Worked out from the current layout in window pixels, so touches aimed at it also hit in
        /// a smaller window.
        /// </summary>
        public Vector2 StickCenter => Stick.Rect.ScreenRect.Center;
    }

    /// <summary>
    /// Steps once before returning, so the controls are laid out and known to the router when a
    /// test sends its first touch.
    /// </summary>
    private static Hud BuildHud(UiFixture f)
    {
        var canvas = f.Canvas("Hud");
        var stickObj = new SceneObject("stick", canvas.Transform);
        // At 1920 × 1080 this covers x 100 to 400 and y 680 to 980, with its centre at (250, 830).
        stickObj.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(100, -100), new Vector2(300, 300));
        // A drag of 100 canvas units means full deflection, so offsets in the tests read directly
        // as hundredths.
        var stick = stickObj.AddComponent<TouchStick>(s => s.handleRange = 100);
        var padObj = new SceneObject("pad", canvas.Transform);
        var padRect = padObj.AddComponent<UiRect>();
        // The pad fills the right half of the screen, from x = 960.
        padRect.AnchorMin = new Vector2(0.5f, 0);
        padRect.AnchorMax = Vector2.One;
        padRect.SetOffsets(Vector2.Zero, Vector2.Zero);
        var pad = padObj.AddComponent<TouchPad>();
        // Lies on top of the pad. As the later sibling it takes touches within x 1500 to 1700 and
        // y 600 to 700 that would otherwise go to the pad.
        var button = UiFixture.Widget<UiButton>(canvas, "jump", new Vector2(1500, 600), new Vector2(200, 100));
        f.Step();
        return new Hud { Stick = stick, Pad = pad, Button = button };
    }

    [Fact]
    public void Three_fingers_drive_stick_pad_and_button_at_once()
    {
        using var f = new UiFixture();
        var hud = BuildHud(f);
        var clicks = new ButtonProbe(hud.Button);
        var c = hud.StickCenter;

        f.Source.TouchDown(0, c + new Vector2(50, 0));
        f.Source.TouchDown(1, new Vector2(1200, 500));
        f.Source.TouchDown(2, new Vector2(1600, 650));
        f.Step();
        AssertVector(new Vector2(0.5f, 0), hud.Stick.MovementVector);
        // The finger has only just landed, and its position alone is no look movement.
        Assert.Equal(Vector2.Zero, hud.Pad.LookVector);
        Assert.True(hud.Button.IsPressed);

        f.Source.TouchMove(0, c + new Vector2(0, -200)); // past the range, upward
        f.Source.TouchMoveBy(1, new Vector2(30, -20));
        f.Step();
        AssertVector(new Vector2(0, 1), hud.Stick.MovementVector);
        // A tenth of the pixel movement with y flipped: (30, -20) gives (3, 2).
        AssertVector(new Vector2(3, 2), hud.Pad.LookVector);
        // The handle stops at the range although the finger is 200 away. Its offset keeps the
        // screen's direction, so up is negative here while MovementVector has it positive.
        Assert.Equal(new Vector2(0, -100), hud.Stick.HandleOffset);

        f.Step(); // nobody moves: the pad reads zero, the stick holds
        Assert.Equal(Vector2.Zero, hud.Pad.LookVector);
        AssertVector(new Vector2(0, 1), hud.Stick.MovementVector);

        f.Source.TouchUp(2);
        f.Step();
        Assert.Equal(1, clicks.Clicks);
        AssertVector(new Vector2(0, 1), hud.Stick.MovementVector);
        Assert.True(hud.Pad.IsTouched);

        f.Source.TouchUp(0);
        // The pad's finger moves in the very frame in which the stick's finger lifts, so resetting
        // one control must not disturb the other.
        f.Source.TouchMoveBy(1, new Vector2(-10, 0));
        f.Step();
        Assert.Equal(Vector2.Zero, hud.Stick.MovementVector);
        AssertVector(new Vector2(-1, 0), hud.Pad.LookVector);
    }

    [Fact]
    public void A_pointer_stays_with_the_control_it_went_down_on()
    {
        using var f = new UiFixture();
        var hud = BuildHud(f);
        var c = hud.StickCenter;

        f.Source.TouchDown(0, c);
        f.Step();
        f.Source.TouchDown(1, c + new Vector2(100, 0)); // a second finger on the held stick is ignored
        f.Source.TouchMove(0, c + new Vector2(-100, 0));
        f.Step();
        AssertVector(new Vector2(-1, 0), hud.Stick.MovementVector);

        f.Source.TouchDown(5, new Vector2(1000, 300));
        f.Step();
        f.Source.TouchMove(5, c); // dragged from the pad over the stick: still the pad's
        f.Step();
        AssertVector(new Vector2(-1, 0), hud.Stick.MovementVector);
        // The drag from x = 1000 to 250 is -750 pixels, about -75 on the pad. So large a value
        // shows that the pad went on reading the finger over the stick.
        Assert.True(hud.Pad.LookVector.X < -50);
    }

    /// <summary>
    /// What lies beyond the dead zone is stretched to the full range: (0.6 - 0.2) / 0.8 = 0.5. The
    /// output thus starts from 0 at the edge of the zone, with no jump, and still reaches 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f, 0.3f)]
    [InlineData(0.2f, 0.1f, 0f)]
    [InlineData(0.2f, 0.6f, 0.5f)]
    [InlineData(0.2f, 1f, 1f)]
    public void Dead_zone_zeroes_the_centre_and_rescales_the_rest(float deadZone, float deflection, float expected)
    {
        using var f = new UiFixture();
        var hud = BuildHud(f);
        hud.Stick.deadZone = deadZone;

        f.Source.TouchDown(0, hud.StickCenter + new Vector2(deflection * 100, 0));
        f.Step();

        Assert.Equal(expected, hud.Stick.MovementVector.X, 4);
    }

    [Fact]
    public void Handle_range_is_in_canvas_units_so_a_smaller_window_needs_a_shorter_drag()
    {
        using var f = new UiFixture(1280, 720);
        var hud = BuildHud(f);

        // The scale is 720 / 1080 = 2/3, so the 100 units of range are covered by a drag of 66.667
        // pixels.
        f.Source.TouchDown(0, hud.StickCenter + new Vector2(100 * 2f / 3f, 0));
        f.Step();

        Assert.Equal(1f, hud.Stick.MovementVector.X, 4);
    }

    /// <summary>
    /// Diagonals are brought to length 1, which gives 0.70711 on each axis, so walking diagonally
    /// is no faster. Opposite keys cancel to zero, which must not be normalised. Letters and arrows
    /// can be mixed.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70711f, 0.70711f)]
    [InlineData(new[] { Key.S, Key.Left }, -0.70711f, -0.70711f)]
    [InlineData(new[] { Key.W, Key.S }, 0f, 0f)]
    public void Move_keys_feed_the_stick(Key[] keys, float x, float y)
    {
        using var f = new UiFixture();
        var hud = BuildHud(f);

        foreach (var k in keys) f.Source.KeyDown(k);
        f.Step();
        AssertVector(new Vector2(x, y), hud.Stick.MovementVector);

        f.Source.ReleaseAllKeys();
        f.Step();
        Assert.Equal(Vector2.Zero, hud.Stick.MovementVector);
    }

    [Fact]
    public void Gamepad_left_stick_feeds_the_stick_and_a_pointer_overrides_the_keys()
    {
        using var f = new UiFixture();
        var hud = BuildHud(f);

        f.Source.SetGamepadAxis(GamepadAxis.LeftX, 0.6f); // dead zone 0.2: reads 0.5
        f.Step();
        AssertVector(new Vector2(0.5f, 0), hud.Stick.MovementVector);

        // Clears the gamepad so that only the key and the finger compete. The expected (-1, 0) has
        // no upward part, so the finger replaces the key instead of adding to it.
        f.Source.SetGamepadAxis(GamepadAxis.LeftX, 0);
        f.Source.KeyDown(Key.W);
        f.Source.TouchDown(0, hud.StickCenter + new Vector2(-100, 0));
        f.Step();
        AssertVector(new Vector2(-1, 0), hud.Stick.MovementVector);
    }

    [Fact]
    public void Deactivating_a_held_stick_zeroes_it_and_it_reads_zero_while_inactive()
    {
        using var f = new UiFixture();
        var hud = BuildHud(f);
        f.Source.TouchDown(0, hud.StickCenter + new Vector2(100, 0));
        f.Step();
        Assert.Equal(1f, hud.Stick.MovementVector.X, 4);

        // The finger is still down, and a move key is pressed as well. Neither may feed the stick
        // while it is inactive.
        hud.Stick.SceneObject.SetActive(false);
        f.Source.KeyDown(Key.D);
        f.Step();
        Assert.Equal(Vector2.Zero, hud.Stick.MovementVector);

        // The finger lifts while the stick is inactive. Once active again, the stick must not
        // believe that it is still held.
        f.Source.TouchUp(0);
        f.Source.KeyUp(Key.D);
        f.Step();
        hud.Stick.SceneObject.SetActive(true);
        f.Step();
        Assert.False(hud.Stick.IsHeld);
        Assert.Equal(Vector2.Zero, hud.Stick.MovementVector);
    }

    [Fact]
    public void Mouse_looks_through_the_pad_while_the_right_button_is_held_or_look_is_toggled()
    {
        using var f = new UiFixture();
        var hud = BuildHud(f);
        hud.Pad.sensitivity = 2f;
        // The first cursor position is dropped as movement, so it gets a frame of its own before
        // the deltas are measured.
        f.Source.MouseMoveTo(new Vector2(960, 540));
        f.Step();

        f.Source.MouseMoveBy(new Vector2(40, 10));
        f.Step();
        Assert.Equal(Vector2.Zero, hud.Pad.LookVector); // free cursor: no look

        f.Source.MouseDown(MouseButton.Right);
        f.Source.MouseMoveBy(new Vector2(40, 10));
        f.Step();
        // With sensitivity 2 the movement gives 40 × 0.1 × 2 = 8 and -(10 × 0.1 × 2) = -2. Look
        // already works in the frame in which the button goes down.
        AssertVector(new Vector2(8, -2), hud.Pad.LookVector);
        // The lock is checked one frame after the look began, and the unlock below is likewise
        // given a second step.
        f.Step();
        Assert.True(f.Source.CursorLocked);

        f.Source.MouseUp(MouseButton.Right);
        f.Step();
        f.Step();
        Assert.False(f.Source.CursorLocked);

        f.Source.KeyDown(Key.Tab);
        f.Step();
        // Tab is released before the check, so look stays on through the toggle and not because a
        // key is held.
        f.Source.KeyUp(Key.Tab);
        f.Step();
        Assert.True(f.Ui.MouseLookToggled);
        Assert.True(f.Source.CursorLocked);
        f.Source.MouseMoveBy(new Vector2(-5, 0));
        f.Step();
        // Shows that the toggle gives real look movement with no mouse button down: -5 × 0.1 × 2 =
        // -1.
        AssertVector(new Vector2(-1, 0), hud.Pad.LookVector);

        f.Source.KeyDown(Key.Escape); // pausing frees the cursor
        f.Step();
        f.Step();
        Assert.False(f.Ui.MouseLookToggled);
        Assert.False(f.Source.CursorLocked);
    }

    [Fact]
    public void Right_stick_looks_at_a_rate_per_second()
    {
        using var f = new UiFixture();
        var hud = BuildHud(f);
        f.Source.SetGamepadAxis(GamepadAxis.RightX, 1f);
        f.Step();
        // Mouse and touch give an amount of movement, but a stick held still gives a speed. It is
        // multiplied by the frame's length so that turning does not depend on the frame rate.
        Assert.Equal(hud.Pad.gamepadLookRate * f.Host.FrameSeconds, hud.Pad.LookVector.X, 3);
    }

    /// <summary>
    /// Compares to four decimals, since scaling and normalising leave small rounding errors.
    /// </summary>
    private static void AssertVector(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }
}
