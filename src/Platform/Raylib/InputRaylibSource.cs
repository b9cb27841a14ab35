/*
 * Fills an InputState from raylib's current readings. Poll writes window, keyboard, mouse and
 * touch state first and the gamepad last, leaving early when none is connected. Key and axis
 * translation comes from RaylibInputMapping, while this class keeps what must last between polls:
 * the cursor lock and the triggers' rest flags. SetCursorLocked changes how the next Poll reports
 * the mouse's presence.
 */
using Roamtown.Platform.UI;
using RL = Raylib_cs;

namespace Roamtown.Platform.RaylibBackend;

/// <summary>
/// The window's keyboard, mouse, touches and first gamepad, read through raylib once per frame. Needs the open
/// window: create it after the window host opened.
/// </summary>
public sealed class InputRaylibSource : IInputSource
{
    /// <summary>
    /// Pairs are matched by position on the pad. raylib's Trigger1 buttons are the shoulders; the
    /// analogue triggers are read as axes in Poll instead.
    /// </summary>
    private static readonly (GamepadButton ours, RL.GamepadButton raylib)[] s_buttons =
    [
        (GamepadButton.FaceDown, RL.GamepadButton.RightFaceDown),
        (GamepadButton.FaceRight, RL.GamepadButton.RightFaceRight),
        (GamepadButton.FaceLeft, RL.GamepadButton.RightFaceLeft),
        (GamepadButton.FaceUp, RL.GamepadButton.RightFaceUp),
        (GamepadButton.DpadUp, RL.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, RL.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RL.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, RL.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftShoulder, RL.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, RL.GamepadButton.RightTrigger1),
        (GamepadButton.Back, RL.GamepadButton.MiddleLeft),
        (GamepadButton.Start, RL.GamepadButton.MiddleRight),
        (GamepadButton.LeftStick, RL.GamepadButton.LeftThumb),
        (GamepadButton.RightStick, RL.GamepadButton.RightThumb),
    ];

    private const int Pad = 0;

    private bool _locked;
    /// <summary>
    /// Left, then right. MapAxes sets a flag once a trigger reads -0.9 or lower, and reports 0 for
    /// that trigger until then.
    /// </summary>
    private readonly bool[] _triggerSeenAtRest = new bool[2];
    private readonly float[] _rawAxes = new float[RaylibInputMapping.RawAxisCount];

    /// <summary>
    /// Held keys are only set to true, queued presses likewise, and touches are only appended, so
    /// the state must arrive with these cleared or old input stays in it.
    /// </summary>
    public void Poll(InputState state)
    {
        state.ScreenSize = new System.Numerics.Vector2(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        state.Focused = RL.Raylib.IsWindowFocused();
        foreach (var (key, raylib) in RaylibInputMapping.Keys)
        {
            foreach (var k in raylib)
            {
                if (!RL.Raylib.IsKeyDown(k)) continue;
                state.Keys[(int)key] = true;
                // One held raylib key is enough, such as either shift for Shift.
                break;
            }
        }

        // Presses queued since the last poll: a key pressed and released within one frame is still a press.
        for (var k = RL.Raylib.GetKeyPressed(); k != 0; k = RL.Raylib.GetKeyPressed())
        {
            var key = RaylibInputMapping.KeyFor((RL.KeyboardKey)k);
            // Keys outside the table come back as None and are dropped, but the loop still takes
            // them off the queue.
            if (key != Key.None) state.KeysPressed[(int)key] = true;
        }

        // A locked cursor counts as present wherever raylib places it.
        state.MousePresent = _locked || RL.Raylib.IsCursorOnScreen();
        state.MousePosition = RL.Raylib.GetMousePosition();
        state.MouseButtons[(int)MouseButton.Left] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        state.MouseButtons[(int)MouseButton.Right] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Right);
        state.MouseButtons[(int)MouseButton.Middle] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Middle);
        state.MouseWheel = RL.Raylib.GetMouseWheelMove();

        int touches = RL.Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++) state.Touches.Add(new TouchPoint(RL.Raylib.GetTouchPointId(i), RL.Raylib.GetTouchPosition(i)));

        state.GamepadConnected = RL.Raylib.IsGamepadAvailable(Pad);
        // Without a gamepad, the buttons and axes in the state are left as they came in.
        if (!state.GamepadConnected) return;
        foreach (var (ours, raylib) in s_buttons) state.GamepadButtons[(int)ours] = RL.Raylib.IsGamepadButtonDown(Pad, raylib);
        // The slots follow the order MapAxes expects. It flips both y axes, so a raw -1 becomes 1,
        // and a raw trigger value of 0 becomes 0.5 once that trigger has been seen at rest.
        _rawAxes[0] = RL.Raylib.GetGamepadAxisMovement(Pad, RL.GamepadAxis.LeftX);
        _rawAxes[1] = RL.Raylib.GetGamepadAxisMovement(Pad, RL.GamepadAxis.LeftY);
        _rawAxes[2] = RL.Raylib.GetGamepadAxisMovement(Pad, RL.GamepadAxis.RightX);
        _rawAxes[3] = RL.Raylib.GetGamepadAxisMovement(Pad, RL.GamepadAxis.RightY);
        _rawAxes[4] = RL.Raylib.GetGamepadAxisMovement(Pad, RL.GamepadAxis.LeftTrigger);
        _rawAxes[5] = RL.Raylib.GetGamepadAxisMovement(Pad, RL.GamepadAxis.RightTrigger);
        RaylibInputMapping.MapAxes(_rawAxes, _triggerSeenAtRest, state.GamepadAxes);
    }

    public void SetCursorLocked(bool locked)
    {
        _locked = locked;
        if (locked) RL.Raylib.DisableCursor();
        else RL.Raylib.EnableCursor();
    }
}
