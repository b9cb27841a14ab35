/*
 * Derives an alpha from the clock each frame and writes it either to a CanvasGroup or into the
 * graphic's own colour, as useCanvasRenderer selects. Awake must run first, since it captures the
 * group and the base colour that Apply and OnDisable work from. No phase is accumulated between
 * frames: AlphaAt depends only on its argument and the public settings.
 */
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Needs;

/// <summary>Pulses a UI graphic's alpha (the heart by the hunger bar).</summary>
public sealed class BloodPulsingNew : Behaviour
{
    public enum Wave
    {
        Sine = 0,
        Triangle = 1,
    }

    public float frequencyHz = 0.5f;
    public Wave wave = Wave.Sine;
    public bool useUnscaledTime = true;
    public float phaseOffsetSec;
    public float minAlpha = 0.5f;
    public float maxAlpha = 1f;
    public bool useCanvasRenderer = true;

    private UiGraphic? _graphic;
    private CanvasGroup? _canvas;
    private Color _baseColour;

    protected override void Awake()
    {
        _graphic = GetComponent<UiGraphic>();
        if (_graphic.Alive()) _baseColour = _graphic.Color;
        if (minAlpha > maxAlpha) (minAlpha, maxAlpha) = (maxAlpha, minAlpha);
        // Zero stands for "pick a random offset", scaled by the period (2 s at 0.5 Hz); the 0.001
        // floor prevents a division by zero.
        if (MathUtil.Approximately(phaseOffsetSec, 0f)) phaseOffsetSec = Rand.Value / MathF.Max(frequencyHz, 0.001f);
        if (useCanvasRenderer) _canvas = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
    }

    protected override void OnEnable() => Apply((minAlpha + maxAlpha) * 0.5f);

    protected override void Update()
    {
        if (!_graphic.Alive() || frequencyHz <= 0f) return;
        Apply(AlphaAt((useUnscaledTime ? Time.UnscaledTime : Time.GameTime) + phaseOffsetSec));
    }

    public float AlphaAt(float t)
    {
        float w;
        if (wave == Wave.Sine) w = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * frequencyHz * t);
        else
        {
            // At 0.5 Hz, t = 2 gives x = 1 and the peak w = 1; t = 4 wraps to x = 0 and w = 0.
            float x = MathUtil.Repeat(t * frequencyHz, 2f);
            w = 1f - MathF.Abs(x - 1f);
        }
        return MathUtil.Clamp01(minAlpha + (maxAlpha - minAlpha) * w);
    }

    protected override void OnDisable()
    {
        if (useCanvasRenderer)
        {
            if (_canvas.Alive()) _canvas.Alpha = 1f;
        }
        else if (_graphic.Alive()) _graphic.Color = _baseColour;
    }

    private void Apply(float alpha)
    {
        if (useCanvasRenderer)
        {
            if (_canvas.Alive()) _canvas.Alpha = alpha;
        }
        else if (_graphic.Alive()) _graphic.Color = _baseColour with { a = alpha };
    }
}
