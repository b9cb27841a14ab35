using System.Numerics;

namespace Roamtown.Platform.UI;

/// <summary>
/// Places a widget inside its parent's rectangle, in canvas units (reference pixels), y down: anchors are
/// fractions of the parent ((0,0) top-left, (1,1) bottom-right), the pivot a fraction of this rectangle,
/// <see cref="AnchoredPosition"/> the pivot's offset from the anchor point, <see cref="SizeDelta"/> the size
/// beyond the anchors' span. The object's transform plays no part in UI layout.
/// </summary>
public sealed class UiRect : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    public Vector2 Pivot { get; set; } = Half;

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The top-left corner's offset from the AnchorMin point.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set => SetOffsets(value, OffsetMax);
    }

    /// <summary>The bottom-right corner's offset from the AnchorMax point.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set => SetOffsets(OffsetMin, value);
    }

    public void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        SizeDelta = offsetMax - offsetMin;
        AnchoredPosition = offsetMin + SizeDelta * Pivot;
    }

    /// <summary>Fills the parent, inset by margins in canvas units.</summary>
    public UiRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SetOffsets(new Vector2(left, top), new Vector2(-right, -bottom));
        return this;
    }

    /// <summary>A fixed-size rectangle whose pivot sits at <paramref name="position"/> from one anchor point.</summary>
    public UiRect Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>This rectangle inside a parent rectangle, both in canvas units.</summary>
    public Rect Layout(Rect parent)
    {
        var aMin = parent.Position + AnchorMin * parent.Size;
        var aMax = parent.Position + AnchorMax * parent.Size;
        var span = aMax - aMin;
        var size = Vector2.Max(Vector2.Zero, span + SizeDelta);
        var pivotAt = aMin + span * Pivot + AnchoredPosition;
        return new Rect(pivotAt - size * Pivot, size);
    }

    /// <summary>The canvas this rectangle is drawn on: the nearest one above it, or null.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>In canvas units. A rectangle on the canvas object itself is the whole canvas.</summary>
    public Rect CanvasRect
    {
        get
        {
            var own = SceneObject.GetComponent<Canvas>();
            if (own is not null) return new Rect(Vector2.Zero, own.Size);
            return Layout(ParentRect(Transform.Parent));
        }
    }

    /// <summary>In window pixels, y down.</summary>
    public Rect ScreenRect => CanvasRect.Scaled(Canvas?.ScaleFactor ?? 1f);

    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    // The nearest rectangle above: a UiRect, or the canvas (or the whole screen without one).
    private static Rect ParentRect(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            var canvas = o.GetComponent<Canvas>();
            if (canvas is not null) return new Rect(Vector2.Zero, canvas.Size);
            var rect = o.GetComponent<UiRect>();
            if (rect is not null) return rect.CanvasRect;
        }
        return new Rect(Vector2.Zero, Input.ScreenSize);
    }
}
