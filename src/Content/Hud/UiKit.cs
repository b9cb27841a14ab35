/*
 * Turns a parent, a placement and a look into ready HUD objects. Node makes a placed object, and
 * Image, Text and Button add their components to it; Canvas and Panel stretch over their parent
 * instead. Text and Button have a second overload taking Words, which builds the English widget
 * and then passes its text to Localize. Components are configured in the callback given to
 * AddComponent, and callers adjust the returned widget further.
 */
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Content.Hud;

/// <summary>Small builders for HUD widgets, in canvas units of a 1920×1080 reference screen.</summary>
public static class UiKit
{
    /// <summary>A fixed label in both languages; widgets made from it carry a <see cref="Translate"/>.</summary>
    public readonly record struct Words(string En, string Ru);

    /// <summary>
    /// Use this overload for fixed labels; text that is rewritten while the game runs should go
    /// through the string overload, which adds no Translate.
    /// </summary>
    public static UiText Text(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Words words,
        float fontSize = 36f, TextAlign alignment = TextAlign.MiddleCenter, Color? color = null, bool active = true)
    {
        var t = Text(parent, name, anchor, pivot, position, size, words.En, fontSize, alignment, color, active);
        Localize(t, words);
        return t;
    }

    public static UiButton Button(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Words label,
        Action? onClick, Key key = Key.None, Color? color = null, bool active = true, float fontSize = 34f)
    {
        var b = Button(parent, name, anchor, pivot, position, size, label.En, onClick, key, color, active, fontSize);
        // The label is a child of the button. Inactive objects are included because a button may
        // be built with active false, and its label would otherwise be missed and stay English.
        var text = b.SceneObject.GetComponentInChildren<UiText>(includeInactive: true);
        if (text is not null) Localize(text, label);
        return b;
    }

    private static void Localize(UiText text, Words words)
    {
        // Shown at once in the player's language; Translate keeps it so when the label starts.
        text.Text = Language.IsRussian ? words.Ru : words.En;
        // Both texts are stored, not just the one shown, so that Translate has either language at
        // hand.
        text.SceneObject.AddComponent<Translate>(tr =>
        {
            tr.en = words.En;
            tr.ru = words.Ru;
        });
    }

    /// <summary>
    /// Fractions of the parent with y growing downwards: 0 is the top and 1 the bottom. They serve
    /// as anchors; pivots use the same scale within the widget itself.
    /// </summary>
    public static readonly Vector2 BottomLeft = new(0, 1), BottomRight = new(1, 1), TopLeft = new(0, 0), TopRight = new(1, 0);
    public static readonly Vector2 Center = new(0.5f, 0.5f), BottomCenter = new(0.5f, 1), TopCenter = new(0.5f, 0);

    public static readonly Color PanelColor = new(0.08f, 0.10f, 0.14f, 0.82f);
    public static readonly Color ButtonColor = new(0.16f, 0.42f, 0.78f, 0.92f);
    public static readonly Color TextColor = Color.White;

    /// <summary>
    /// A root that fills its parent or the screen. Canvases are layered by sortOrder, as with 50
    /// for the pause menu and 11 for the radar.
    /// </summary>
    public static SceneObject Canvas(string name, int sortOrder, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>(r => r.Stretch());
        o.AddComponent<Canvas>(c => c.sortOrder = sortOrder);
        return o;
    }

    /// <summary>A child that fills its parent; panels are switched by activating it.</summary>
    public static SceneObject Panel(Transform parent, string name, bool active = true)
    {
        var o = new SceneObject(name, parent, active);
        o.AddComponent<UiRect>(r => r.Stretch());
        return o;
    }

    /// <summary>
    /// The pivot point of the widget is put at the anchor plus position. With BottomRight, pivot
    /// (1, 1) and position (-50, -50), the widget's lower right corner lies 50 in from both edges.
    /// </summary>
    public static SceneObject Node(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, bool active = true)
    {
        var o = new SceneObject(name, parent, active);
        o.AddComponent<UiRect>(r => r.Place(anchor, pivot, position, size));
        return o;
    }

    public static UiImage Image(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color color, UiShape shape = UiShape.RoundedRectangle, bool active = true)
    {
        var o = Node(parent, name, anchor, pivot, position, size, active);
        return o.AddComponent<UiImage>(i =>
        {
            i.Color = color;
            i.shape = shape;
            // Pictures let the pointer through unless the caller sets this to true afterwards, as
            // full-screen backs do to block what lies beneath.
            i.raycastTarget = false;
        });
    }

    public static UiText Text(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string text,
        float fontSize = 36f, TextAlign alignment = TextAlign.MiddleCenter, Color? color = null, bool active = true)
    {
        var o = Node(parent, name, anchor, pivot, position, size, active);
        return o.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Alignment = alignment;
            // Null stands for the standard colour, because a Color value cannot be written as a
            // default parameter.
            t.Color = color ?? TextColor;
        });
    }

    /// <summary>A button with a label; the key, if any, is shown on it and presses it on the desktop.</summary>
    public static UiButton Button(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string label,
        Action? onClick, Key key = Key.None, Color? color = null, bool active = true, float fontSize = 34f)
    {
        var o = Node(parent, name, anchor, pivot, position, size, active);
        // Added directly and not through Image, which would turn raycastTarget off. It is made
        // before the button because the button takes it as its target graphic.
        var image = o.AddComponent<UiImage>(i =>
        {
            i.Color = color ?? ButtonColor;
            i.shape = UiShape.RoundedRectangle;
        });
        var button = o.AddComponent<UiButton>(b =>
        {
            b.targetGraphic = image;
            b.boundKey = key;
        });
        // With a null action the button is built without a handler, and the component that
        // receives it is expected to add one.
        if (onClick is not null) button.OnClick.AddPersistent(onClick);
        // The text gets an object of its own so that it can be inset from the button's edges, by 8
        // and 4 units.
        var labelObj = new SceneObject("Label", o.Transform);
        labelObj.AddComponent<UiRect>(r => r.Stretch(8, 4, 8, 4));
        labelObj.AddComponent<UiText>(t =>
        {
            t.Text = label;
            t.FontSize = fontSize;
            t.Color = TextColor;
        });
        return button;
    }
}
