using RL = Raylib_cs;

namespace Roamtown.Platform.RaylibBackend;

/// <summary>
/// How raylib's readings become ours, apart from the window so that it can be checked without one: keys through
/// the key table, sticks with y up, triggers from raylib's -1..1 to 0..1.
/// </summary>
public static class RaylibInputMapping
{
    /// <summary>The raw gamepad axes in this order: left x, left y, right x, right y, left trigger, right trigger.</summary>
    public const int RawAxisCount = 6;

    /// <summary>
    /// Our axes from raylib's. Some drivers report an untouched trigger as 0 (half way) until it first moves, so a
    /// trigger counts as released until it has been seen at rest (<paramref name="triggerSeenAtRest"/>, two flags,
    /// kept between calls). A value that is not a number reads as centred or released.
    /// </summary>
    public static void MapAxes(ReadOnlySpan<float> raw, Span<bool> triggerSeenAtRest, float[] axes)
    {
        axes[(int)GamepadAxis.LeftX] = MathUtil.ClampFinite(raw[0], -1f, 1f);
        axes[(int)GamepadAxis.LeftY] = -MathUtil.ClampFinite(raw[1], -1f, 1f);
        axes[(int)GamepadAxis.RightX] = MathUtil.ClampFinite(raw[2], -1f, 1f);
        axes[(int)GamepadAxis.RightY] = -MathUtil.ClampFinite(raw[3], -1f, 1f);
        axes[(int)GamepadAxis.LeftTrigger] = Trigger(raw[4], ref triggerSeenAtRest[0]);
        axes[(int)GamepadAxis.RightTrigger] = Trigger(raw[5], ref triggerSeenAtRest[1]);
    }

    private static float Trigger(float raw, ref bool seenAtRest)
    {
        if (raw <= -0.9f) seenAtRest = true;
        return seenAtRest ? MathUtil.ClampFinite((raw + 1f) * 0.5f, 0f, 1f) : 0f;
    }

    /// <summary>Our key for a raylib key, or <see cref="Key.None"/> for one the game does not know.</summary>
    public static Key KeyFor(RL.KeyboardKey raylib) => s_byRaylib.TryGetValue(raylib, out var k) ? k : Key.None;

    /// <summary>Each of our keys with the raylib keys that hold it down (both shifts, the keypad's digits...).</summary>
    public static IReadOnlyList<(Key Key, RL.KeyboardKey[] Raylib)> Keys => s_keys;

    private static readonly (Key key, RL.KeyboardKey[] raylib)[] s_keys = BuildKeyTable();

    private static readonly Dictionary<RL.KeyboardKey, Key> s_byRaylib = s_keys
        .SelectMany(e => e.raylib.Select(r => (r, e.key))).GroupBy(p => p.r).ToDictionary(g => g.Key, g => g.First().key);

    private static (Key, RL.KeyboardKey[])[] BuildKeyTable()
    {
        var list = new List<(Key, RL.KeyboardKey[])>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, [RL.KeyboardKey.A + i]));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, [RL.KeyboardKey.Zero + i, RL.KeyboardKey.Kp0 + i]));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, [RL.KeyboardKey.F1 + i]));
        list.AddRange(
        [
            (Key.Up, [RL.KeyboardKey.Up]),
            (Key.Down, [RL.KeyboardKey.Down]),
            (Key.Left, [RL.KeyboardKey.Left]),
            (Key.Right, [RL.KeyboardKey.Right]),
            (Key.Space, [RL.KeyboardKey.Space]),
            (Key.Escape, [RL.KeyboardKey.Escape]),
            (Key.Enter, [RL.KeyboardKey.Enter, RL.KeyboardKey.KpEnter]),
            (Key.Tab, [RL.KeyboardKey.Tab]),
            (Key.Backspace, [RL.KeyboardKey.Backspace]),
            (Key.Delete, [RL.KeyboardKey.Delete]),
            (Key.Insert, [RL.KeyboardKey.Insert]),
            (Key.Home, [RL.KeyboardKey.Home]),
            (Key.End, [RL.KeyboardKey.End]),
            (Key.PageUp, [RL.KeyboardKey.PageUp]),
            (Key.PageDown, [RL.KeyboardKey.PageDown]),
            (Key.Shift, [RL.KeyboardKey.LeftShift, RL.KeyboardKey.RightShift]),
            (Key.Ctrl, [RL.KeyboardKey.LeftControl, RL.KeyboardKey.RightControl]),
            (Key.Alt, [RL.KeyboardKey.LeftAlt, RL.KeyboardKey.RightAlt]),
            (Key.Minus, [RL.KeyboardKey.Minus, RL.KeyboardKey.KpSubtract]),
            (Key.Equals, [RL.KeyboardKey.Equal]),
            (Key.LeftBracket, [RL.KeyboardKey.LeftBracket]),
            (Key.RightBracket, [RL.KeyboardKey.RightBracket]),
            (Key.Semicolon, [RL.KeyboardKey.Semicolon]),
            (Key.Apostrophe, [RL.KeyboardKey.Apostrophe]),
            (Key.Comma, [RL.KeyboardKey.Comma]),
            (Key.Period, [RL.KeyboardKey.Period]),
            (Key.Slash, [RL.KeyboardKey.Slash]),
            (Key.Backslash, [RL.KeyboardKey.Backslash]),
            (Key.Grave, [RL.KeyboardKey.Grave]),
        ]);
        return list.ToArray();
    }
}
