using Roamtown.Platform;

namespace Roamtown.Game.Vehicles;

/// <summary>Names of the stored keys of car ownership.</summary>
public static class Keys
{
    /// <summary>The ownership flag of a car: 1 = owned.</summary>
    public static string Owned(int carId) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "CarUnlocked_{0}", carId);

    /// <summary>The key flag the conversion of old stores writes beside the ownership flag.</summary>
    public static string KeyUnlocked(int slot) => "KeyUnlocked_" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Booleans in the integer store: 1 is true, anything else false.</summary>
public static class Save
{
    public static bool GetBool(string key, bool def) => Prefs.HasKey(key) ? Prefs.GetInt(key, 0) == 1 : def;

    public static void SetBool(string key, bool val)
    {
        Prefs.SetInt(key, val ? 1 : 0);
        Prefs.Save();
    }
}
