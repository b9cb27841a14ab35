using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Content.Hud;

/// <summary>What the walking HUD shows of props and hunger: the hands and pocket slots, the return button, the hunger bar.</summary>
public sealed class PropsHud
{
    public UiImage HandsIcon = null!, PocketIcon = null!;
    public UiButton ReturnButton = null!;
    public UiRect HungerFill = null!;
    public UiImage Heart = null!;
    public SceneObject HungryDim = null!;

    private static readonly Color SlotColor = new(0.08f, 0.10f, 0.14f, 0.72f);

    public static PropsHud Build(GameHud hud)
    {
        var h = new PropsHud();
        var t = hud.CanvasFps.Transform;
        h.HandsIcon = Slot(t, "handsSlot", new Vector2(-80, -40));
        h.PocketIcon = Slot(t, "pocketSlot", new Vector2(80, -40));
        // The return button rides on the hands slot: it shows only while something is carried.
        var handsPanel = h.HandsIcon.Transform.Parent!;
        h.ReturnButton = UiKit.Button(handsPanel, "returnButton", UiKit.TopCenter, new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(170, 64),
            new UiKit.Words("Return", "Вернуть"), () => GameController.Instance.OrNull()?.hands.OrNull()?.ReturnProp(), Key.R, fontSize: 26f);

        // Hunger: a heart and a bar in the top left corner.
        UiKit.Image(t, "HungerPanel", UiKit.TopLeft, new Vector2(0, 0), new Vector2(30, 30), new Vector2(470, 70), UiKit.PanelColor);
        h.Heart = UiKit.Image(t, "HungerHeart", UiKit.TopLeft, new Vector2(0, 0), new Vector2(42, 37), new Vector2(56, 56), new Color(0.9f, 0.15f, 0.2f), UiShape.Circle);
        h.Heart.SceneObject.AddComponent<BloodPulsingNew>();
        var bar = UiKit.Image(t, "HungerBar", UiKit.TopLeft, new Vector2(0, 0), new Vector2(112, 50), new Vector2(370, 30), new Color(0.2f, 0.2f, 0.22f, 0.9f));
        var fill = UiKit.Image(bar.Transform, "HungerFill", UiKit.TopLeft, new Vector2(0, 0), Vector2.Zero, Vector2.Zero, new Color(0, 1, 0, 1));
        h.HungerFill = fill.Rect;
        // Anchored on the left edge: the right anchor is the fraction of the bar.
        h.HungerFill.AnchorMin = Vector2.Zero;
        h.HungerFill.AnchorMax = Vector2.One;
        h.HungerFill.SetOffsets(Vector2.Zero, Vector2.Zero);
        bar.SceneObject.AddComponent<HealthBarView>(v => v.fillRect = h.HungerFill);

        // Hungry: the view dims behind the snack offer.
        h.HungryDim = UiKit.Image(hud.CanvasHungry.Transform, "HungryDim", UiKit.Center, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1920, 1080), new Color(0.05f, 0.02f, 0.02f, 0.55f), UiShape.Rectangle).SceneObject;
        h.HungryDim.GetComponent<UiRect>()!.Stretch();
        return h;
    }

    private static UiImage Slot(Transform parent, string name, Vector2 offset)
    {
        var panel = UiKit.Image(parent, name, UiKit.BottomCenter, new Vector2(0.5f, 1), offset, new Vector2(130, 130), SlotColor);
        return UiKit.Image(panel.Transform, "slotContainer", UiKit.Center, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 104), Color.White, UiShape.Rectangle);
    }
}
