namespace Roamtown.Platform.Animation;

/// <summary>
/// A keyframed material property. Curve times are seconds into the state. A colour track is
/// <c>from + (to − from) × curve</c>, unclamped, so a curve above 1 brightens past <c>to</c>.
/// </summary>
public sealed class PropertyTrack
{
    private PropertyTrack(string property, PropertyKind kind, AnimationCurve curve, Color from, Color to)
    {
        Property = property ?? "";
        Kind = kind;
        Curve = curve;
        From = from;
        To = to;
    }

    public string Property { get; }

    internal PropertyKind Kind { get; }

    public bool IsColor => Kind == PropertyKind.Color;

    public AnimationCurve Curve { get; }

    public Color From { get; }

    public Color To { get; }

    public static PropertyTrack Float(string property, AnimationCurve curve) => new(property, PropertyKind.Float, curve, default, default);

    public static PropertyTrack Color(string property, Color from, Color to, AnimationCurve curve) => new(property, PropertyKind.Color, curve, from, to);

    /// <summary>A colour scaled by the curve, its alpha kept: the emission pulse of a highlight.</summary>
    public static PropertyTrack Intensity(string property, Color color, AnimationCurve curve) =>
        new(property, PropertyKind.Color, curve, new Color(0f, 0f, 0f, color.a), color);

    internal float EvaluateFloat(float seconds) => Curve.Evaluate(seconds);

    internal Color EvaluateColor(float seconds)
    {
        float k = Curve.Evaluate(seconds);
        return new Color(
            From.r + (To.r - From.r) * k,
            From.g + (To.g - From.g) * k,
            From.b + (To.b - From.b) * k,
            From.a + (To.a - From.a) * k);
    }
}
