/*
 * Puts a self-contained hunger display with its controls on the given canvas. One keeper object
 * carries both the Health component and the HealthBar that is pointed at it, while the panel,
 * heart and bar are images next to it. The buttons act on that same Health instance, which is also
 * handed back to the caller. No static state is kept, so a second call would add a second full
 * set.
 */
using System.Numerics;
using Roamtown.Content.Hud;
using Roamtown.Game.Needs;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Content.Props;

/// <summary>
/// The older one-class hunger in the developer room, with its own bar and pulsing heart, so that it runs beside
/// nothing of the game's own hunger. The room has no walking player, so buttons drain and feed it.
/// </summary>
public static class DevRoomHunger
{
    public static Health Build(Transform canvas)
    {
        var keeper = new SceneObject("Health (legacy)", canvas);
        var health = keeper.AddComponent<Health>();
        UiKit.Image(canvas, "LegacyHungerPanel", UiKit.TopRight, new Vector2(1, 0), new Vector2(-40, 40), new Vector2(470, 70), UiKit.PanelColor);
        var heart = UiKit.Image(canvas, "LegacyHeart", UiKit.TopRight, new Vector2(1, 0), new Vector2(-442, 47), new Vector2(56, 56), new Color(0.9f, 0.15f, 0.2f), UiShape.Circle);
        // The pulse is given no reference to the Health instance here, unlike the bar below.
        heart.SceneObject.AddComponent<BloodPulsing>();
        var bar = UiKit.Image(canvas, "LegacyHungerBar", UiKit.TopRight, new Vector2(1, 0), new Vector2(-58, 60), new Vector2(370, 30), new Color(0.2f, 0.2f, 0.22f, 0.9f));
        var fill = UiKit.Image(bar.Transform, "LegacyHungerFill", UiKit.TopLeft, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0, 1, 0, 1)).Rect;
        // Created with zero size, the fill gets its extent from these anchors: corner to corner
        // with no offsets, it covers the whole bar whatever the bar's size.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.SetOffsets(Vector2.Zero, Vector2.Zero);
        keeper.AddComponent<HealthBar>(b =>
        {
            b.health = health;
            b.fillRect = fill;
        });
        // The buttons are 90 high and start at 150, 260 and 370, so 20 stays free between
        // neighbours; keep the 110 step when adding one.
        UiKit.Button(canvas, "Hunger -30", UiKit.TopRight, new Vector2(1, 0), new Vector2(-40, 150), new Vector2(360, 90),
            new UiKit.Words("Hunger -30", "Голод -30"), () => health.Add(-30f));
        UiKit.Button(canvas, "Eat +10", UiKit.TopRight, new Vector2(1, 0), new Vector2(-40, 260), new Vector2(360, 90),
            new UiKit.Words("Eat +10", "Съесть +10"), () => health.Add(10f));
        // Passes the method itself, so the amount is decided in Health, not here as with the other
        // two.
        UiKit.Button(canvas, "Snack", UiKit.TopRight, new Vector2(1, 0), new Vector2(-40, 370), new Vector2(360, 90),
            new UiKit.Words("Snack (ad reward)", "Перекус (за рекламу)"), health.Snack);
        return health;
    }
}
