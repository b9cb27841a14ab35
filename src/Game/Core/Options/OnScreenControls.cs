using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Core;

/// <summary>
/// Shows or hides the touch controls a keyboard player does not need (the move stick, the jump button, the car's
/// pedals and steering). Hidden controls keep working: the stick still carries the keyboard's walking, the
/// buttons still answer their keys. In the auto mode they are shown until keyboard or gamepad input comes, and
/// again when a finger or the mouse presses on the screen; while auto-hidden they still take that press.
/// </summary>
public sealed class OnScreenControls : Behaviour
{
    public TouchStick? stick;
    public CanvasGroup?[] groups = [];

    private OnScreenControlsMode _mode = OnScreenControlsMode.Auto;
    private bool _autoShown = true;

    /// <summary>Whether the controls are drawn now.</summary>
    public bool Shown { get; private set; } = true;

    protected override void OnEnable()
    {
        GameSettings.OnScreenControlsModeChanged += SetMode;
        SetMode(GameSettings.OnScreenControlsChoice);
    }

    protected override void OnDisable() => GameSettings.OnScreenControlsModeChanged -= SetMode;

    public void SetMode(OnScreenControlsMode mode)
    {
        _mode = mode;
        Refresh();
    }

    protected override void Update()
    {
        if (_mode != OnScreenControlsMode.Auto) return;
        bool touched = false;
        var pointers = Input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Phase == PointerPhase.Began) touched = true;
        }
        bool wasShown = _autoShown;
        if (touched) _autoShown = true;
        else if (KeyboardOrGamepad()) _autoShown = false;
        if (_autoShown != wasShown) Refresh();
    }

    private static bool KeyboardOrGamepad()
    {
        if (Input.AnyKey) return true;
        if (!Input.GamepadConnected) return false;
        return Input.GetStick(GamepadAxis.LeftX, GamepadAxis.LeftY) != System.Numerics.Vector2.Zero
            || Input.GetStick(GamepadAxis.RightX, GamepadAxis.RightY) != System.Numerics.Vector2.Zero
            || AnyPadButton();
    }

    private static bool AnyPadButton()
    {
        foreach (var b in Enum.GetValues<GamepadButton>())
        {
            if (b != GamepadButton.None && Input.GetGamepadButton(b)) return true;
        }
        return false;
    }

    private void Refresh()
    {
        bool shown = _mode == OnScreenControlsMode.Always || (_mode == OnScreenControlsMode.Auto && _autoShown);
        // Auto-hidden controls still catch a press, which brings them back; switched off, they catch nothing.
        Apply(shown, blocks: _mode != OnScreenControlsMode.Never);
    }

    /// <summary>Draws or hides the controls (the old on/off form: off also lets presses through).</summary>
    public void Apply(bool shown) => Apply(shown, blocks: shown);

    private void Apply(bool shown, bool blocks)
    {
        Shown = shown;
        if (stick.Alive()) stick.drawDefault = shown;
        foreach (var g in groups)
        {
            if (g is null || g.IsDestroyed) continue;
            g.Alpha = shown ? 1f : 0f;
            g.BlocksRaycasts = blocks;
        }
    }
}
