namespace Roamtown.Platform.Rendering;

/// <summary>What a renderer's overrides read like to a backend that draws it: looked up, never changed.</summary>
public interface IMaterialOverrides
{
    bool TryGetColor(string name, out Color value);

    bool TryGetFloat(string name, out float value);
}

/// <summary>
/// Per-renderer overrides of material properties, applied at draw time without copying the material.
/// A renderer keeps its own copy: changing a block after SetPropertyBlock does nothing until it is set again.
/// </summary>
public sealed class MaterialPropertyBlock : IMaterialOverrides
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public bool IsEmpty => _colors.Count == 0 && _floats.Count == 0;

    public bool HasColor(string name) => _colors.ContainsKey(name);

    /// <summary>Black (0, 0, 0, 1) when the block holds no such colour.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Black;

    public void SetColor(string name, Color value) => _colors[name] = value;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public void Clear()
    {
        _colors.Clear();
        _floats.Clear();
    }

    public void CopyFrom(MaterialPropertyBlock other)
    {
        if (ReferenceEquals(other, this)) return;
        Clear();
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
    }
}
