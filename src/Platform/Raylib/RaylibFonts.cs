using Roamtown.Platform.Rendering;
using RL = Raylib_cs;

namespace Roamtown.Platform.RaylibBackend;

/// <summary>
/// The game font at the pixel sizes asked for, with the glyphs the game writes: Latin, Cyrillic and a few marks.
/// A font holds only the codepoints loaded, so anything else draws as '?'. Needs the window: load after it opens.
/// </summary>
public sealed unsafe class RaylibFonts : IDisposable
{
    /// <summary>The font file, relative to the executable's folder.</summary>
    public const string DefaultPath = "fonts/DejaVuSans.ttf";

    /// <summary>The size world text is rasterised at; it is scaled in the world.</summary>
    public const int WorldTextSize = 64;

    private static readonly int[] s_codepoints = BuildCodepoints();
    private readonly Dictionary<int, Face> _faces = new();
    private readonly string _path;
    private bool _missingLogged;

    public RaylibFonts(string? path = null)
    {
        _path = path ?? Path.Combine(AppContext.BaseDirectory, DefaultPath);
    }

    /// <summary>Every codepoint the fonts hold.</summary>
    public static IReadOnlyList<int> Codepoints => s_codepoints;

    /// <summary>A font rasterised at <paramref name="pixelSize"/>, loaded once; raylib's built-in font if the file is missing.</summary>
    public Face Get(int pixelSize)
    {
        int size = Math.Clamp(pixelSize, 8, 256);
        if (_faces.TryGetValue(size, out var face)) return face;
        RL.Font font;
        bool own = false;
        if (File.Exists(_path))
        {
            font = RL.Raylib.LoadFontEx(_path, size, s_codepoints, s_codepoints.Length);
            own = font.Texture.Id != 0 && font.GlyphCount > 0;
            if (!own) Log.Error("[Render] font " + _path + " could not be read: using the built-in Latin font");
        }
        else
        {
            if (!_missingLogged) Log.Error("[Render] font " + _path + " is missing: using the built-in Latin font");
            _missingLogged = true;
            font = default;
        }
        if (!own) font = RL.Raylib.GetFontDefault();
        else if (size == WorldTextSize)
        {
            // Only world text is drawn far smaller than it is rasterised; the HUD's sizes are drawn near 1:1, and
            // making mipmaps of every atlas cost the start up to a tenth of a second on a software GL.
            RL.Raylib.GenTextureMipmaps(ref font.Texture);
            RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Trilinear);
        }
        else RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        face = new Face(font, own);
        _faces[size] = face;
        return face;
    }

    /// <summary>A font with its codepoint lookup and measures in pixels at its own size.</summary>
    public sealed class Face
    {
        private readonly Dictionary<int, int> _index = new();
        private readonly int _fallback;

        internal Face(RL.Font font, bool owned)
        {
            Font = font;
            Owned = owned;
            for (int i = 0; i < font.GlyphCount; i++) _index[font.Glyphs[i].Value] = i;
            _fallback = _index.TryGetValue('?', out int q) ? q : 0;
        }

        public RL.Font Font { get; }

        internal bool Owned { get; }

        public int BaseSize => Font.BaseSize;

        /// <summary>The glyph slot for a codepoint, '?' when the font lacks it.</summary>
        public int GlyphIndex(int codepoint) => _index.TryGetValue(codepoint, out int i) ? i : _fallback;

        public bool HasGlyph(int codepoint) => _index.ContainsKey(codepoint);

        public float Advance(int glyph)
        {
            var g = Font.Glyphs[glyph];
            return g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[glyph].Width;
        }

        /// <summary>Width of one line in pixels at the base size.</summary>
        public float MeasureLine(string line)
        {
            float w = 0;
            foreach (var rune in line.EnumerateRunes()) w += Advance(GlyphIndex(rune.Value));
            return w;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) list.Add(c);
        // Dashes, quotes, ellipsis, bullet, numero sign, rouble sign, arrows, degree is in Latin-1.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2116, 0x20BD, 0x2190, 0x2191, 0x2192, 0x2193]);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in _faces.Values)
        {
            if (f.Owned) RL.Raylib.UnloadFont(f.Font);
        }
        _faces.Clear();
    }
}
