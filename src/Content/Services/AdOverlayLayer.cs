/*
 * Builds the ad overlay's canvas: a nearly opaque backdrop, a poster with title, slogan and note,
 * the network name and countdown in the top corners, and the Close and Skip buttons. Texts start
 * empty and the poster white; the AdOverlay component, added last, receives these widgets together
 * with the fixed list of sponsor cards. Both buttons only forward to that component.
 * ServicesBootstrap.Build calls this when no overlay is alive, so a restart keeps the existing
 * one.
 */
using System.Numerics;
using Roamtown.Content.Hud;
using Roamtown.Game.Ads;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Content.Services;

/// <summary>The house ads' full-screen overlay: its own canvas above everything, a sponsor poster of a city place.</summary>
public static class AdOverlayLayer
{
    /// <summary>
    /// Has to stay higher than AchievementsLayer.SortOrder (800), or an ad would appear behind the
    /// achievements screen.
    /// </summary>
    public const int SortOrder = 1000;

    /// <summary>
    /// One static array shared by each overlay that is built, so a card changed at run time stays
    /// changed. Each card carries both languages, and a new one needs both filled in.
    /// </summary>
    private static readonly SponsorCard[] Cards =
    [
        new() { titleEn = "Food", titleRu = "Продукты", sloganEn = "Fresh bread every morning, round the corner from home.", sloganRu = "Свежий хлеб каждое утро, за углом от дома.", color = new Color(0.85f, 0.55f, 0.2f) },
        new() { titleEn = "Electronics", titleRu = "Электроника", sloganEn = "TVs, kettles and fans. Carry it home today!", sloganRu = "Телевизоры, чайники, вентиляторы. Унесите домой сегодня!", color = new Color(0.2f, 0.45f, 0.8f) },
        new() { titleEn = "Car workshop", titleRu = "Автомастерская", sloganEn = "Bring the parts, we bring the car back to life.", sloganRu = "Принесите детали — мы оживим машину.", color = new Color(0.75f, 0.25f, 0.2f) },
        new() { titleEn = "Delivery depot", titleRu = "Склад доставки", sloganEn = "Boxes to deliver. Honest pay for honest driving.", sloganRu = "Коробки ждут доставки. Честная оплата.", color = new Color(0.3f, 0.6f, 0.35f) },
    ];

    public static AdOverlay Build()
    {
        var canvas = UiKit.Canvas(AdOverlay.ObjectName, SortOrder);
        var t = canvas.Transform;
        var root = UiKit.Panel(t, "Ad", active: true);
        var dim = root.AddComponent<UiImage>(i =>
        {
            i.Color = new Color(0.02f, 0.02f, 0.04f, 0.96f);
            i.shape = UiShape.Rectangle;
            // Catches every pointer: nothing under the ad is touched.
            i.raycastTarget = true;
        });
        var rt = root.Transform;
        var poster = UiKit.Image(rt, "Poster", UiKit.Center, UiKit.Center, new Vector2(0, -20), new Vector2(1100, 640), Color.White);
        var pt = poster.Transform;
        UiKit.Image(pt, "Band", UiKit.TopCenter, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(1040, 8), new Color(1, 1, 1, 0.8f), UiShape.Rectangle);
        // Heights run down the 640-high poster: title 110 to 260, slogan 300 to 460, note 530 to
        // 600. A longer slogan has 70 units to grow before it meets the note.
        var title = UiKit.Text(pt, "Title", UiKit.TopCenter, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(1000, 150), "", 110f);
        var slogan = UiKit.Text(pt, "Slogan", UiKit.TopCenter, new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(960, 160), "", 46f);
        var note = UiKit.Text(pt, "Note", UiKit.BottomCenter, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(960, 70), "", 36f, color: new Color(1, 1, 0.75f));
        var network = UiKit.Text(rt, "Network", UiKit.TopLeft, new Vector2(0, 0), new Vector2(40, 30), new Vector2(700, 60), "", 32f, TextAlign.MiddleLeft, new Color(0.8f, 0.8f, 0.85f));
        var countdown = UiKit.Text(rt, "Countdown", UiKit.TopRight, new Vector2(1, 0), new Vector2(-40, 30), new Vector2(500, 70), "", 40f, TextAlign.MiddleRight);
        // Captured by both button handlers below and filled at the end, since the component needs
        // the buttons and the buttons need the component.
        AdOverlay? overlay = null;
        // Has the same corner and offset as the countdown, so the two overlap if both are shown at
        // once.
        var close = UiKit.Button(rt, "Close", UiKit.TopRight, new Vector2(1, 0), new Vector2(-40, 30), new Vector2(260, 90), new UiKit.Words("Close", "Закрыть"),
            () => overlay?.Close(), color: new Color(0.2f, 0.65f, 0.3f, 0.95f));
        close.showKeyLabel = false;
        // Kept in the opposite corner from Close, so the two buttons cannot cover each other.
        var skip = UiKit.Button(rt, "Skip", UiKit.BottomLeft, new Vector2(0, 1), new Vector2(40, -40), new Vector2(300, 90), new UiKit.Words("Skip", "Пропустить"),
            () => overlay?.Skip(), color: new Color(0.35f, 0.35f, 0.4f, 0.95f));
        // Each widget the overlay works with is passed here; a new one must be added to this list
        // as well as built above.
        overlay = canvas.AddComponent<AdOverlay>(o =>
        {
            o.root = root;
            o.title = title;
            o.slogan = slogan;
            o.note = note;
            o.network = network;
            o.countdown = countdown;
            o.poster = poster;
            o.closeButton = close;
            o.skipButton = skip;
            o.cards = Cards;
        });
        _ = dim;
        return overlay;
    }
}
