/*
 * Runs the key rebinding screen as a small capture loop. A click on a row's key or gamepad button
 * calls BeginCapture, Update then polls for the next press, and Finish reports what KeyRebinding
 * did with it. Captions are not stored here: Refresh reads the bindings again from KeyBindings
 * when a capture starts or ends and when the bindings or the language change. PauseMenu reads
 * IsCapturing to leave Esc to this screen.
 */
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Core;

/// <summary>
/// Every bindable action with its key and gamepad button. Pressing a binding's button waits for the new key or
/// button (Esc cancels); a key another action uses in the same mode is swapped with it, and the screen says so.
/// </summary>
public sealed class ControlsScreen : Behaviour
{
    /// <summary>
    /// The other row arrays run parallel to this one, which sets the row count. A shorter button
    /// array leaves rows without a button, and a missing name falls back to the action's id.
    /// </summary>
    public string[] actions = [];
    public string[] actionNamesEn = [];
    public string[] actionNamesRu = [];
    public UiButton?[] keyButtons = [];
    public UiButton?[] padButtons = [];
    public UiText? message;

    private static readonly GamepadButton[] s_buttons = Enum.GetValues<GamepadButton>();
    private static readonly Key[] s_keys = Enum.GetValues<Key>();

    /// <summary>
    /// Index into actions, or -1 when not waiting; _capturePad counts only while this is 0 or more.
    /// </summary>
    private int _capturing = -1;
    private bool _capturePad;

    /// <summary>
    /// Esc in frame 500 sets _capturing to -1 and this to 500, so IsCapturing stays true until
    /// frame 501, whichever of this Update and PauseMenu's runs first.
    /// </summary>
    private int _endedFrame = -1;

    /// <summary>Waiting for a key, or stopped waiting this frame (the Esc that cancelled must not also step back).</summary>
    public bool IsCapturing => _capturing >= 0 || _endedFrame == Time.FrameCount;

    protected override void OnEnable()
    {
        for (int i = 0; i < actions.Length; i++)
        {
            // The click handlers need a copy per row: i itself would have reached actions.Length
            // by the time of a click.
            int index = i;
            Bind(At(keyButtons, i), () => BeginCapture(index, pad: false));
            Bind(At(padButtons, i), () => BeginCapture(index, pad: true));
        }
        KeyBindings.OnChanged += Refresh;
        Language.OnChanged += Refresh;
        _capturing = -1;
        Say("");
        Refresh();
    }

    protected override void OnDisable()
    {
        KeyBindings.OnChanged -= Refresh;
        Language.OnChanged -= Refresh;
        // A capture left open would keep IsCapturing true while the screen is closed, and
        // PauseMenu would ignore the pause action.
        _capturing = -1;
    }

    public void BeginCapture(int index, bool pad)
    {
        if (index < 0 || index >= actions.Length) return;
        _capturing = index;
        _capturePad = pad;
        // Waits for the next frame's press: the click that started this must not count.
        _startFrame = Time.FrameCount;
        Refresh();
        Say(Language.IsRussian ? (pad ? "Нажмите кнопку геймпада… (Esc — отмена)" : "Нажмите клавишу… (Esc — отмена)")
            : (pad ? "Press a gamepad button… (Esc cancels)" : "Press a key… (Esc cancels)"));
    }

    private int _startFrame;

    public void ResetToDefaults()
    {
        _capturing = -1;
        KeyRebinding.ResetToDefaults();
        Say(Language.IsRussian ? "Управление по умолчанию." : "Controls reset to defaults.");
    }

