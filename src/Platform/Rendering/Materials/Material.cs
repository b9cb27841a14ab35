/*
 * Holds what a draw needs to know of a surface: shader, blend mode, keywords and properties kept
 * by name in one dictionary per kind. The typed members such as Color and MainTexture are
 * shortcuts to the named accessors under fixed keys. Setters end in Touch, which stamps the
 * material with a fresh Version, so a reader can notice a change by comparing one number.
 * SameExceptColor compares two materials' contents to tell whether they differ in "_Color" at
 * most.
 */
using System.Numerics;

namespace Roamtown.Platform.Rendering;

/// <summary>
/// A shader choice and its named properties: colours, floats, textures with offset and scale, keywords.
/// Renderers share a material unless they take their own copy (MeshRenderer.Material).
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>
    /// One counter for all materials, so two of them don't share a Version while it has not wrapped
    /// round. Compare versions for equality; the size of a step says nothing about how many edits
    /// one material had.
    /// </summary>
    private static int s_version;
    private static readonly string[] s_litProperties = [MaterialProperties.Color, MaterialProperties.EmissionColor, MaterialProperties.MainTex, MaterialProperties.Metallic, MaterialProperties.Glossiness];
    private static readonly string[] s_unlitProperties = [MaterialProperties.Color, MaterialProperties.MainTex];

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureSlot> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private string _name;
    private ShaderKind _shader;
    private BlendMode _blend;

    public Material(string name = "Material", ShaderKind shader = ShaderKind.Lit)
    {
        _name = name;
        _shader = shader;
        // These four entries are stored whatever the shader, so an unlit material holds emission
        // and metallic values too; HasProperty allows for that.
        _colors[MaterialProperties.Color] = Color.White;
        _colors[MaterialProperties.EmissionColor] = Color.Black;
        _floats[MaterialProperties.Metallic] = 0f;
        _floats[MaterialProperties.Glossiness] = 0.5f;
        Touch();
    }

    public Material(Color color, string name = "Material", ShaderKind shader = ShaderKind.Lit) : this(name, shader)
    {
        // Written without Touch: the chained constructor has already taken a version, and nobody
        // else has seen this instance yet.
        _colors[MaterialProperties.Color] = color;
    }

    /// <summary>A copy with the same name, shader, properties and keywords.</summary>
    public Material(Material source)
    {
        // The dictionaries are filled entry by entry, so later edits to either material don't
        // reach the other. Texture references are shared, not duplicated, and the copy takes its
        // own Version instead of the source's.
        _name = source._name;
        _shader = source._shader;
        _blend = source._blend;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        _keywords.UnionWith(source._keywords);
        Touch();
    }

    public override string Name
    {
        get => _name;
        // Null is stored as an empty string. The name doesn't affect drawing, so Version stays as
        // it is.
        set => _name = value ?? "";
    }

    /// <summary>Changes with every property edit.</summary>
    public int Version { get; private set; }

    public ShaderKind Shader
    {
        get => _shader;
        set { _shader = value; Touch(); }
    }

    public BlendMode Blend
    {
        get => _blend;
        set { _blend = value; Touch(); }
    }

    public Color Color
    {
        get => GetColor(MaterialProperties.Color);
        set => SetColor(MaterialProperties.Color, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MaterialProperties.MainTex);
        set => SetTexture(MaterialProperties.MainTex, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MaterialProperties.MainTex);
        set => SetTextureOffset(MaterialProperties.MainTex, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MaterialProperties.MainTex);
        set => SetTextureScale(MaterialProperties.MainTex, value);
    }

    /// <summary>True when the shader reads the property, or content has set a property of its own by that name.</summary>
    public bool HasProperty(string name)
    {
        // Every shader kind but Unlit is taken to read the lit list.
        var declared = _shader != ShaderKind.Unlit ? s_litProperties : s_unlitProperties;
        if (Array.IndexOf(declared, name) >= 0) return true;
        // Must come before the dictionary lookup. On an unlit material "_Metallic" is in _floats
        // from the constructor, yet the answer has to be false because that shader doesn't declare
        // it.
        if (Array.IndexOf(s_litProperties, name) >= 0) return false;
        return _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);
    }

    /// <summary>Black (0, 0, 0, 1) when the material holds no such colour.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Black;

    public void SetColor(string name, Color value)
    {
        // Stores and touches even when the value is the same as before, so setting a colour each
        // frame gives a new Version each frame.
        _colors[name] = value;
        Touch();
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Touch();
    }

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t.Texture : null;

    public void SetTexture(string name, Texture? texture)
    {
        // Starts from the existing slot so that a new texture keeps the offset and scale already
        // set. Passing null clears only the texture; the slot stays, and with it the entry that
        // HasProperty and SameExceptColor see.
        var slot = _textures.TryGetValue(name, out var t) ? t : TextureSlot.Default;
        _textures[name] = slot with { Texture = texture };
        Touch();
    }

    public Vector2 GetTextureOffset(string name) => _textures.TryGetValue(name, out var t) ? t.Offset : Vector2.Zero;

    public void SetTextureOffset(string name, Vector2 offset)
    {
        // An offset may be set before any texture: the new slot then has a null texture and scale
        // (1, 1).
        var slot = _textures.TryGetValue(name, out var t) ? t : TextureSlot.Default;
        _textures[name] = slot with { Offset = offset };
        Touch();
    }

    public Vector2 GetTextureScale(string name) => _textures.TryGetValue(name, out var t) ? t.Scale : Vector2.One;

    public void SetTextureScale(string name, Vector2 scale)
    {
        var slot = _textures.TryGetValue(name, out var t) ? t : TextureSlot.Default;
        _textures[name] = slot with { Scale = scale };
        Touch();
    }

    public void EnableKeyword(string keyword)
    {
        // Add returns false for a keyword already on, so repeated calls leave Version alone.
        if (_keywords.Add(keyword)) Touch();
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword)) Touch();
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>
    /// The live set, not a snapshot: later keyword changes show in it, and enabling a new one
    /// during a foreach over it makes the loop throw.
    /// </summary>
    public IReadOnlyCollection<string> Keywords => _keywords;

    /// <summary>
    /// Draws the same as <paramref name="other"/> but for "_Color": such materials can share one merged mesh,
    /// their colours carried in its vertices.
    /// </summary>
    public bool SameExceptColor(Material other)
    {
        if (ReferenceEquals(this, other)) return true;
        if (_shader != other._shader || _blend != other._blend) return false;
        if (!_keywords.SetEquals(other._keywords)) return false;
        // With equal counts, finding each of this material's keys in the other proves the key sets
        // equal, so the loops below need to run one way only. An entry counts even at its default
        // value: a slot holding a null texture differs from no slot at all.
        if (_floats.Count != other._floats.Count || _textures.Count != other._textures.Count) return false;
        foreach (var kv in _floats)
        {
            if (!other._floats.TryGetValue(kv.Key, out var f) || f != kv.Value) return false;
        }
        foreach (var kv in _textures)
        {
            if (!other._textures.TryGetValue(kv.Key, out var t) || t != kv.Value) return false;
        }
        // Colours can't use the plain count test, since "_Color" may differ and is left out on
        // both sides. If this holds "_Color" and "_EmissionColor" and the other also has "_Rim",
        // the loop finds no mismatch, but 1 against 2 gives false.
        int colors = 0;
        foreach (var kv in _colors)
        {
            if (kv.Key == MaterialProperties.Color) continue;
            colors++;
            if (!other._colors.TryGetValue(kv.Key, out var c) || c != kv.Value) return false;
        }
        int otherColors = other._colors.Count - (other._colors.ContainsKey(MaterialProperties.Color) ? 1 : 0);
        return colors == otherColors;
    }

    /// <summary>
    /// The atomic increment gives materials edited on different threads different numbers.
    /// </summary>
    private void Touch() => Version = Interlocked.Increment(ref s_version);

    private readonly record struct TextureSlot(Texture? Texture, Vector2 Offset, Vector2 Scale)
    {
        /// <summary>
        /// Needed because a zeroed struct would have scale (0, 0), which squeezes the whole texture
        /// to a single point.
        /// </summary>
        public static readonly TextureSlot Default = new(null, Vector2.Zero, Vector2.One);
    }
}
