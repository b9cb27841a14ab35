using System.Numerics;

namespace Roamtown.Platform.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.constantScaleFactor"/> pixels.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is fitted to the window by width, height or a blend.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a UI tree covering the whole window. Canvases draw and take pointers in <see cref="sortOrder"/>
/// (higher on top; equal orders by the time they were enabled); inside one, later siblings are on top. A canvas
/// nested in another is a separate full-window canvas with its own order.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static long s_sequence;

    public int sortOrder;

    public float referenceWidth = 1920;

    public float referenceHeight = 1080;

    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>0 fits the width, 1 the height; between, a logarithmic blend.</summary>
    public float matchWidthOrHeight = 1f;

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float constantScaleFactor = 1f;

    internal long EnableSequence { get; private set; }

    /// <summary>Pixels per canvas unit for the current window.</summary>
    public float ScaleFactor
    {
        get
        {
            if (scaleMode == CanvasScaleMode.ConstantPixelSize) return constantScaleFactor > 0f ? constantScaleFactor : 1f;
            var screen = Input.ScreenSize;
            if (referenceWidth <= 0f || referenceHeight <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
            float m = MathUtil.Clamp01(matchWidthOrHeight);
            float logW = MathF.Log2(screen.X / referenceWidth);
            float logH = MathF.Log2(screen.Y / referenceHeight);
            return MathF.Pow(2f, MathUtil.LerpUnclamped(logW, logH, m));
        }
    }

    /// <summary>The window in canvas units.</summary>
    public Vector2 Size => Input.ScreenSize / ScaleFactor;

    protected override void OnEnable()
    {
        EnableSequence = ++s_sequence;
        Engine.Current.GetOrAddModule<UiModule>().AddCanvas(this);
    }

    protected override void OnDisable() => UiModule.Current?.RemoveCanvas(this);
}
