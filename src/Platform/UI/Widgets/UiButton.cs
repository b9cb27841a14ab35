using System.Numerics;

namespace Roamtown.Platform.UI;

/// <summary>
/// A push button: <see cref="OnClick"/> when a pointer is released over it, or when its key or gamepad button
/// is released. <see cref="OnPressed"/> / <see cref="OnReleased"/> frame the hold, for buttons held down (gas,
/// jump). The key it carries is drawn on it.
/// </summary>
public sealed class UiButton : UiSelectable
{
    /// <summary>An action of <see cref="KeyBindings"/>; its keys and gamepad button press this button.</summary>
    public string? boundAction;

    /// <summary>A key that presses this button in addition to the action's.</summary>
    public Key boundKey = Key.None;

    public GamepadButton boundGamepadButton = GamepadButton.None;

    /// <summary>Draw the carried key on the button.</summary>
    public bool showKeyLabel = true;

    private int _lastKeyFrame = -1;

    public SceneEvent OnClick { get; } = new();

    public SceneEvent OnPressed { get; } = new();

    public SceneEvent OnReleased { get; } = new();

    public bool HasBinding => !string.IsNullOrEmpty(boundAction) || boundKey != Key.None || boundGamepadButton != GamepadButton.None;

    /// <summary>The carried key as shown ("E", "Space"), or "" without one.</summary>
    public string KeyLabel
    {
        get
        {
            if (boundKey != Key.None) return KeyInfo.Label(boundKey);
            if (!string.IsNullOrEmpty(boundAction)) return KeyBindings.Label(boundAction);
            return GamepadInfo.Label(boundGamepadButton);
        }
    }

    /// <summary>Presses and releases as if by a pointer: click included. For code and tests.</summary>
    public void Press()
    {
        if (!IsInteractableInHierarchy) return;
        OnPressed.Invoke();
        OnReleased.Invoke();
        OnClick.Invoke();
    }

    protected override void Pressed() => OnPressed.Invoke();

    protected override void Released() => OnReleased.Invoke();

    protected override void Clicked(PointerEventData e) => OnClick.Invoke();

    /// <summary>Key edges for this frame, from the UI's input phase.</summary>
    internal void PollKeys(int frame)
    {
        bool missedFrames = frame != _lastKeyFrame + 1;
        _lastKeyFrame = frame;
        if (!HasBinding) return;
        if (missedFrames && KeyHeld)
        {
            // Hidden while its key was held (a canvas switched off): the release it missed is no click.
            KeyHeld = false;
            if (!IsPressed) Released();
            RefreshTint();
        }
        bool held = BindingHeld();
        // Only a fresh press counts: a key already held when the button appeared does not press it. A tap that
        // went down and up between two frames presses and clicks in this one.
        if (!KeyHeld && BindingWentDown())
        {
            if (!IsInteractableInHierarchy) return;
            bool wasPressed = IsPressed;
            KeyHeld = true;
            if (!wasPressed) Pressed();
            RefreshTint();
        }
        else if (!held && KeyHeld)
        {
            KeyHeld = false;
            if (!IsPressed) Released();
            RefreshTint();
            var at = Rect.ScreenRect.Center;
            if (IsInteractableInHierarchy) Clicked(new PointerEventData(KeyPointerId, at, Vector2.Zero, at, false));
        }
    }

    /// <summary>The pointer id of clicks made by a key.</summary>
    public const int KeyPointerId = int.MinValue;

    private bool BindingWentDown()
    {
        if (boundKey != Key.None && Input.GetKeyDown(boundKey)) return true;
        if (boundGamepadButton != GamepadButton.None && Input.GetGamepadButtonDown(boundGamepadButton)) return true;
        var b = string.IsNullOrEmpty(boundAction) ? null : KeyBindings.Get(boundAction);
        return b is not null && (Input.GetKeyDown(b.Key) || Input.GetKeyDown(b.AltKey) || Input.GetGamepadButtonDown(b.Button));
    }

    private bool BindingHeld()
    {
        if (boundKey != Key.None && Input.GetKey(boundKey)) return true;
        if (boundGamepadButton != GamepadButton.None && Input.GetGamepadButton(boundGamepadButton)) return true;
        if (string.IsNullOrEmpty(boundAction)) return false;
        var b = KeyBindings.Get(boundAction);
        return b is not null && (Input.GetKey(b.Key) || Input.GetKey(b.AltKey) || Input.GetGamepadButton(b.Button));
    }
}
