/*
 * Opens store and developer pages from menu buttons. Urls resolves the market, looks up its link
 * in StoreLinks and passes it to the device; AdsV2Helper takes its addresses straight from the ads
 * settings and does not need StoreLinks. A blank link opens nothing in either case.
 */
using Roamtown.Platform;

namespace Roamtown.Game.Ads;

/// <summary>The store pages per market (data/StoreLinks.json).</summary>
public sealed class StoreLinks
{
    public const string AssetName = "StoreLinks";

    public sealed class MarketLinks
    {
        public Market market;
        public string publisherLink = "";
        public string gameLink = "";
    }

    public List<MarketLinks> links = new();
    public Market defaultMarket = Market.GooglePlay;

    public static StoreLinks? Load() => Assets.LoadSettings<StoreLinks>(AssetName);

    public Market ResolveMarket()
    {
        try
        {
            // The ads settings decide while a manager is alive. Without one, or if reading the
            // settings throws, the default of this asset applies.
            return AdsManager.Instance.Alive() ? AdsManager.Settings.market : defaultMarket;
        }
        catch (Exception)
        {
            return defaultMarket;
        }
    }

    /// <summary>
    /// A market without an entry gives an empty string, not null, which callers treat as no link.
    /// </summary>
    public string GetPublisherLink(Market market) => Find(market)?.publisherLink ?? "";

    public string GetGameLink(Market market) => Find(market)?.gameLink ?? "";

    private MarketLinks? Find(Market market)
    {
        // Missing lists and null entries are tolerated. If a market is listed twice, the first
        // entry wins.
        if (links is null) return null;
        foreach (var l in links)
        {
            if (l is not null && l.market == market) return l;
        }
        return null;
    }
}

/// <summary>Buttons "More games" and "Rate us": the publisher or game page of the resolved market.</summary>
public sealed class Urls : Behaviour
{
    public StoreLinks? storeLinks;
    public bool logWarnings = true;

    public void OpenMoreGames() => Open(publisher: true);

    public void OpenRateGame() => Open(publisher: false);

    private void Open(bool publisher)
    {
        if (storeLinks is null)
        {
            if (logWarnings) Log.Warn("[UrlRouter] StoreLinks asset is not assigned.");
            return;
        }
        var market = storeLinks.ResolveMarket();
        string link = publisher ? storeLinks.GetPublisherLink(market) : storeLinks.GetGameLink(market);
        // For example, if the market resolves to Amazon and the list has no Amazon entry, the link
        // is empty: a warning is logged, if enabled, and no page opens.
        if (string.IsNullOrWhiteSpace(link))
        {
            if (logWarnings) Log.Warn((publisher ? "[UrlRouter] Publisher link is empty for market: " : "[UrlRouter] Game link is empty for market: ") + market);
            return;
        }
        Device.Current.OpenUrl(link);
    }
}

/// <summary>Buttons "Store page" and "Developer page" from the ads settings.</summary>
public sealed class AdsV2Helper : Behaviour
{
    public void OpenMarketPage() => OpenIfSet(AdsManager.Settings.AppMarketURL);

    public void OpenDeveloperPage() => OpenIfSet(AdsManager.Settings.DeveloperURL);

    private static void OpenIfSet(string url)
    {
        // A blank address is ignored without a warning, unlike in Urls.
        if (!string.IsNullOrWhiteSpace(url)) Device.Current.OpenUrl(url);
    }
}
