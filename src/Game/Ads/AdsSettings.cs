/*
 * Holds the advertising configuration that AdsManager reads to choose a stack, pace interstitials
 * and find store links. Load fetches the asset once and keeps the result in s_cached, while Use
 * replaces that cached object directly. Both pass it through Normalized first, so readers need no
 * null checks on the lists and ad ids.
 */
using Roamtown.Platform;

namespace Roamtown.Game.Ads;

/// <summary>The ads settings asset, read once from data/AdsSettings.json; defaults when it is missing or does not parse.</summary>
public sealed class AdsSettings
{
    public const string AssetName = "AdsSettings";

    public Market market = Market.GooglePlay;
    public string[] blocklistModelsContains = [];
    public string[] blocklistManufacturersContains = [];
    public string[] blocklistSocModelsContains = [];
    public string[] blocklistExactModels = [];
    public bool preferLiteOnGoHeuristic = true;
    public string heavySdkKey = "";
    public string interstitialID = "";
    public string rewardedID = "";
    public string liteGameId = "";
    public string liteInterstitialId = "Interstitial_Android";
    public string liteRewardedId = "Rewarded_Android";
    public string pubLinkGP = "";
    public string pubLinkAmazon = "";
    public string pubLinkAppStore = "";
    public string appLinkGP = "";
    public string appLinkAmazon = "";
    public string appLinkAppStore = "";
    /// <summary>
    /// Seconds of real time, applied by AdsManager at start and again after each interstitial that
    /// was shown and closed.
    /// </summary>
    public float delayBetweenAds = 30f;
    public bool testingEnabled;
    /// <summary>
    /// Decides the stack only in Auto mode; it also appears in the reason text, as "RAM&lt;3500MB"
    /// with this default.
    /// </summary>
    public int heavyRamThresholdMb = 3500;
    public AdsForceMode forceMode = AdsForceMode.Auto;

    /// <summary>
    /// Normalized leaves the link fields alone, so a null from the JSON becomes an empty text here;
    /// ShowMoreGames then opens nothing.
    /// </summary>
    public string DeveloperURL => market switch
    {
        Market.GooglePlay => pubLinkGP ?? "",
        Market.Amazon => pubLinkAmazon ?? "",
        Market.AppStore => pubLinkAppStore ?? "",
        _ => "",
    };

    public string AppMarketURL => market switch
    {
        Market.GooglePlay => appLinkGP ?? "",
        Market.Amazon => appLinkAmazon ?? "",
        Market.AppStore => appLinkAppStore ?? "",
        _ => "",
    };

    private static AdsSettings? s_cached;

    static AdsSettings() => StaticState.Register(() => s_cached = null);

    /// <summary>The asset, loaded on first use and cached.</summary>
    public static AdsSettings Load()
    {
        if (s_cached is not null) return s_cached;
        var loaded = Assets.LoadSettings<AdsSettings>(AssetName);
        if (loaded is null) Log.Warn("[AdsManager] settings \"" + AssetName + "\" unavailable: using defaults");
        // Defaults are cached as well, so a missing asset is looked up and warned about once, not
        // on each call.
        s_cached = (loaded ?? new AdsSettings()).Normalized();
        return s_cached;
    }

    /// <summary>Installs settings directly (tests, tools).</summary>
    public static void Use(AdsSettings? settings) => s_cached = settings?.Normalized();

    // JSON may carry nulls where lists and texts belong.
    private AdsSettings Normalized()
    {
        blocklistModelsContains ??= [];
        blocklistManufacturersContains ??= [];
        blocklistSocModelsContains ??= [];
        blocklistExactModels ??= [];
        heavySdkKey ??= "";
        interstitialID ??= "";
        rewardedID ??= "";
        liteGameId ??= "";
        // These two fall back to the same names as the field initialisers; change both places
        // together.
        liteInterstitialId ??= "Interstitial_Android";
        liteRewardedId ??= "Rewarded_Android";
        // The object is changed in place and returned, so settings handed to Use are themselves
        // altered.
        return this;
    }
}
