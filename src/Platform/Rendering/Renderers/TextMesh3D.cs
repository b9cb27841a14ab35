using System.Numerics;

namespace Roamtown.Platform.Rendering;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// Text in the world: signs, labels over racers. It lies in the object's x-y plane and reads left to right when
/// seen looking along the object's +z. Unlit, drawn with the game font (Latin and Cyrillic).
/// </summary>
public sealed class TextMesh3D : Renderer
{
    private string _text = "";
    private float _characterSize = 1f;
    private TextAnchor _anchor = TextAnchor.MiddleCenter;
    private TextAlignment _alignment = TextAlignment.Center;
    private float _lineSpacing = 1f;
    private string[] _lines = [];
    private int _version;

    /// <summary>Line breaks with "\n".</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _lines = value.Length == 0 ? [] : value.Replace("\r", "", StringComparison.Ordinal).Split('\n');
            _version++;
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of one line in metres (before the object's scale).</summary>
    public float CharacterSize
    {
        get => _characterSize;
        set
        {
            _characterSize = float.IsFinite(value) && value > 0 ? value : 0f;
            _version++;
        }
    }

    /// <summary>Which point of the text block sits at the object's position.</summary>
    public TextAnchor Anchor
    {
        get => _anchor;
        set { _anchor = value; _version++; }
    }

    /// <summary>How lines of different width line up.</summary>
    public TextAlignment Alignment
    {
        get => _alignment;
        set { _alignment = value; _version++; }
    }

    /// <summary>Line advance as a multiple of <see cref="CharacterSize"/>.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { _lineSpacing = float.IsFinite(value) && value > 0 ? value : 1f; _version++; }
    }

    public IReadOnlyList<string> Lines => _lines;

    internal override int SourceVersion => _version ^ TextMetrics.Version * 7919;

    /// <summary>The text block in the object's local plane: x right, y up, before scale.</summary>
    public (Vector2 min, Vector2 max) LocalRect
    {
        get
        {
            float width = 0f;
            foreach (var line in _lines) width = MathF.Max(width, TextMetrics.LineWidth(line));
            width *= _characterSize;
            float height = _lines.Length == 0 ? 0f : _characterSize * (1f + (_lines.Length - 1) * _lineSpacing);
            int col = (int)_anchor % 3, row = (int)_anchor / 3;
            float left = col switch { 0 => 0f, 1 => -width * 0.5f, _ => -width };
            float top = row switch { 0 => 0f, 1 => height * 0.5f, _ => height };
            return (new Vector2(left, top - height), new Vector2(left + width, top));
        }
    }

    /// <summary>Where a line starts, from the left edge of the block, given its width.</summary>
    public float LineStart(float lineWidth, float blockWidth) => _alignment switch
    {
        TextAlignment.Left => 0f,
        TextAlignment.Center => (blockWidth - lineWidth) * 0.5f,
        _ => blockWidth - lineWidth,
    };

    internal override Bounds ComputeWorldBounds()
    {
        var (min, max) = LocalRect;
        var local = Bounds.FromMinMax(new Vector3(min, -0.01f), new Vector3(max, 0.01f));
        return MeshRenderer.TransformBounds(local, Transform.LocalToWorld);
    }

    internal override void CollectFor(Camera camera)
    {
        if (_lines.Length > 0 && _characterSize > 0) camera.TextList.Add(this);
    }
}

/// <summary>
/// Widths of text in line heights. Headless an average glyph width is assumed; the backend installs the real
/// measure of its font, so bounds and drawing agree.
/// </summary>
public static class TextMetrics
{
    private static Func<string, float>? s_measure;

    /// <summary>Bumped when the measure changes, so cached text bounds refresh.</summary>
    internal static int Version { get; private set; }

    public const float AverageGlyphWidth = 0.55f;

    public static void SetMeasure(Func<string, float>? measure)
    {
        s_measure = measure;
        Version++;
    }

    public static float LineWidth(string line)
    {
        if (line.Length == 0) return 0f;
        if (s_measure is { } m)
        {
            try { return m(line); }
            catch (Exception e)
            {
                Log.Error("[Render] text measure failed, using estimates: " + e.Message);
                s_measure = null;
                Version++;
            }
        }
        return line.Length * AverageGlyphWidth;
    }
}
