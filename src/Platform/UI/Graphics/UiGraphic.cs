namespace Roamtown.Platform.UI;

/// <summary>
/// Something drawn in a widget's rectangle. Drawn colour = <see cref="Color"/> × <see cref="Tint"/> (set by a
/// button or other control on the same object) with alpha × the canvas groups above.
/// </summary>
public abstract class UiGraphic : Behaviour, IUiRaycastTarget
{
    /// <summary>Whether pointers stop here. Defaults to true; text turns it off.</summary>
    public bool raycastTarget = true;

    public Color Color { get; set; } = Color.White;

    /// <summary>The state colour of a control that uses this graphic; white otherwise.</summary>
    public Color Tint { get; internal set; } = Color.White;

    private UiRect? _rect;

    public UiRect Rect => _rect.Alive() ? _rect : _rect = UiWidget.RequireRect(SceneObject);

    public virtual bool IsRaycastTarget => raycastTarget && IsActiveAndEnabled;

    /// <summary>The colour as drawn, with control tint and canvas-group alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            c.a *= CanvasGroup.Effective(SceneObject).alpha;
            return c;
        }
    }

    protected override void Awake() => _ = Rect;
}

internal static class UiWidget
{
    public static UiRect RequireRect(SceneObject o) => o.GetComponent<UiRect>() ?? o.AddComponent<UiRect>();
}
