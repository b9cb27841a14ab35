/*
 * Builds the achievements screen out of code: a dimmed backdrop, a panel with heading, status and
 * close button, one row per achievement, and the developer strip under the last row. Build makes
 * the widgets first with empty texts and adds the AchievementsScreen component last, because that
 * component is handed the finished widgets and rows. The strip's buttons look their manager up at
 * the moment of the click, so a missing manager turns a click into nothing. The strip also shows
 * the simulated phone, whose choice is only stored here and takes effect when
 * ServicesBootstrap.Configure next reads it.
 */
using System.Numerics;
using Roamtown.Content.Hud;
using Roamtown.Game.Achievements;
using Roamtown.Game.Ads;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Content.Services;

/// <summary>
/// The achievements screen of the game-services stand-in, with the developer strip under it (sign-in, going
/// offline, the test increment, flushing, the ads' low-memory warning, store links and the interstitials option).
/// </summary>
public static class AchievementsLayer
{
    /// <summary>
    /// Lies between the dev room's HUD (20) and AdOverlayLayer.SortOrder (1000), so an ad still
    /// covers this screen.
    /// </summary>
    public const int SortOrder = 800;

    private static UiKit.Words L(string en, string ru) => new(en, ru);

    public static AchievementsScreen Build(AchievementCatalog catalog)
    {
        var canvas = UiKit.Canvas("AchievementsScreen", SortOrder);
        var root = UiKit.Panel(canvas.Transform, "Screen", active: true);
        root.AddComponent<UiImage>(i =>
        {
            i.Color = new Color(0.03f, 0.04f, 0.07f, 0.9f);
            i.shape = UiShape.Rectangle;
            i.raycastTarget = true;
        });
        var rt = root.Transform;
        var panel = UiKit.Image(rt, "Panel", UiKit.TopCenter, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(1500, 1045), UiKit.PanelColor);
        var pt = panel.Transform;
        var heading = UiKit.Text(pt, "Heading", UiKit.TopLeft, Vector2.Zero, new Vector2(40, 20), new Vector2(700, 80), "", 56f, TextAlign.MiddleLeft);
        var status = UiKit.Text(pt, "Status", UiKit.TopRight, new Vector2(1, 0), new Vector2(-220, 30), new Vector2(800, 60), "", 30f, TextAlign.MiddleRight,
            new Color(0.8f, 0.85f, 0.9f));
        // Declared before the Close button because its click handler captures the variable; the
        // component itself can only be made once the rows exist.
        AchievementsScreen? screen = null;
        UiKit.Button(pt, "Close", UiKit.TopRight, new Vector2(1, 0), new Vector2(-30, 25), new Vector2(170, 70), L("Close", "Закрыть"), () => screen?.Close());

        // Eleven rows are what the panel holds: they end at 120 + 11 * 66 = 846, the strip starts
        // at 856 and its labels end at 856 + 176 = 1032 of the panel's 1045. A twelfth row would
        // push the labels to 1098. Further catalog entries get no row.
        var shown = catalog.Achievements.Take(11).ToList();
        var rows = new List<AchievementRow>();
        // The height is the distance from row to row; each row itself is 6 shorter, which leaves
        // the gap.
        const float top = 120f, height = 66f;
        for (int i = 0; i < shown.Count; i++)
        {
            var info = shown[i];
            var row = UiKit.Node(pt, "Row " + info.Id, UiKit.TopLeft, Vector2.Zero, new Vector2(40, top + i * height), new Vector2(1420, height - 6));
            var t = row.Transform;
            UiKit.Image(t, "Back", UiKit.TopLeft, Vector2.Zero, Vector2.Zero, new Vector2(1420, height - 6), new Color(1, 1, 1, 0.05f), UiShape.Rectangle);
            var icon = UiKit.Image(t, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(54, 54), Color.White, UiShape.Rectangle);
            // An achievement without an icon name gets one from its id. IconArt matches parts of
            // the name, so words in the id choose the picture, and an id it doesn't recognise
            // still gets the default one.
            icon.Sprite = IconArt.Get(string.IsNullOrEmpty(info.Icon) ? "ach_" + info.Id : info.Icon);
            // The columns are laid out by hand within 1420: title 80 to 500, description 510 to
            // 1150, state 1156 to 1406. Widening one means moving its neighbours.
            rows.Add(new AchievementRow
            {
                id = info.Id,
                row = row,
                icon = icon,
                title = UiKit.Text(t, "Title", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(420, 56), "", 32f, TextAlign.MiddleLeft),
                description = UiKit.Text(t, "Description", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(510, 0), new Vector2(640, 56), "", 26f,
                    TextAlign.MiddleLeft, new Color(0.82f, 0.84f, 0.88f)),
                state = UiKit.Text(t, "State", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(250, 56), "", 28f, TextAlign.MiddleRight),
            });
        }
        // The strip follows the real number of rows, so a short catalog pulls it up; with no rows
        // it starts at 130.
        DevStrip(pt, top + shown.Count * height + 10);
        screen = canvas.AddComponent<AchievementsScreen>(s =>
        {
            s.root = root;
            s.heading = heading;
            s.status = status;
            s.rows = rows.ToArray();
        });
        return screen;
    }

