/*
 * Redraws the bar from HealthService's Changed event instead of polling, subscribed only while
 * enabled.
 */
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Needs;

/// <summary>The hunger bar: the fill spans the current fraction, green, then yellow below a half, red below a quarter.</summary>
public sealed class HealthBarView : Behaviour
{
    public UiRect? fillRect;
    public Color good = new(0f, 1f, 0f, 1f);
    public Color middle = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color bad = new(1f, 0f, 0f, 1f);

    private UiImage? _fill;

    /// <summary>
    /// Looked up once: assigning another fillRect later moves that rect but still colours this
    /// image.
    /// </summary>
    protected override void Awake() => _fill = fillRect.OrNull()?.GetComponent<UiImage>();

    protected override void OnEnable()
    {
        HealthService.Changed += Draw;
        // Changes made while disabled were missed, so the present values are drawn at once.
        Draw(HealthService.Current, HealthService.Max);
    }

    protected override void OnDisable() => HealthService.Changed -= Draw;

    /// <summary>
    /// Both bounds are exclusive: exactly 0.25 gives middle and exactly 0.5 gives good.
    /// </summary>
    public static Color ColourFor(float ratio, Color good, Color middle, Color bad) => ratio < 0.25f ? bad : ratio < 0.5f ? middle : good;

    private void Draw(float current, float max)
    {
        float r = max > 0f ? MathUtil.Clamp01(current / max) : 0f;
        if (fillRect.Alive()) fillRect.AnchorMax = new Vector2(r, 1f);
        if (_fill.Alive()) _fill.Color = ColourFor(r, good, middle, bad);
    }
}
