namespace Roamtown.Platform.Animation;

/// <summary>
/// A snapshot of the state a layer plays. Normalised time counts cycles: 0.5 is halfway through the first,
/// 2.25 a quarter into the third; it keeps growing past 1 on states that do not loop too, holding their last pose.
/// </summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float length)
    {
        _state = state;
        NormalizedTime = normalizedTime;
        Length = length;
    }

    /// <summary>False when the layer plays nothing (no controller, no such layer, nothing in transition).</summary>
    public bool IsValid => _state is not null;

    public string Name => _state?.Name ?? "";

    public int ShortNameHash => _state?.NameHash ?? 0;

    public int FullPathHash => _state?.FullPathHash ?? 0;

    public float NormalizedTime { get; }

    /// <summary>Seconds of one cycle at speed 1.</summary>
    public float Length { get; }

    public bool Loop => _state?.Loop ?? false;

    public float Speed => _state?.Speed ?? 0f;

    /// <summary>True for the state's short name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        if (_state is null) return false;
        int h = AnimatorHash.Of(name);
        return h == _state.NameHash || h == _state.FullPathHash;
    }

    public override string ToString() => _state is null ? "(none)" : Name + " @ " + NormalizedTime.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
