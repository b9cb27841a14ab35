/*
 * Builds a weighted average per property slot: Clear zeroes the sums, Add accumulates one state's
 * tracks, and Apply divides by the summed weight and writes to the target. Sums carry over between
 * calls, so a new round of Add calls needs Clear first.
 */
namespace Roamtown.Platform.Animation;

/// <summary>
/// Mixes the property tracks of the states an animator plays this frame, weighted by cross-fade and layer
/// weight, into one value per property.
/// </summary>
internal sealed class PropertyMixer
{
    private readonly PropertySlot[] _slots;
    private readonly float[] _floats;
    private readonly Color[] _colors;
    private readonly float[] _weights;

    public PropertyMixer(PropertySlot[] slots)
    {
        _slots = slots;
        _floats = new float[slots.Length];
        _colors = new Color[slots.Length];
        _weights = new float[slots.Length];
    }

    public void Clear()
    {
        Array.Clear(_floats);
        Array.Clear(_colors);
        Array.Clear(_weights);
    }

    public void Add(AnimatorState? state, double normalizedTime, float weight)
    {
        if (state?.Motion is not PropertyClip clip || !(weight > 0f)) return;
        // A looping state at 2.25 with Length 2 samples its tracks at 0.5 seconds.
        float seconds = LayerPlayer.Phase(state, normalizedTime) * state.Length;
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            int slot = state._propertySlots[i];
            var track = tracks[i];
            if (track.Kind == PropertyKind.Float) _floats[slot] += track.EvaluateFloat(seconds) * weight;
            else _colors[slot] += track.EvaluateColor(seconds) * weight;
            _weights[slot] += weight;
        }
    }

    public void Apply(IAnimatedPropertyTarget target)
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            float w = _weights[i];
            // A property nothing drove is not written, which also avoids dividing by zero.
            if (!(w > 0f)) continue;
            // Values 1 at weight 0.25 and 3 at 0.75 give 2.5; a lone 4 at weight 0.5 gives 2 / 0.5
            // = 4, undimmed.
            if (_slots[i].Kind == PropertyKind.Float) target.SetAnimatedFloat(_slots[i].Property, _floats[i] / w);
            else target.SetAnimatedColor(_slots[i].Property, _colors[i] * (1f / w));
        }
    }
}
