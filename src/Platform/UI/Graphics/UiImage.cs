namespace Roamtown.Platform.UI;

public enum FillMethod
{
    /// <summary>Grows from the left edge.</summary>
    Horizontal,

    /// <summary>Grows from the bottom edge.</summary>
    Vertical,

    /// <summary>A sector growing clockwise from twelve o'clock.</summary>
    Radial,
}

public enum UiShape
{
    Rectangle,
    RoundedRectangle,
    /// <summary>The largest circle inside the rectangle.</summary>
    Circle,
    /// <summary>A circle outline, <see cref="UiImage.lineWidth"/> thick.</summary>
    Ring,
}

/// <summary>A sprite or a solid shape filling the rectangle, optionally only up to <see cref="FillAmount"/>.</summary>
public sealed class UiImage : UiGraphic
{
    private float _fill = 1f;

    public UiShape shape = UiShape.Rectangle;

    /// <summary>For rounded rectangles, in canvas units.</summary>
    public float cornerRadius = 12f;

    /// <summary>For rings, in canvas units.</summary>
    public float lineWidth = 4f;

    /// <summary>Null draws the shape in the solid colour; a sprite is tinted by the colour.</summary>
    public UiSprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0..1; 1 draws the whole image.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>The part of a rectangle a horizontal or vertical fill covers (the whole rectangle for radial fills).</summary>
    public Rect FilledPart(Rect r) => FillMethod switch
    {
        FillMethod.Horizontal => r with { Width = r.Width * _fill },
        FillMethod.Vertical => new Rect(r.X, r.Y + r.Height * (1f - _fill), r.Width, r.Height * _fill),
        _ => r,
    };
}
