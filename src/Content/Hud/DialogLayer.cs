/*
 * Builds the dialog canvas and returns the Dialogs component that runs it. The panel, texts and
 * buttons hang under one background object that starts inactive, so nothing shows until that
 * object is activated. Button clicks go to Dialogs by index, and Dialogs gets its references to
 * the background, texts and captions at the end, once they exist.
 */
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Content.Hud;

/// <summary>The dialog layer: dimming background, the message panel, an icon and three buttons.</summary>
public static class DialogLayer
{
    public static Dialogs Build(Transform? parent)
    {
        var canvas = UiKit.Canvas("DialogCanvas", 50, parent);
        var t = canvas.Transform;
        var background = UiKit.Panel(t, "background", active: false);
        var dim = background.AddComponent<UiImage>(i =>
        {
            i.Color = new Color(0, 0, 0, 0.55f);
            i.shape = UiShape.Rectangle;
        });
        var bt = background.Transform;
        var panel = UiKit.Image(bt, "Panel", UiKit.TopCenter, new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(980, 420), UiKit.PanelColor);
        panel.raycastTarget = true;
        var pt = panel.Transform;
        var ico = UiKit.Image(pt, "ico", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, -50), new Vector2(160, 160), Color.White, UiShape.Rectangle, active: false);
        var textIco = UiKit.Text(pt, "textDialogIco", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(230, -50), new Vector2(710, 220), "", 38f, TextAlign.MiddleLeft, active: false);
        var text = UiKit.Text(pt, "textDialog", TopCenter(), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(900, 240), "", 40f);
        // These two lines fill the same area as textDialog (30 to 270 from the top), at 30 to 150
        // and 150 to 260, so the two layouts must not be shown together.
        var first = UiKit.Text(pt, "firstLine", TopCenter(), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(900, 120), "", 40f, active: false);
        var second = UiKit.Text(pt, "secondLine", TopCenter(), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(900, 110), "", 46f, active: false);
        var labels = new UiText[3];
        // Declared before the buttons because their click handlers capture this variable; it is
        // assigned after the loop.
        Dialogs? dialogs = null;
        for (int i = 0; i < 3; i++)
        {
            // A copy for each pass: the handlers would otherwise share i and all send 3.
            int index = i;
            // Offsets are -300, 0 and 300, leaving 30 between buttons 270 wide. Only the first
            // answers to Enter.
            var b = UiKit.Button(pt, "Button" + (i + 1), UiKit.BottomCenter, new Vector2(0.5f, 1), new Vector2((i - 1) * 300, -30), new Vector2(270, 100), "",
                () => dialogs?.OnBtnClick(index), i == 0 ? Key.Enter : Key.None, active: false);
            // The button was created inactive, so the search has to include inactive objects to
            // find its caption.
            labels[i] = b.SceneObject.GetComponentInChildren<UiText>(includeInactive: true)!;
        }
        dialogs = canvas.AddComponent<Dialogs>(d =>
        {
            d.background = background;
            d.backgroundImage = dim;
            d.ico = ico;
            d.textDialogIco = textIco;
            d.textDialog = text;
            d.firstLine = first;
            d.secondLine = second;
            d.textBtn1 = labels[0];
            d.textBtn2 = labels[1];
            d.textBtn3 = labels[2];
        });
        return dialogs;
    }

    private static Vector2 TopCenter() => UiKit.TopCenter;
}
