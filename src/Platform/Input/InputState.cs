using System.Numerics;

namespace Roamtown.Platform;

/// <summary>A touch as a source reports it: its id and where it is now.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>
/// The raw levels a source reports once per frame: what is held, where things are. Edges, deltas and pointer
/// phases are derived from two of these by <see cref="InputModule"/>, so every source gets them the same way.
/// </summary>
public sealed class InputState
{
    public readonly bool[] Keys = new bool[KeyInfo.Count];

    /// <summary>Keys that went down since the last poll, even if already released again (a quick tap).</summary>
    public readonly bool[] KeysPressed = new bool[KeyInfo.Count];
    public readonly bool[] MouseButtons = new bool[3];
    public readonly List<TouchPoint> Touches = new();
    public readonly float[] GamepadAxes = new float[GamepadInfo.AxisCount];
    public readonly bool[] GamepadButtons = new bool[GamepadInfo.ButtonCount];

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize = new(1280, 720);

    public bool Focused = true;

    public bool MousePresent;

    /// <summary>Window pixels, y down. While the cursor is locked, a virtual position that keeps moving.</summary>
    public Vector2 MousePosition;

    /// <summary>Wheel steps this frame, positive away from the player.</summary>
    public float MouseWheel;

    public bool GamepadConnected;

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(KeysPressed);
        Array.Clear(MouseButtons);
        Touches.Clear();
        Array.Clear(GamepadAxes);
        Array.Clear(GamepadButtons);
        Focused = true;
        MousePresent = false;
        MousePosition = default;
        MouseWheel = 0;
        GamepadConnected = false;
    }

    public void CopyTo(InputState other)
    {
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(KeysPressed, other.KeysPressed, KeysPressed.Length);
        Array.Copy(MouseButtons, other.MouseButtons, MouseButtons.Length);
        other.Touches.Clear();
        other.Touches.AddRange(Touches);
        Array.Copy(GamepadAxes, other.GamepadAxes, GamepadAxes.Length);
        Array.Copy(GamepadButtons, other.GamepadButtons, GamepadButtons.Length);
        other.ScreenSize = ScreenSize;
        other.Focused = Focused;
        other.MousePresent = MousePresent;
        other.MousePosition = MousePosition;
        other.MouseWheel = MouseWheel;
        other.GamepadConnected = GamepadConnected;
    }
}
