using System.Numerics;

namespace Roamtown.Platform;

/// <summary>
/// What the player holds, presses and touches this frame. Reads neutral values (nothing held) until a source
/// is installed with <see cref="Use"/>.
/// </summary>
public static class Input
{
    /// <summary>Pointer look deltas are pixels times this, per frame, for mouse and touch alike.</summary>
    public const float PointerAxisScale = 0.1f;

    public const float StickDeadZone = 0.2f;

    private static readonly HashSet<string> s_unknownAxes = new(StringComparer.Ordinal);

    /// <summary>Installs the source on the current engine (adding the module when missing).</summary>
    public static InputModule Use(IInputSource source)
    {
        var m = Engine.Current.GetOrAddModule<InputModule>();
        m.Source = source;
        return m;
    }

    public static InputModule? Module => Engine.CurrentModule<InputModule>();

    // ------------------------------------------------------------ keys

    public static bool GetKey(Key key) => Module is { } m && key != Key.None && m.Current.Keys[(int)key];

    /// <summary>The frame a key went down; a press and release between two frames counts too.</summary>
    public static bool GetKeyDown(Key key) => Module is { } m && key != Key.None && WentDown(m, (int)key);

    /// <summary>The frame a key came up; a tap within one frame is down and up in the same frame.</summary>
    public static bool GetKeyUp(Key key) => Module is { } m && key != Key.None && CameUp(m, (int)key);

    private static bool WentDown(InputModule m, int k) => m.Current.KeysPressed[k] || (m.Current.Keys[k] && !m.Previous.Keys[k]);

    private static bool CameUp(InputModule m, int k) => !m.Current.Keys[k] && (m.Previous.Keys[k] || m.Current.KeysPressed[k]);

    public static bool AnyKey => Module is { } m && (Array.IndexOf(m.Current.Keys, true) >= 0 || Array.IndexOf(m.Current.KeysPressed, true) >= 0);

    // ------------------------------------------------------------ mouse

    public static bool MousePresent => Module?.Current.MousePresent ?? false;

    /// <summary>Window pixels, y down.</summary>
    public static Vector2 MousePosition => Module?.Current.MousePosition ?? Vector2.Zero;

    /// <summary>Pixels moved this frame, y down.</summary>
    public static Vector2 MouseDelta => Module?.MouseDelta ?? Vector2.Zero;

    public static float MouseWheel => Module?.Current.MouseWheel ?? 0f;

    public static bool GetMouseButton(MouseButton b) => Module is { } m && m.Current.MouseButtons[(int)b];

    public static bool GetMouseButtonDown(MouseButton b) => Module is { } m && m.Current.MouseButtons[(int)b] && !m.Previous.MouseButtons[(int)b];

    public static bool GetMouseButtonUp(MouseButton b) => Module is { } m && !m.Current.MouseButtons[(int)b] && m.Previous.MouseButtons[(int)b];

    /// <summary>A request: the source hides and captures the cursor from the next frame on.</summary>
    public static bool CursorLocked
    {
        get => Module?.CursorLocked ?? false;
        set { if (Module is { } m) m.CursorLocked = value; }
    }

    // ------------------------------------------------------------ pointers and screen

    /// <summary>Touches and the left mouse button as a touch, this frame, including the ones that just ended.</summary>
    public static IReadOnlyList<Pointer> Pointers => Module?.Pointers ?? [];

    public static Vector2 ScreenSize => Module?.Current.ScreenSize ?? new Vector2(1280, 720);

    public static bool Focused => Module?.Current.Focused ?? true;

    // ------------------------------------------------------------ gamepad

    public static bool GamepadConnected => Module?.Current.GamepadConnected ?? false;

    public static float GetGamepadAxis(GamepadAxis axis) => Module is { } m && axis != GamepadAxis.None ? m.Current.GamepadAxes[(int)axis] : 0f;

    public static bool GetGamepadButton(GamepadButton b) => Module is { } m && b != GamepadButton.None && m.Current.GamepadButtons[(int)b];

    public static bool GetGamepadButtonDown(GamepadButton b) =>
        Module is { } m && b != GamepadButton.None && m.Current.GamepadButtons[(int)b] && !m.Previous.GamepadButtons[(int)b];

    public static bool GetGamepadButtonUp(GamepadButton b) =>
        Module is { } m && b != GamepadButton.None && !m.Current.GamepadButtons[(int)b] && m.Previous.GamepadButtons[(int)b];

