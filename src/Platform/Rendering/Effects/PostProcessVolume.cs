namespace Roamtown.Platform.Rendering;

/// <summary>
/// Colour grading and a vignette over the whole 3D image, while enabled (the graphics option switches it).
/// The most recently enabled volume wins; the UI is drawn after it, ungraded.
/// </summary>
public sealed class PostProcessVolume : Behaviour
{
    /// <summary>0 grey, 1 unchanged.</summary>
    public float saturation = 1.15f;

    /// <summary>1 unchanged; pivots on mid grey.</summary>
    public float contrast = 1.08f;

    /// <summary>Added before contrast; 0 unchanged.</summary>
    public float brightness = 0.0f;

    /// <summary>Multiplies the image: a warm or cool tint.</summary>
    public Color colorFilter = new(1.02f, 1.0f, 0.97f);

    /// <summary>How dark the corners get, 0..1.</summary>
    public float vignetteIntensity = 0.35f;

    /// <summary>How far in from the corners the darkening starts, 0..1.</summary>
    public float vignetteSmoothness = 0.45f;

    protected override void OnEnable() => Engine.Current.GetOrAddModule<RenderModule>().Register(this);

    protected override void OnDisable() => RenderModule.Current?.Unregister(this);
}
