namespace Roamtown.Platform;

// Keys are kept sorted by time with at most one key per time, so every segment has a positive length.
public sealed class AnimationCurve
{
    readonly List<Keyframe> _keys = [];

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (Keyframe key in keys) AddKey(key);
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public int KeyCount => _keys.Count;

    // Returns the index of the new key, or -1 when a key already sits at that time or the time is not finite.
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.time)) return -1;
        int index = FindIndex(key.time);
        if (index < _keys.Count && _keys[index].time == key.time) return -1;
        _keys.Insert(index, key);
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float t)
    {
        int count = _keys.Count;
        if (count == 0) return 0f;
        Keyframe first = _keys[0], last = _keys[count - 1];
        if (count == 1 || !(t > first.time)) return first.value;
        if (t >= last.time) return last.value;

        int next = FindIndex(t);
        if (_keys[next].time == t) return _keys[next].value;
        Keyframe k0 = _keys[next - 1], k1 = _keys[next];

        // An infinite tangent marks a stepped key: hold the value until the next key.
        if (!float.IsFinite(k0.outTangent) || !float.IsFinite(k1.inTangent)) return k0.value;

        float dt = k1.time - k0.time;
        float s = (t - k0.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * k0.value + h10 * dt * k0.outTangent + h01 * k1.value + h11 * dt * k1.inTangent;
    }

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    // First index whose key time is not below t.
    int FindIndex(float t)
    {
        int lo = 0, hi = _keys.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].time < t) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
