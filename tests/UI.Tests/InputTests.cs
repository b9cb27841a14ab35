/*
 * Drives the static Input class with scripted devices, one frame at a time, and checks what it
 * reports for keys, axes, pointers and actions. A test changes the scripted source, calls Step so
 * that Input takes the change in, then reads the result; what happens between two steps counts as
 * one frame. Edges, deltas and ended pointers last a single frame, which is why several tests step
 * again just to see them vanish. Screen positions grow downward, while the mouse axes grow upward.
 * Tests that need their own source, or none, use EngineTestHost directly instead of UiFixture.
 */
using System.Numerics;

namespace Roamtown.Platform.UI.Tests;

public class InputTests
{
    [Fact]
    public void Mouse_axes_are_a_tenth_of_the_pixel_delta_with_y_up()
    {
        using var f = new UiFixture();
        // Settles the cursor in a frame of its own. The first position a source reports does not
        // count as movement, so the delta checked below holds only the later (30, -12).
        f.Source.MouseMoveTo(new Vector2(500, 400));
        f.Step();
        f.Source.MouseMoveBy(new Vector2(30, -12));
        f.Step();

        Assert.Equal(new Vector2(30, -12), Input.MouseDelta);
        // 30 pixels right give 30 × 0.1 = 3. 12 pixels up arrive as -12, because pixel y runs
        // downward, and the axis flips that to +1.2.
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 5);
        Assert.Equal(1.2f, Input.GetAxis("Mouse Y"), 5);

        // The axis holds the movement of one frame, so a frame in which nothing moved must read
        // zero again.
        f.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void A_key_tapped_between_two_frames_is_a_press_and_a_release_in_the_next_frame_only()
    {
        using var f = new UiFixture();
        f.Source.Tap(Key.C);
        f.Step();
        Assert.True(Input.GetKeyDown(Key.C));
        Assert.True(Input.GetKeyUp(Key.C));
        // The key is already up when the frame reads it, so both edges are reported although it
        // never counts as held.
        Assert.False(Input.GetKey(Key.C));
        f.Step();
        Assert.False(Input.GetKeyDown(Key.C) || Input.GetKeyUp(Key.C));

        // Held across frames: one press, however long.
        f.Source.KeyDown(Key.C);
        f.Step();
        Assert.True(Input.GetKeyDown(Key.C));
        f.Step();
        Assert.False(Input.GetKeyDown(Key.C));
        // The press edge is gone by the second frame, but the held state stays until KeyUp.
        Assert.True(Input.GetKey(Key.C));
        f.Source.KeyUp(Key.C);
        f.Step();
        Assert.True(Input.GetKeyUp(Key.C));

        // Actions see taps of their keys the same way.
        f.Source.Tap(Key.Enter);
        f.Step();
        Assert.True(Input.GetActionDown(InputActions.Submit) && Input.GetActionUp(InputActions.Submit));
    }