    protected override void Update()
    {
        if (_capturing < 0 || Time.FrameCount <= _startFrame) return;
        // Tested before both loops, so Esc also cancels a gamepad capture and is never bound from
        // here.
        if (Input.GetKeyDown(Key.Escape))
        {
            _capturing = -1;
            _endedFrame = Time.FrameCount;
            Say("");
            Refresh();
            return;
        }
        string action = actions[_capturing];
        if (_capturePad)
        {
            // The rebind runs before Finish is entered and returns the action it swapped with, or
            // null. Of several presses in one frame, the first in enum order wins.
            foreach (var b in s_buttons)
            {
                if (b == GamepadButton.None || !Input.GetGamepadButtonDown(b)) continue;
                Finish(action, KeyRebinding.RebindButton(action, b), GamepadInfo.Label(b));
                return;
            }
        }
        else
        {
            foreach (var k in s_keys)
            {
                if (k == Key.None || !Input.GetKeyDown(k)) continue;
                Finish(action, KeyRebinding.RebindKey(action, k), KeyInfo.Label(k));
                return;
            }
        }
    }

    private void Finish(string action, string? swappedWith, string label)
    {
        _capturing = -1;
        _endedFrame = Time.FrameCount;
        if (swappedWith is null) Say("");
        else
        {
            Say(Language.IsRussian
                ? label + " было у «" + NameOf(swappedWith) + "»: поменяли местами."
                : label + " was used by \"" + NameOf(swappedWith) + "\": swapped.");
        }
        // Needed even if the rebind already raised OnChanged: that Refresh ran with _capturing
        // still set and showed the waiting mark.
        Refresh();
    }

    public void Refresh()
    {
        const string waiting = "…";
        for (int i = 0; i < actions.Length; i++)
        {
            var b = KeyBindings.Get(actions[i]);
            SetCaption(At(keyButtons, i), _capturing == i && !_capturePad ? waiting : b is null ? "" : KeyLabel(b));
            SetCaption(At(padButtons, i), _capturing == i && _capturePad ? waiting : b is null ? "" : PadLabel(b));
        }
    }

    // Walking reads the left stick directly; analog actions read an axis.
    private static string PadLabel(KeyBinding b)
    {
        // A bound button hides the axis; without one, LeftX with AxisSign -1 reads "L stick -".
        if (b.Button != GamepadButton.None) return GamepadInfo.Label(b.Button);
        return b.Axis switch
        {
            GamepadAxis.LeftTrigger => "LT",
            GamepadAxis.RightTrigger => "RT",
            GamepadAxis.LeftX or GamepadAxis.LeftY => b.AxisSign < 0 ? "L stick -" : "L stick +",
            GamepadAxis.RightX or GamepadAxis.RightY => b.AxisSign < 0 ? "R stick -" : "R stick +",
            _ => b.Action is InputActions.MoveForward or InputActions.MoveBack or InputActions.MoveLeft or InputActions.MoveRight ? "L stick" : "—",
        };
    }

    private static string KeyLabel(KeyBinding b)
    {
        // A lone key shows without a separator, whichever slot holds it; "—" means both are empty.
        if (b.Key == Key.None) return b.AltKey == Key.None ? "—" : KeyInfo.Label(b.AltKey);
        return b.AltKey == Key.None ? KeyInfo.Label(b.Key) : KeyInfo.Label(b.Key) + " / " + KeyInfo.Label(b.AltKey);
    }

    private string NameOf(string action)
    {
        int i = Array.IndexOf(actions, action);
        if (i < 0) return action;
        var names = Language.IsRussian ? actionNamesRu : actionNamesEn;
        return i < names.Length ? names[i] : action;
    }

    private void Say(string text)
    {
        if (message.Alive()) message.Text = text;
    }

    private static T? At<T>(T?[] items, int i) where T : class => i < items.Length ? items[i] : null;

    private static void SetCaption(UiButton? b, string text)
    {
        var label = b.OrNull()?.SceneObject.GetComponentInChildren<UiText>(includeInactive: true);
        if (label.Alive()) label.Text = text;
    }

    private static void Bind(UiButton? b, Action h)
    {
        if (!b.Alive()) return;
        // OnEnable binds again each time the screen opens; without this a click would start one
        // capture per opening.
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(h);
    }
}
