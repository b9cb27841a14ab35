using Roamtown.Platform.UI;
using RL = Raylib_cs;

namespace Roamtown.Platform.RaylibBackend;

/// <summary>
/// The window's keyboard, mouse, touches and first gamepad, read through raylib once per frame. Needs the open
/// window: create it after the window host opened.
/// </summary>
public sealed class InputRaylibSource : IInputSource
{
    private static readonly (Key key, RL.KeyboardKey[] raylib)[] s_keys = BuildKeyTable();

    private static readonly Dictionary<RL.KeyboardKey, Key> s_byRaylib = s_keys
        .SelectMany(e => e.raylib.Select(r => (r, e.key))).GroupBy(p => p.r).ToDictionary(g => g.Key, g => g.First().key);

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
    // Some drivers report an untouched trigger as 0 (half way) until it first moves: count it as released until
    // it has been seen at rest.
    private readonly bool[] _triggerSeenAtRest = new bool[2];

    public void Poll(InputState state)
    {
        state.ScreenSize = new System.Numerics.Vector2(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        state.Focused = RL.Raylib.IsWindowFocused();
        foreach (var (key, raylib) in s_keys)
        {
            foreach (var k in raylib)
            {
                if (!RL.Raylib.IsKeyDown(k)) continue;
                state.Keys[(int)key] = true;
                break;
            }
        }

        // Presses queued since the last poll: a key pressed and released within one frame is still a press.
        for (var k = RL.Raylib.GetKeyPressed(); k != 0; k = RL.Raylib.GetKeyPressed())
        {
            if (s_byRaylib.TryGetValue((RL.KeyboardKey)k, out var key)) state.KeysPressed[(int)key] = true;
        }

        state.MousePresent = _locked || RL.Raylib.IsCursorOnScreen();
        state.MousePosition = RL.Raylib.GetMousePosition();
        state.MouseButtons[(int)MouseButton.Left] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        state.MouseButtons[(int)MouseButton.Right] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Right);
        state.MouseButtons[(int)MouseButton.Middle] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Middle);
        state.MouseWheel = RL.Raylib.GetMouseWheelMove();

        int touches = RL.Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++) state.Touches.Add(new TouchPoint(RL.Raylib.GetTouchPointId(i), RL.Raylib.GetTouchPosition(i)));

        state.GamepadConnected = RL.Raylib.IsGamepadAvailable(Pad);
        if (!state.GamepadConnected) return;
        foreach (var (ours, raylib) in s_buttons) state.GamepadButtons[(int)ours] = RL.Raylib.IsGamepadButtonDown(Pad, raylib);
        state.GamepadAxes[(int)GamepadAxis.LeftX] = RL.Raylib.GetGamepadAxisMovement(Pad, RL.GamepadAxis.LeftX);
        state.GamepadAxes[(int)GamepadAxis.LeftY] = -RL.Raylib.GetGamepadAxisMovement(Pad, RL.GamepadAxis.LeftY);
        state.GamepadAxes[(int)GamepadAxis.RightX] = RL.Raylib.GetGamepadAxisMovement(Pad, RL.GamepadAxis.RightX);
        state.GamepadAxes[(int)GamepadAxis.RightY] = -RL.Raylib.GetGamepadAxisMovement(Pad, RL.GamepadAxis.RightY);
        state.GamepadAxes[(int)GamepadAxis.LeftTrigger] = Trigger(0, RL.Raylib.GetGamepadAxisMovement(Pad, RL.GamepadAxis.LeftTrigger));
        state.GamepadAxes[(int)GamepadAxis.RightTrigger] = Trigger(1, RL.Raylib.GetGamepadAxisMovement(Pad, RL.GamepadAxis.RightTrigger));
    }

    public void SetCursorLocked(bool locked)
    {
        _locked = locked;
        if (locked) RL.Raylib.DisableCursor();
        else RL.Raylib.EnableCursor();
    }

    // Raylib gives triggers -1 at rest to 1 pressed; ours run 0..1.
    private float Trigger(int which, float raw)
    {
        if (raw <= -0.9f) _triggerSeenAtRest[which] = true;
        return _triggerSeenAtRest[which] ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
    }

    private static (Key, RL.KeyboardKey[])[] BuildKeyTable()
    {
        var list = new List<(Key, RL.KeyboardKey[])>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, [RL.KeyboardKey.A + i]));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, [RL.KeyboardKey.Zero + i, RL.KeyboardKey.Kp0 + i]));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, [RL.KeyboardKey.F1 + i]));
        list.AddRange(
        [
            (Key.Up, [RL.KeyboardKey.Up]),
            (Key.Down, [RL.KeyboardKey.Down]),
            (Key.Left, [RL.KeyboardKey.Left]),
            (Key.Right, [RL.KeyboardKey.Right]),
            (Key.Space, [RL.KeyboardKey.Space]),
            (Key.Escape, [RL.KeyboardKey.Escape]),
            (Key.Enter, [RL.KeyboardKey.Enter, RL.KeyboardKey.KpEnter]),
            (Key.Tab, [RL.KeyboardKey.Tab]),
            (Key.Backspace, [RL.KeyboardKey.Backspace]),
            (Key.Delete, [RL.KeyboardKey.Delete]),
            (Key.Insert, [RL.KeyboardKey.Insert]),
            (Key.Home, [RL.KeyboardKey.Home]),
            (Key.End, [RL.KeyboardKey.End]),
            (Key.PageUp, [RL.KeyboardKey.PageUp]),
            (Key.PageDown, [RL.KeyboardKey.PageDown]),
            (Key.Shift, [RL.KeyboardKey.LeftShift, RL.KeyboardKey.RightShift]),
            (Key.Ctrl, [RL.KeyboardKey.LeftControl, RL.KeyboardKey.RightControl]),
            (Key.Alt, [RL.KeyboardKey.LeftAlt, RL.KeyboardKey.RightAlt]),
            (Key.Minus, [RL.KeyboardKey.Minus, RL.KeyboardKey.KpSubtract]),
            (Key.Equals, [RL.KeyboardKey.Equal]),
            (Key.LeftBracket, [RL.KeyboardKey.LeftBracket]),
            (Key.RightBracket, [RL.KeyboardKey.RightBracket]),
            (Key.Semicolon, [RL.KeyboardKey.Semicolon]),
            (Key.Apostrophe, [RL.KeyboardKey.Apostrophe]),
            (Key.Comma, [RL.KeyboardKey.Comma]),
            (Key.Period, [RL.KeyboardKey.Period]),
            (Key.Slash, [RL.KeyboardKey.Slash]),
            (Key.Backslash, [RL.KeyboardKey.Backslash]),
            (Key.Grave, [RL.KeyboardKey.Grave]),
        ]);
        return list.ToArray();
    }
}
