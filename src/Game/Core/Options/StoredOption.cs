/*
 * Turns a stored entry into a value within the caller's limits. A missing key gives the default
 * without a log line, an unreadable entry gives the default with one, and a value outside the
 * limits gives the nearest bound with one. The store is not corrected, so a bad entry is reported
 * at each read until a setter overwrites it.
 */
using System.Globalization;
using Roamtown.Platform;

namespace Roamtown.Game.Core;

/// <summary>
/// Reads settings from the store for the settings screen: a value of the wrong kind, not a number or out of range
/// loads as the default or the nearest bound, with one log line saying so.
/// </summary>
public static class StoredOption
{
    private static readonly TaggedLog s_log = new("Options");

    public static float Float(string key, float defaultValue, float min, float max)
    {
        if (!Prefs.HasKey(key)) return Math.Clamp(defaultValue, min, max);
        // NaN must be caught here, as Math.Clamp would return it unchanged.
        if (!Prefs.Backend.TryGetFloat(key, out float v) || !float.IsFinite(v))
        {
            float d = Math.Clamp(defaultValue, min, max);
            Report(key, Describe(key), d);
            return d;
        }
        // With limits 60 and 100, a stored 120 loads as 100 and is reported.
        float c = Math.Clamp(v, min, max);
        if (c != v) Report(key, v.ToString(CultureInfo.InvariantCulture), c);
        return c;
    }

    public static int Int(string key, int defaultValue, int min, int max)
    {
        if (!Prefs.HasKey(key)) return Math.Clamp(defaultValue, min, max);
        if (!Prefs.Backend.TryGetInt(key, out int v))
        {
            int d = Math.Clamp(defaultValue, min, max);
            Report(key, Describe(key), d);
            return d;
        }
        int c = Math.Clamp(v, min, max);
        if (c != v) Report(key, v.ToString(CultureInfo.InvariantCulture), c);
        return c;
    }

    /// <summary>
    /// The full int range means nothing is clamped: any number but 0 is true.
    /// </summary>
    public static bool Bool(string key, bool defaultValue) => Int(key, defaultValue ? 1 : 0, int.MinValue, int.MaxValue) != 0;

    /// <summary>
    /// Text is tried first and quoted, so the log shows when a number was stored as a string.
    /// </summary>
    private static string Describe(string key)
    {
        if (Prefs.Backend.TryGetString(key, out var s)) return "\"" + s + "\"";
        if (Prefs.Backend.TryGetFloat(key, out var f)) return f.ToString(CultureInfo.InvariantCulture);
        if (Prefs.Backend.TryGetInt(key, out var i)) return i.ToString(CultureInfo.InvariantCulture);
        return "?";
    }

    private static void Report(string key, string stored, IFormattable used) =>
        s_log.Warn("stored " + key + " = " + stored + " is not usable; using " + used.ToString(null, CultureInfo.InvariantCulture));
}