    /// <summary>
    /// Names the profile in use and adds the stored choice only when there is one and it differs,
    /// e.g. "Device: A → next start: B". The comparison is case-sensitive.
    /// </summary>
    private static string DeviceLine()
    {
        string chosen = Prefs.GetString(ServicesBootstrap.DeviceProfileKey);
        return (Language.IsRussian ? "Устройство: " : "Device: ") + HardwareProfile.Current.Name
            + (chosen.Length > 0 && chosen != HardwareProfile.Current.Name ? (Language.IsRussian ? " → со следующего запуска: " : " → next start: ") + chosen : "");
    }

    /// <summary>
    /// A grid of five columns and two lines, with two labels below at y = 140. The last column ends
    /// at 4 * 285 + 270 = 1410 of the strip's 1420, so a sixth would stick out.
    /// </summary>
    private static void DevStrip(Transform pt, float y)
    {
        var strip = UiKit.Node(pt, "Dev", UiKit.TopLeft, Vector2.Zero, new Vector2(40, y), new Vector2(1420, 150));
        var t = strip.Transform;
        var size = new Vector2(270, 62);
        void B(int col, int line, string name, UiKit.Words words, Action click) =>
            UiKit.Button(t, name, UiKit.TopLeft, Vector2.Zero, new Vector2(col * 285, line * 72), size, words, click, fontSize: 26f);
        B(0, 0, "Sign in", L("Sign in", "Войти"), () => AchievementsManager.Instance.OrNull()?.SignIn());
        B(1, 0, "Go offline", L("Go offline / online", "Офлайн / онлайн"), () =>
        {
            // Only the local services have an offline switch; with another implementation the
            // click does nothing.
            if (AchievementsManager.Instance.OrNull()?.Services is LocalGameServices l) l.Offline = !l.Offline;
        });
        B(2, 0, "Increment test +2", L("Increment test +2", "Тест: шаги +2"), () => AchievementsManager.Increment("dev_steps", 2));
        B(3, 0, "Flush now", L("Flush now", "Отправить сейчас"), () => AchievementsManager.Instance.OrNull()?.FlushQueued());
        B(4, 0, "Low memory", L("Low memory warning", "Мало памяти"), () => AdsManager.Instance.OrNull()?.OnLowMemory());
        B(0, 1, "Interstitials", L("Interstitials on/off", "Межстраничная реклама"), () => AdsOptions.InterstitialsEnabled = !AdsOptions.InterstitialsEnabled);
        var links = StoreLinks.Load();
        // Must exist before the store buttons are made: a handler such as urls.OpenMoreGames is
        // bound to its component when the button is created, not when it is clicked.
        var urls = strip.AddComponent<Urls>(u => u.storeLinks = links);
        var helper = strip.AddComponent<AdsV2Helper>();
        B(1, 1, "More games", L("More games", "Другие игры"), urls.OpenMoreGames);
        // The click handler captures this variable, which is filled once the label is made further
        // down.
        UiText? deviceLabel = null;
        B(2, 1, "Device profile", L("Device profile", "Профиль устройства"), () =>
        {
            // Steps to the next name in the table and wraps round. An empty choice counts as
            // "desktop", so the first click picks the first phone; a stored name that is no longer
            // in the table leads back to "desktop". The running profile is left alone.
            string next = ServicesBootstrap.NextDeviceProfile(Prefs.GetString(ServicesBootstrap.DeviceProfileKey));
            Prefs.SetString(ServicesBootstrap.DeviceProfileKey, next);
            Prefs.Save();
            if (deviceLabel.Alive()) deviceLabel.Text = DeviceLine();
        });
        // Takes the right half of the bottom line, 700 to 1400; the ads label has the left half.
        deviceLabel = UiKit.Text(t, "DeviceProfile", UiKit.TopLeft, Vector2.Zero, new Vector2(700, 140), new Vector2(700, 36), DeviceLine(), 26f, TextAlign.MiddleRight,
            new Color(0.8f, 0.85f, 0.9f));
        B(3, 1, "Store page", L("Store page", "Страница в магазине"), helper.OpenMarketPage);
        B(4, 1, "Developer page", L("Developer page", "Разработчик"), helper.OpenDeveloperPage);
        var label = UiKit.Text(t, "AdsVariant", UiKit.TopLeft, Vector2.Zero, new Vector2(0, 140), new Vector2(700, 36), "", 26f, TextAlign.MiddleLeft,
            new Color(0.8f, 0.85f, 0.9f));
        strip.AddComponent<AdsVariantLabel>(l => l.uiText = label);
    }
}
