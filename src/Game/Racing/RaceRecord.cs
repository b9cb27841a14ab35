using Roamtown.Platform;

namespace Roamtown.Game.Racing;

/// <summary>The best value of each race (a time in seconds, or a drift score) in the preferences store; 0 = none.</summary>
public static class RaceRecord
{
    public const string KeyBase = "RaceTime";

    private static readonly TaggedLog s_log = new("RaceRecord");

    public static string Key(int raceIndex) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", KeyBase, raceIndex);

    public static float Get(int raceIndex) => Prefs.GetFloat(Key(raceIndex), 0f);

    public static void Set(int raceIndex, float value)
    {
        Prefs.SetFloat(Key(raceIndex), value);
        Prefs.Save();
    }

    public static string GetFormatted(int raceIndex) => GetFormattedTime(Get(raceIndex));

    /// <summary>"mm:ss.hh": whole minutes (three digits from an hour on), seconds of the minute, hundredths truncated.</summary>
    public static string GetFormattedTime(float totalSeconds)
    {
        if (!float.IsFinite(totalSeconds) || totalSeconds < 0f) totalSeconds = 0f;
        double t = totalSeconds;
        long minutes = (long)(t / 60.0);
        long seconds = (long)(t % 60.0);
        long hundredths = (long)Math.Floor((t - Math.Floor(t)) * 100.0);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}.{2:D2}", minutes, seconds, hundredths);
    }

    /// <summary>Saves <paramref name="newValue"/> when there is no record yet or it beats the stored one; true when saved.</summary>
    public static bool SaveRecord(float newValue, bool isLessBetter, int raceID)
    {
        // A broken clock must not become a record nobody can beat.
        if (!float.IsFinite(newValue) || newValue <= 0f) return false;
        float old = Get(raceID);
        if (old == 0f)
        {
            Set(raceID, newValue);
            s_log.Info("первый рекорд записан");
            return true;
        }
        if (isLessBetter && newValue < old)
        {
            Set(raceID, newValue);
            s_log.Info("рекорд обновлен, меньше лучше");
            return true;
        }
        if (!isLessBetter && newValue > old)
        {
            Set(raceID, newValue);
            s_log.Info("рекорд обновлен, больше лучше");
            return true;
        }
        return false;
    }
}

/// <summary>The completed flag of each race in the preferences store.</summary>
public static class RaceCompleted
{
    public const string KeyBase = "RaceCompleted";

    public static string Key(int raceID) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", KeyBase, raceID);

    public static void Complete(int raceID) => Set(raceID, true);

    public static bool IsCompleted(int raceID) => Get(raceID);

    public static bool Get(int raceID) => Prefs.GetInt(Key(raceID), 0) == 1;

    public static void Set(int raceID, bool value)
    {
        Prefs.SetInt(Key(raceID), value ? 1 : 0);
        Prefs.Save();
    }
}
