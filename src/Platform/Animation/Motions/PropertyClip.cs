namespace Roamtown.Platform.Animation;

/// <summary>Material property tracks played by a state; the animator hands the values to its object's <see cref="IAnimatedPropertyTarget"/>.</summary>
public sealed class PropertyClip : Motion
{
    private readonly PropertyTrack[] _tracks;

    public PropertyClip(string name, params PropertyTrack[] tracks) : base(name)
    {
        _tracks = tracks.Where(t => t is not null && t.Property.Length > 0).ToArray();
        float end = 0f;
        foreach (var t in _tracks)
        {
            if (t.Curve.KeyCount > 0) end = MathF.Max(end, t.Curve.Keys[t.Curve.KeyCount - 1].time);
        }
        DefaultLength = end >= StateBuilder.MinLength ? end : 1f;
    }

    public IReadOnlyList<PropertyTrack> Tracks => _tracks;

    /// <summary>The time of the last key.</summary>
    public override float DefaultLength { get; }

    public override bool DefaultLoop => true;

    /// <summary>
    /// A colour pulsing between <paramref name="minIntensity"/> and <paramref name="maxIntensity"/> and back every
    /// <paramref name="period"/> seconds, eased at both ends.
    /// </summary>
    public static PropertyClip Pulse(string property, Color color, float minIntensity, float maxIntensity, float period = 1f)
    {
        period = period >= StateBuilder.MinLength ? period : 1f;
        var curve = new AnimationCurve(
            new Keyframe(0f, minIntensity),
            new Keyframe(period * 0.5f, maxIntensity),
            new Keyframe(period, minIntensity));
        return new PropertyClip("Pulse " + property, PropertyTrack.Intensity(property, color, curve));
    }
}