    /// <summary>A stick as a vector with a radial dead zone, rescaled so it still starts from zero, length at most 1.</summary>
    public static Vector2 GetStick(GamepadAxis x, GamepadAxis y, float deadZone = StickDeadZone)
    {
        var v = new Vector2(GetGamepadAxis(x), GetGamepadAxis(y));
        return ApplyDeadZone(v, deadZone);
    }

    /// <summary>Zero inside the dead zone; outside it, rescaled to run 0..1 from its edge. Clamped to the unit circle.</summary>
    public static Vector2 ApplyDeadZone(Vector2 v, float deadZone)
    {
        float len = v.Length();
        if (len <= deadZone || len <= 1e-6f) return Vector2.Zero;
        float scaled = deadZone > 0f && deadZone < 1f ? (len - deadZone) / (1f - deadZone) : len;
        return v / len * MathF.Min(1f, scaled);
    }

    // ------------------------------------------------------------ actions

    /// <summary>0..1: 1 while a key or button of the action is held, else the bound axis in its direction.</summary>
    public static float GetActionValue(string action)
    {
        var b = KeyBindings.Get(action);
        if (b is null || Module is not { } m) return 0f;
        if (Held(m.Current, b)) return 1f;
        if (b.Axis == GamepadAxis.None) return 0f;
        float v = m.Current.GamepadAxes[(int)b.Axis] * Math.Sign(b.AxisSign);
        return v > StickDeadZone ? MathF.Min(1f, (v - StickDeadZone) / (1f - StickDeadZone)) : 0f;
    }

    public static bool GetAction(string action) => GetActionValue(action) >= 0.5f;

    /// <summary>The frame a key or button of the action went down (analog axes have no edges).</summary>
    public static bool GetActionDown(string action)
    {
        var b = KeyBindings.Get(action);
        return b is not null && Module is { } m && !Held(m.Previous, b) && (Held(m.Current, b) || Tapped(m.Current, b));
    }

    public static bool GetActionUp(string action)
    {
        var b = KeyBindings.Get(action);
        return b is not null && Module is { } m && !Held(m.Current, b) && (Held(m.Previous, b) || Tapped(m.Current, b));
    }

    private static bool Tapped(InputState s, KeyBinding b) =>
        (b.Key != Key.None && s.KeysPressed[(int)b.Key]) || (b.AltKey != Key.None && s.KeysPressed[(int)b.AltKey]);

    private static bool Held(InputState s, KeyBinding b) =>
        (b.Key != Key.None && s.Keys[(int)b.Key])
        || (b.AltKey != Key.None && s.Keys[(int)b.AltKey])
        || (b.Button != GamepadButton.None && s.GamepadButtons[(int)b.Button]);

    // ------------------------------------------------------------ named axes

    /// <summary>
    /// "Mouse X" / "Mouse Y": the pointer's movement this frame in pixels × 0.1, y up (the mouse, else the first
    /// moving touch); "Mouse ScrollWheel": wheel steps; "Horizontal" / "Vertical": the move keys and left stick.
    /// Unknown names read 0 and are logged once.
    /// </summary>
    public static float GetAxis(string name)
    {
        switch (name)
        {
            case "Mouse X": return PointerLookDelta().X * PointerAxisScale;
            case "Mouse Y": return -PointerLookDelta().Y * PointerAxisScale;
            case "Mouse ScrollWheel": return MouseWheel;
            case "Horizontal": return MoveVector().X;
            case "Vertical": return MoveVector().Y;
            default:
                if (s_unknownAxes.Add(name)) Log.Warn("[Input] unknown axis \"" + name + "\"");
                return 0f;
        }
    }

    /// <summary>Pixels, y down: the mouse delta when the mouse moved, else the first moving touch's delta.</summary>
    public static Vector2 PointerLookDelta()
    {
        var d = MouseDelta;
        if (d != Vector2.Zero) return d;
        var pointers = Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (!p.IsMouse && p.Phase == PointerPhase.Moved) return p.Delta;
        }
        return Vector2.Zero;
    }

    /// <summary>Walking input from the keyboard and the left stick: x right, y forward, within the unit circle.</summary>
    public static Vector2 MoveVector()
    {
        var keys = new Vector2(
            GetActionValue(InputActions.MoveRight) - GetActionValue(InputActions.MoveLeft),
            GetActionValue(InputActions.MoveForward) - GetActionValue(InputActions.MoveBack));
        var v = keys + GetStick(GamepadAxis.LeftX, GamepadAxis.LeftY);
        float len = v.Length();
        return len > 1f ? v / len : v;
    }
}
