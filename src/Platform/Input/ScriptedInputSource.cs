using System.Numerics;

namespace Roamtown.Platform;

/// <summary>
/// Input played by a test or a playtest: keys, mouse, touches and a gamepad held until released. Everything
/// set between two frames is seen by the next one, like a device polled once per frame.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly InputState _state = new() { MousePresent = true };
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly List<int> _touchOrder = new();

    public Vector2 ScreenSize
    {
        get => _state.ScreenSize;
        set => _state.ScreenSize = value;
    }

    public bool Focused
    {
        get => _state.Focused;
        set => _state.Focused = value;
    }

    public bool MousePresent
    {
        get => _state.MousePresent;
        set => _state.MousePresent = value;
    }

    public Vector2 MousePosition => _state.MousePosition;

    /// <summary>The last lock the engine asked for.</summary>
    public bool CursorLocked { get; private set; }

    public int CursorLockChanges { get; private set; }

    public bool GamepadConnected
    {
        get => _state.GamepadConnected;
        set => _state.GamepadConnected = value;
    }

    public void KeyDown(Key key) => SetKey(key, true);

    public void KeyUp(Key key) => SetKey(key, false);

    public void SetKey(Key key, bool down)
    {
        if (key == Key.None) return;
        // Like a keyboard's event queue: a press is reported with the next poll even if released before it.
        if (down && !_state.Keys[(int)key]) _state.KeysPressed[(int)key] = true;
        _state.Keys[(int)key] = down;
    }

    /// <summary>Presses and releases a key before the next frame, as a quick tap between two polls.</summary>
    public void Tap(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    public void ReleaseAllKeys() => Array.Clear(_state.Keys);

    public void MouseMoveTo(Vector2 position) => _state.MousePosition = position;

    public void MouseMoveBy(Vector2 delta) => _state.MousePosition += delta;

    public void MouseDown(MouseButton button = MouseButton.Left) => _state.MouseButtons[(int)button] = true;

    public void MouseUp(MouseButton button = MouseButton.Left) => _state.MouseButtons[(int)button] = false;

    /// <summary>Wheel steps for the next frame only.</summary>
    public void Scroll(float steps) => _state.MouseWheel += steps;

    public void TouchDown(int id, Vector2 position)
    {
        if (!_touches.ContainsKey(id)) _touchOrder.Add(id);
        _touches[id] = position;
    }

    public void TouchMove(int id, Vector2 position)
    {
        if (_touches.ContainsKey(id)) _touches[id] = position;
    }

    public void TouchMoveBy(int id, Vector2 delta)
    {
        if (_touches.TryGetValue(id, out var p)) _touches[id] = p + delta;
    }

    public void TouchUp(int id)
    {
        if (_touches.Remove(id)) _touchOrder.Remove(id);
    }

    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if (axis == GamepadAxis.None) return;
        _state.GamepadAxes[(int)axis] = value;
        _state.GamepadConnected = true;
    }

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        if (button == GamepadButton.None) return;
        _state.GamepadButtons[(int)button] = down;
        _state.GamepadConnected = true;
    }

    public void Poll(InputState state)
    {
        _state.Touches.Clear();
        foreach (int id in _touchOrder) _state.Touches.Add(new TouchPoint(id, _touches[id]));
        _state.CopyTo(state);
        _state.MouseWheel = 0;
        Array.Clear(_state.KeysPressed);
    }

    public void SetCursorLocked(bool locked)
    {
        CursorLocked = locked;
        CursorLockChanges++;
    }
}
