namespace Roamtown.Platform.Rendering;

/// <summary>
/// How many pixels the 3D scene is shaded at and whether its edges are smoothed. The scene is drawn at
/// <see cref="Scale"/> of the window and stretched to it; the UI is drawn at full size over it. One set per engine.
/// </summary>
public sealed class RenderQuality
{
    /// <summary>The render scale chosen per frame by measurement instead of a fixed value.</summary>
    public const float Auto = 0f;

    /// <summary>The scales offered, largest first.</summary>
    public static readonly float[] Steps = [1f, 0.75f, 0.5f];

    private float _requested = 1f;

    /// <summary>The frame budget the automatic scale holds.</summary>
    public readonly RenderScaleGovernor Governor = new();

    /// <summary><see cref="Auto"/>, or one of <see cref="Steps"/>; anything else is taken as the nearest step.</summary>
    public float RequestedScale
    {
        get => _requested;
        set => _requested = value <= 0f || !float.IsFinite(value) ? Auto : NearestStep(value);
    }

    /// <summary>The scale this frame is drawn at.</summary>
    public float Scale => _requested == Auto ? Governor.Scale : _requested;

    /// <summary>Smooths the edges of the 3D image (a screen-space pass).</summary>
    public bool Antialias { get; set; }

    /// <summary>
    /// Debug view: the 3D scene at full size counts, per pixel, the fragments shaded in the order they are drawn
    /// (what software GL pays for) instead of its colours; the backend reports the mean.
    /// </summary>
    public bool CountOverdraw { get; set; }

    /// <summary>The backend reports each finished frame's time; only the automatic scale listens.</summary>
    public void ReportFrame(double milliseconds)
    {
        if (_requested == Auto) Governor.Add(milliseconds);
    }

    public static float NearestStep(float scale)
    {
        float best = Steps[0];
        foreach (var s in Steps) if (MathF.Abs(s - scale) < MathF.Abs(best - scale)) best = s;
        return best;
    }
}
