using System.Globalization;
using Roamtown.Platform;

namespace Roamtown.Game.Needs;

/// <summary>The date and time the player last played, kept in the preferences store across restarts.</summary>
public static class LastPlayedTime
{
    public const string PrefsKey = "LastPlayedTime";

    private static bool _launchRead;
    private static DateTime? _atLaunch;
    private static bool _launchTaken;

    static LastPlayedTime() => StaticState.Register(() =>
    {
        _launchRead = false;
        _atLaunch = null;
        _launchTaken = false;
    });

    /// <summary>
    /// The time stored when this run began, before anything stamped it: loading the balance stamps "now" at once,
    /// so the daily gift's day-away test must not read the live value.
    /// </summary>
    public static DateTime? AtLaunch
    {
        get
        {
            CaptureLaunch();
            return _launchTaken ? Read() : _atLaunch;
        }
    }

    /// <summary>
    /// The launch value for the one reader that decides on it (the daily gift); later readers in the same process,
    /// after a restart through the bootstrap scene, see the latest stamp instead, so a restart is not a day away.
    /// </summary>
    public static DateTime? TakeAtLaunch()
    {
        CaptureLaunch();
        if (_launchTaken) return Read();
        _launchTaken = true;
        return _atLaunch;
    }

    public static void Stamp()
    {
        CaptureLaunch();
        Prefs.SetString(PrefsKey, Time.Now.ToString("o", CultureInfo.InvariantCulture));
        Prefs.Save();
    }

    /// <summary>The stored time, or null on a fresh install or an unreadable value.</summary>
    public static DateTime? Read()
    {
        if (!Prefs.HasKey(PrefsKey)) return null;
        return DateTime.TryParse(Prefs.GetString(PrefsKey), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : null;
    }

    private static void CaptureLaunch()
    {
        if (_launchRead) return;
        _launchRead = true;
        _atLaunch = Read();
    }
}
