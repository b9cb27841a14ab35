using Roamtown.Platform;

namespace Roamtown.Game.Ads;

/// <summary>
/// Stands between the input source and the game while a full-screen ad shows: keys, gamepad and the look buttons
/// do not reach the game; the pointer does, so the ad's own buttons (on the top-most canvas) can be pressed. The
/// raw keys stay readable for the ad itself.
/// </summary>
public sealed class AdInputGate(IInputSource inner) : IInputSource
{
    private readonly bool[] _raw = new bool[KeyInfo.Count];
    private readonly bool[] _rawPrevious = new bool[KeyInfo.Count];
    private readonly bool[] _pressed = new bool[KeyInfo.Count];

    public IInputSource Inner => inner;

    public void Poll(InputState state)
    {
        inner.Poll(state);
        Array.Copy(_raw, _rawPrevious, _raw.Length);
        Array.Copy(state.Keys, _raw, _raw.Length);
        Array.Copy(state.KeysPressed, _pressed, _pressed.Length);
        Array.Clear(state.Keys);
        Array.Clear(state.KeysPressed);
        Array.Clear(state.GamepadButtons);
        Array.Clear(state.GamepadAxes);
        state.MouseButtons[(int)MouseButton.Right] = false;
        state.MouseButtons[(int)MouseButton.Middle] = false;
        state.MouseWheel = 0;
    }

    public void SetCursorLocked(bool locked) => inner.SetCursorLocked(locked);

    /// <summary>The key went down this frame, as the player pressed it.</summary>
    public bool RawKeyDown(Key key) => key != Key.None && (_pressed[(int)key] || (_raw[(int)key] && !_rawPrevious[(int)key]));

    /// <summary>Installs a gate on the input module; null when there is no module.</summary>
    public static AdInputGate? Close()
    {
        var m = Input.Module;
        if (m is null) return null;
        if (m.Source is AdInputGate open) return open;
        var gate = new AdInputGate(m.Source);
        m.Source = gate;
        return gate;
    }

    /// <summary>Takes the gate out again, unless someone has replaced the source meanwhile.</summary>
    public void Open()
    {
        var m = Input.Module;
        if (m is not null && ReferenceEquals(m.Source, this)) m.Source = inner;
    }
}
