/*
 * Adds a strip with the ads label and five buttons to the pause panel, and wires the interstitials
 * toggle of the settings screen. The components that handle the links sit on the strip itself, so
 * they last as long as its buttons do. "Show ad" goes to the Utils instance the caller passes in.
 */
using System.Numerics;
using Roamtown.Content.Hud;
using Roamtown.Game.Ads;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Content.Services;

/// <summary>Under the pause menu's card: the ads label, "Show ad" and the store links.</summary>
public static class AdsLinks
{
    private static UiKit.Words L(string en, string ru) => new(en, ru);

    public static void Build(Transform pausePanel, Utils utils)
    {
        // Hangs from the panel's bottom edge, with its own lower edge 14 above it.
        var strip = UiKit.Node(pausePanel, "Ads and links", UiKit.BottomCenter, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(1500, 116));
        var t = strip.Transform;
        var label = UiKit.Text(t, "AdsVariant", UiKit.TopCenter, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1500, 40), "", 26f, color: new Color(0.8f, 0.85f, 0.9f));
        strip.AddComponent<AdsVariantLabel>(l => l.uiText = label);
        // Both link components come before the button table, because its handlers are bound to
        // them as the array is built.
        var urls = strip.AddComponent<Urls>(u => u.storeLinks = StoreLinks.Load());
        var helper = strip.AddComponent<AdsV2Helper>();
        (string name, UiKit.Words words, Action click)[] buttons =
        [
            ("Show ad", L("Show ad", "Показать рекламу"), utils.ShowAds),
            ("More games", L("More games", "Другие игры"), urls.OpenMoreGames),
            ("Rate us", L("Rate us", "Оценить"), urls.OpenRateGame),
            ("Store page", L("Store page", "Страница в магазине"), helper.OpenMarketPage),
            ("Developer page", L("Developer page", "Разработчик"), helper.OpenDeveloperPage),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            // Buttons are 280 wide and start every 300, with a margin of 10: the fifth runs from
            // 1210 to 1490 of the strip's 1500. A sixth needs a wider strip or narrower buttons.
            UiKit.Button(t, b.name, UiKit.TopLeft, Vector2.Zero, new Vector2(i * 300 + 10, 48), new Vector2(280, 62), b.words, b.click, fontSize: 26f);
        }
    }

    /// <summary>The interstitials toggle for the settings screen's left column.</summary>
    public static void InterstitialsToggle(UiToggle toggle) => toggle.SceneObject.AddComponent<AdsOptionToggle>(a => a.toggle = toggle);
}
