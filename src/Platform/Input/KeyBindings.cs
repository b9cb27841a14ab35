namespace Roamtown.Platform;

/// <summary>
/// The one table from action names to keys and gamepad controls. Rebinding replaces entries here and nowhere
/// else; buttons read their labels from it, so a rebind shows at once. The engine binds the actions it reads
/// itself; the game adds its own defaults with <see cref="Register"/> at start.
/// </summary>
public static class KeyBindings
{
    private static readonly List<KeyBinding> s_defaults =
    [
        new(InputActions.MoveForward, Key.W, Key.Up),
        new(InputActions.MoveBack, Key.S, Key.Down),
        new(InputActions.MoveLeft, Key.A, Key.Left),
        new(InputActions.MoveRight, Key.D, Key.Right),
        new(InputActions.Pause, Key.Escape, Button: GamepadButton.Start),
        new(InputActions.LookToggle, Key.Tab),
        new(InputActions.Submit, Key.Enter, Button: GamepadButton.FaceDown),
    ];

    private static readonly Dictionary<string, KeyBinding> s_table = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_reportedUnknown = new(StringComparer.Ordinal);

    static KeyBindings()
    {
        Fill();
        StaticState.Register(ResetToDefaults);
    }

    /// <summary>Raised after any rebind or reset.</summary>
    public static event Action? OnChanged;

    public static IEnumerable<KeyBinding> All => s_table.Values;

    public static IReadOnlyList<KeyBinding> Defaults => s_defaults;

    /// <summary>The binding of an action; null (logged once per name) for an unknown action.</summary>
    public static KeyBinding? Get(string? action)
    {
        if (action is null) return null;
        if (s_table.TryGetValue(action, out var b)) return b;
        if (s_reportedUnknown.Add(action)) Log.Warn("[Input] no binding for action \"" + action + "\"");
        return null;
    }

    /// <summary>
    /// Adds default bindings (an action bound already gets the new default). They are in the table at once and
    /// survive <see cref="ResetToDefaults"/>.
    /// </summary>
    public static void Register(params KeyBinding[] defaults)
    {
        foreach (var b in defaults)
        {
            int i = s_defaults.FindIndex(d => d.Action == b.Action);
            if (i >= 0) s_defaults[i] = b;
            else s_defaults.Add(b);
            s_table[b.Action] = b;
        }
        OnChanged?.Invoke();
    }

    public static string Label(string action) => Get(action)?.Label ?? "";

    /// <summary>Replaces an action's binding; false for an unknown action, which is not added.</summary>
    public static bool Rebind(KeyBinding binding)
    {
        if (!s_table.ContainsKey(binding.Action))
        {
            Log.Warn("[Input] cannot rebind unknown action \"" + binding.Action + "\"");
            return false;
        }
        s_table[binding.Action] = binding;
        OnChanged?.Invoke();
        return true;
    }

    public static bool RebindKey(string action, Key key)
    {
        var b = Get(action);
        return b is not null && Rebind(b with { Key = key });
    }

    public static bool RebindButton(string action, GamepadButton button)
    {
        var b = Get(action);
        return b is not null && Rebind(b with { Button = button });
    }

    public static void ResetToDefaults()
    {
        Fill();
        OnChanged?.Invoke();
    }

    private static void Fill()
    {
        s_table.Clear();
        foreach (var b in s_defaults) s_table[b.Action] = b;
    }
}
