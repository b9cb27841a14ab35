using System.Globalization;
using Roamtown.Platform;

namespace Roamtown.Game.Needs;

/// <summary>The date and time the player last played, kept in the preferences store across restarts.</summary>
public static class LastPlayedTime
{
    public const string PrefsKey = "LastPlayedTime";

    public static void Stamp()
    {
        Prefs.SetString(PrefsKey, Time.Now.ToString("o", CultureInfo.InvariantCulture));
        Prefs.Save();
    }

    /// <summary>The stored time, or null on a fresh install or an unreadable value.</summary>
    public static DateTime? Read()
    {
        if (!Prefs.HasKey(PrefsKey)) return null;
        return DateTime.TryParse(Prefs.GetString(PrefsKey), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : null;
    }
}
