namespace Roamtown.Platform;

/// <summary>
/// Keyboard keys the game can bind. Left and right modifier keys are one key each, because no binding tells
/// them apart.
/// </summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Up, Down, Left, Right,
    Space, Escape, Enter, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Shift, Ctrl, Alt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, LeftBracket, RightBracket, Semicolon, Apostrophe, Comma, Period, Slash, Backslash, Grave,
}

public static class KeyInfo
{
    /// <summary>Size of an array indexed by <see cref="Key"/>.</summary>
    public const int Count = (int)Key.Grave + 1;

    private static readonly string?[] s_labels = new string?[Count];

    /// <summary>The short label shown on a button that carries the key (made once per key: buttons ask every frame).</summary>
    public static string Label(Key key)
    {
        if ((uint)key >= (uint)Count) return MakeLabel(key);
        return s_labels[(int)key] ??= MakeLabel(key);
    }

    private static string MakeLabel(Key key) => key switch
    {
        Key.None => "",
        >= Key.A and <= Key.Z => ((char)('A' + (key - Key.A))).ToString(),
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.F1 and <= Key.F12 => "F" + (1 + (key - Key.F1)),
        Key.Escape => "Esc",
        Key.Backspace => "Bksp",
        Key.Delete => "Del",
        Key.Insert => "Ins",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Grave => "`",
        _ => key.ToString(),
    };
}
