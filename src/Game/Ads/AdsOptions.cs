using Roamtown.Platform;

namespace Roamtown.Game.Ads;

/// <summary>The player's choice about interstitials on the desktop; rewarded offers are always his to take.</summary>
public static class AdsOptions
{
    public const string InterstitialsKey = "opt.ads_interstitials";

    public static bool InterstitialsEnabled
    {
        get => Prefs.GetInt(InterstitialsKey, 1) != 0;
        set
        {
            Prefs.SetInt(InterstitialsKey, value ? 1 : 0);
            Prefs.Save();
        }
    }
}
