namespace Roamtown.Platform.Animation;

/// <summary>A pose clip for a threshold of a float parameter.</summary>
public readonly record struct BlendChild(float Threshold, PoseClip Clip, float Length)
{
    public BlendChild(float threshold, PoseClip clip) : this(threshold, clip, clip.DefaultLength)
    {
    }
}

/// <summary>
/// Blends the two pose clips whose thresholds bracket a float parameter (idle, walk, run by "Forward"). The
/// clips share the state's phase, so their steps stay in step; the cycle length blends with them.
/// </summary>
public sealed class BlendTree1D : Motion
{
    private readonly BlendChild[] _children;

    public BlendTree1D(string name, string parameter, params BlendChild[] children) : base(name)
    {
        Parameter = parameter ?? "";
        _children = children.Where(c => c.Clip is not null && float.IsFinite(c.Threshold))
            .Select(c => c with { Length = c.Length >= StateBuilder.MinLength ? c.Length : StateBuilder.MinLength })
            .OrderBy(c => c.Threshold)
            .ToArray();
    }

    public string Parameter { get; }

    public IReadOnlyList<BlendChild> Children => _children;

    public override float DefaultLength => _children.Length == 0 ? 1f : _children[0].Length;

    public override bool DefaultLoop => true;

    /// <summary>The bracketing children and the weight of the second (0 when both are the same child).</summary>
    internal void Select(float value, out int a, out int b, out float t)
    {
        int n = _children.Length;
        a = b = 0;
        t = 0f;
        if (n <= 1 || !(value > _children[0].Threshold)) return;
        if (value >= _children[n - 1].Threshold)
        {
            a = b = n - 1;
            return;
        }
        int i = 1;
        while (_children[i].Threshold < value) i++;
        a = i - 1;
        b = i;
        float span = _children[b].Threshold - _children[a].Threshold;
        t = span > 0f ? (value - _children[a].Threshold) / span : 1f;
    }

    internal float LengthAt(float value)
    {
        if (_children.Length == 0) return 1f;
        Select(value, out int a, out int b, out float t);
        return _children[a].Length + (_children[b].Length - _children[a].Length) * t;
    }

    internal bool Sample(float value, float phase, HumanPose pose, HumanPose scratch)
    {
        if (_children.Length == 0) return false;
        Select(value, out int a, out int b, out float t);
        if (b != a && t > 0f && _children[a].Clip is EulerClip ea && _children[b].Clip is EulerClip eb)
        {
            var first = new EulerPose();
            var second = new EulerPose();
            ea.SampleEuler(phase, ref first);
            eb.SampleEuler(phase, ref second);
            first.LerpTowards(second, t);
            first.WriteTo(pose);
            return true;
        }
        _children[a].Clip.Sample(phase, pose);
        if (b != a && t > 0f)
        {
            _children[b].Clip.Sample(phase, scratch);
            HumanPose.Blend(pose, scratch, t, pose);
        }
        return true;
    }
}