    [Fact]
    public void A_touch_drag_feeds_the_mouse_axes_when_the_mouse_is_still()
    {
        using var f = new UiFixture();
        f.Source.TouchDown(2, new Vector2(800, 500));
        f.Step();
        f.Source.TouchMoveBy(2, new Vector2(-50, 20));
        f.Step();
        // The touch moved (-50, 20) pixels, so the axes read -50 × 0.1 = -5 and, with y flipped,
        // -2. The second tuple item fails if the flip is applied to the mouse alone.
        Assert.Equal((-5f, -2f), (Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")));
    }

    /// <summary>
    /// In each case the reported position leaps from (10, 10) to (640, 360) in a frame where the
    /// old position is no valid starting point. Passing the leap on would give a delta of (630,
    /// 350) and throw the camera round.
    /// </summary>
    [Theory]
    [InlineData("first-frame")]
    [InlineData("focus-returns")]
    [InlineData("lock-changes")]
    public void A_jump_of_the_cursor_that_is_no_movement_is_dropped(string when)
    {
        using var host = new EngineTestHost();
        var src = new ScriptedInputSource();
        Input.Use(src);
        src.MouseMoveTo(new Vector2(10, 10));
        if (when != "first-frame")
        {
            // Makes (10, 10) an established position first, so that the two other cases do not
            // pass merely by being a first frame.
            host.Step();
            host.Step();
            if (when == "focus-returns")
            {
                // One whole frame runs without focus. Focus then returns in the same step as the
                // jump.
                src.Focused = false;
                host.Step();
                src.Focused = true;
            }
            else
            {
                // The lock changes just before the jump, so a single step sees both.
                Input.CursorLocked = true;
            }
        }
        src.MouseMoveTo(new Vector2(640, 360));
        host.Step();

        Assert.Equal(Vector2.Zero, Input.MouseDelta);
        // The dropped position still becomes the new starting point: the next delta is 4 pixels,
        // not 4 plus the jump.
        src.MouseMoveBy(new Vector2(4, 0));
        host.Step();
        Assert.Equal(new Vector2(4, 0), Input.MouseDelta);
    }

    [Fact]
    public void Pointers_go_through_began_moved_stationary_ended()
    {
        using var f = new UiFixture();
        var phases = new List<string>();
        // Writes one frame's pointers as "id:phase" in list order, so the final comparison checks
        // their order as well as their phases.
        void Record() => phases.Add(string.Join(",", Input.Pointers.Select(p => p.Id + ":" + p.Phase)));

        f.Source.TouchDown(7, new Vector2(10, 10));
        f.Step(); Record();
        f.Source.TouchMove(7, new Vector2(20, 10));
        f.Source.TouchDown(8, new Vector2(50, 50));
        f.Step(); Record();
        f.Step(); Record();
        f.Source.TouchUp(7);
        f.Step(); Record();
        f.Source.TouchUp(8);
        f.Step(); Record();
        f.Step(); Record();

        // One entry for each Record. Pointer 7 comes after 8 in the frame where it ends, so ended
        // pointers follow live ones, and the final empty entry shows that Ended lasts one frame.
        Assert.Equal(["7:Began", "7:Moved,8:Began", "7:Stationary,8:Stationary", "8:Stationary,7:Ended", "8:Ended", ""], phases);
    }

    [Fact]
    public void The_left_button_is_a_pointer_only_while_the_cursor_is_free()
    {
        using var f = new UiFixture();
        f.Source.MouseMoveTo(new Vector2(100, 100));
        f.Source.MouseDown();
        f.Step();
        // The whole pointer value is compared. Its delta is zero even though the cursor was placed
        // in this same frame, because a first position is no movement.
        Assert.Equal([new Pointer(Pointer.MouseId, new Vector2(100, 100), Vector2.Zero, PointerPhase.Began, true)], Input.Pointers);

        // The button is never released here. Locking the cursor alone must end the pointer, and
        // the button that is still down must not start a new one in the following frame.
        Input.CursorLocked = true;
        f.Step();
        Assert.Equal(PointerPhase.Ended, Assert.Single(Input.Pointers).Phase);
        f.Step();
        Assert.Empty(Input.Pointers);
    }

    [Fact]
    public void Losing_focus_releases_everything_held()
    {
        using var f = new UiFixture();
        f.Source.KeyDown(Key.W);
        f.Source.TouchDown(0, new Vector2(5, 5));
        f.Step();
        Assert.True(Input.GetKey(Key.W));

        // Neither KeyUp nor TouchUp is scripted, so the release edge and the Ended phase can come
        // only from the loss of focus. Without them a key let go in another window would stay
        // stuck.
        f.Source.Focused = false;
        f.Step();
        Assert.True(Input.GetKeyUp(Key.W));
        Assert.Equal(PointerPhase.Ended, Assert.Single(Input.Pointers).Phase);
    }

    /// <summary>
    /// The bindings come from TestActions, and the trigger and stick have a dead zone of 0.2: 0.6
    /// reads (0.6 - 0.2) / 0.8 = 0.5, and 0.1 reads 0. SteerLeft has sign -1, so -0.6 is turned
    /// into 0.6 and reads 0.5, while +0.6 points the wrong way and reads 0 rather than a negative
    /// value.
    /// </summary>
    [Theory]
    [InlineData(TestActions.Gas, GamepadAxis.RightTrigger, 1f, 1f)]
    [InlineData(TestActions.Gas, GamepadAxis.RightTrigger, 0.6f, 0.5f)]
    [InlineData(TestActions.Gas, GamepadAxis.RightTrigger, 0.1f, 0f)]
    [InlineData(TestActions.SteerLeft, GamepadAxis.LeftX, -0.6f, 0.5f)]
    [InlineData(TestActions.SteerLeft, GamepadAxis.LeftX, 0.6f, 0f)]
    [InlineData(TestActions.SteerRight, GamepadAxis.LeftX, 0.6f, 0.5f)]
    public void Analog_actions_read_their_axis_in_one_direction(string action, GamepadAxis axis, float value, float expected)
    {
        using var f = new UiFixture();
        f.Source.SetGamepadAxis(axis, value);
        f.Step();
        Assert.Equal(expected, Input.GetActionValue(action), 4);
    }

    /// <summary>
    /// An action counts as held while at least one of its keys is down, and its edges mark changes
    /// of that combined state, not of a single key.
    /// </summary>
    [Fact]
    public void Action_edges_come_from_either_key()
    {
        using var f = new UiFixture();
        f.Source.KeyDown(Key.Up);
        f.Step();
        Assert.True(Input.GetActionDown(InputActions.MoveForward));
        // The second key joins while the first already holds the action, so there is no second
        // press.
        f.Source.KeyDown(Key.W);
        f.Step();
        Assert.False(Input.GetActionDown(InputActions.MoveForward));
        // W still holds the action, so letting go of Up is no release.
        f.Source.KeyUp(Key.Up);
        f.Step();
        Assert.False(Input.GetActionUp(InputActions.MoveForward));
        Assert.True(Input.GetAction(InputActions.MoveForward));
    }

    [Fact]
    public void Unknown_axes_and_actions_read_zero_and_are_logged_once()
    {
        using var f = new UiFixture();
        using var log = Log.Capture();
        // Both names are read three times, yet each must leave a single warning. A game that polls
        // a misspelt name every frame would otherwise flood the log.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0f, Input.GetAxis("Mouse Z"));
            Assert.False(Input.GetAction("Teleport"));
        }
        Assert.Equal(1, log.Count(LogLevel.Warning, "Mouse Z"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "Teleport"));
    }

    [Fact]
    public void Without_a_source_input_reads_nothing_held()
    {
        // Input.Use is not called and no frame is stepped, so the queries must give empty answers
        // without a device behind them.
        using var host = new EngineTestHost();
        Assert.False(Input.GetKey(Key.W));
        Assert.Empty(Input.Pointers);
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void A_failing_source_is_logged_and_reads_as_nothing_held()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        Input.Use(new ThrowingSource());
        host.Step(2);
        Assert.False(Input.AnyKey);
        // The error appears once for the whole Step(2) call, not once for each failed poll.
        Assert.Equal(1, log.Count(LogLevel.Error, "[Input] source failed"));
    }

    /// <summary>
    /// Marks a key as down before it throws, so the state is left half filled. AnyKey reading false
    /// then proves that a failed poll's partial result is not shown.
    /// </summary>
    private sealed class ThrowingSource : IInputSource
    {
        public void Poll(InputState state)
        {
            state.Keys[(int)Key.W] = true;
            throw new InvalidOperationException("device gone");
        }

        public void SetCursorLocked(bool locked) { }
    }
}
