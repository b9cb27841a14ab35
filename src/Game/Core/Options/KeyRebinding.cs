using Roamtown.Platform;

namespace Roamtown.Game.Core;

/// <summary>
/// Rebinding for the controls screen: the actions a player may rebind, conflicts between actions used in the same
/// mode (resolved by swapping), and the stored keys ("opt.key." / "opt.pad." + action) that survive restarts.
/// </summary>
public static class KeyRebinding
{
    public const string KeyPrefix = "opt.key.";
    public const string PadPrefix = "opt.pad.";

    [Flags]
    private enum Mode { Walk = 1, Drive = 2, Both = Walk | Drive }

    /// <summary>The listed actions in screen order, and the modes in which each is read.</summary>
    private static readonly (string Action, Mode Mode)[] s_actions =
    [
        (InputActions.MoveForward, Mode.Walk), (InputActions.MoveBack, Mode.Walk), (InputActions.MoveLeft, Mode.Walk), (InputActions.MoveRight, Mode.Walk),
        (GameActions.Run, Mode.Walk), (GameActions.Jump, Mode.Walk), (GameActions.Use, Mode.Both), (GameActions.Car, Mode.Both),
        (GameActions.Gas, Mode.Drive), (GameActions.Brake, Mode.Drive), (GameActions.SteerLeft, Mode.Drive), (GameActions.SteerRight, Mode.Drive),
        (GameActions.Handbrake, Mode.Drive), (GameActions.CameraView, Mode.Drive), (InputActions.LookToggle, Mode.Walk), (InputActions.Pause, Mode.Both),
    ];

    public static IEnumerable<string> Actions => s_actions.Select(a => a.Action);

    /// <summary>The action that already uses <paramref name="key"/> in a mode where <paramref name="action"/> is read, or null.</summary>
    public static string? KeyConflict(string action, Key key)
    {
        var mode = ModeOf(action);
        foreach (var (other, m) in s_actions)
        {
            if (other == action || (m & mode) == 0) continue;
            var b = KeyBindings.Get(other);
            if (b is not null && key != Key.None && (b.Key == key || b.AltKey == key)) return other;
        }
        return null;
    }

    public static string? ButtonConflict(string action, GamepadButton button)
    {
        var mode = ModeOf(action);
        foreach (var (other, m) in s_actions)
        {
            if (other == action || (m & mode) == 0) continue;
            var b = KeyBindings.Get(other);
            if (b is not null && button != GamepadButton.None && b.Button == button) return other;
        }
        return null;
    }

    /// <summary>Binds the key; an action using it in the same mode gets this action's old key. Returns that action, or null.</summary>
    public static string? RebindKey(string action, Key key)
    {
        var mine = KeyBindings.Get(action);
        if (mine is null || key == Key.None) return null;
        var other = KeyConflict(action, key);
        if (other is not null && KeyBindings.Get(other) is { } ob)
        {
            var swapped = ob.Key == key ? ob with { Key = mine.Key } : ob with { AltKey = mine.Key };
            KeyBindings.Rebind(swapped);
            Store(swapped);
        }
        var updated = mine with { Key = key, AltKey = mine.AltKey == key ? Key.None : mine.AltKey };
        KeyBindings.Rebind(updated);
        Store(updated);
        return other;
    }

    public static string? RebindButton(string action, GamepadButton button)
    {
        var mine = KeyBindings.Get(action);
        if (mine is null || button == GamepadButton.None) return null;
        var other = ButtonConflict(action, button);
        if (other is not null && KeyBindings.Get(other) is { } ob)
        {
            var swapped = ob with { Button = mine.Button };
            KeyBindings.Rebind(swapped);
            Store(swapped);
        }
        var updated = mine with { Button = button };
        KeyBindings.Rebind(updated);
        Store(updated);
        return other;
    }

    public static void ResetToDefaults()
    {
        foreach (var action in Actions)
        {
            Prefs.DeleteKey(KeyPrefix + action);
            Prefs.DeleteKey(KeyPrefix + action + ".alt");
            Prefs.DeleteKey(PadPrefix + action);
        }
        Prefs.Save();
        KeyBindings.ResetToDefaults();
    }

    /// <summary>Applies the stored bindings over the defaults; a name that is no key is skipped with one log line.</summary>
    public static void LoadStored()
    {
        foreach (var action in Actions)
        {
            var b = KeyBindings.Get(action);
            if (b is null) continue;
            var nb = b with
            {
                Key = Read(KeyPrefix + action, b.Key),
                AltKey = Read(KeyPrefix + action + ".alt", b.AltKey),
                Button = Read(PadPrefix + action, b.Button),
            };
            if (nb != b) KeyBindings.Rebind(nb);
        }
    }

    private static Mode ModeOf(string action)
    {
        foreach (var (a, m) in s_actions) if (a == action) return m;
        return Mode.Both;
    }

    private static T Read<T>(string key, T fallback) where T : struct, Enum
    {
        if (!Prefs.HasKey(key)) return fallback;
        var text = Prefs.GetString(key, "");
        if (Enum.TryParse<T>(text, ignoreCase: false, out var v) && Enum.IsDefined(v)) return v;
        Log.Warn("[Options] stored " + key + " = \"" + text + "\" is not usable; keeping " + fallback);
        return fallback;
    }

    private static void Store(KeyBinding b)
    {
        Prefs.SetString(KeyPrefix + b.Action, b.Key.ToString());
        Prefs.SetString(KeyPrefix + b.Action + ".alt", b.AltKey.ToString());
        Prefs.SetString(PadPrefix + b.Action, b.Button.ToString());
        Prefs.Save();
    }
}
