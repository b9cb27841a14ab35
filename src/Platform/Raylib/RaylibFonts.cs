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
        Raster? raster;
        if (_pending.Remove(size, out var job)) raster = job.Result;
        else raster = File.Exists(_path) && ReadFile() is { } file ? Rasterise(file, size) : null;
        RL.Font font;
        bool own = false;
        if (raster is { } r)
        {
            font = Upload(r);
            own = font.Texture.Id != 0 && font.GlyphCount > 0;
            if (!own) Log.Error("[Render] font " + _path + " could not be read: using the built-in Latin font");
        }
        else if (File.Exists(_path))
        {
            Log.Error("[Render] font " + _path + " could not be read: using the built-in Latin font");
            font = default;
        }
        else
        {
            if (!_missingLogged) Log.Error("[Render] font " + _path + " is missing: using the built-in Latin font");
            _missingLogged = true;
            font = default;
        }
        if (!own) font = RL.Raylib.GetFontDefault();
        face = new Face(font, own);
        _faces[size] = face;
        return face;
    }

    /// <summary>
    /// Starts rasterising a size on a worker; <see cref="Get"/> then only uploads it. Callable before the window
    /// opens: rasterising needs no GL.
    /// </summary>
    public void Prefetch(int pixelSize)
    {
        int size = Math.Clamp(pixelSize, 8, 256);
        if (_faces.ContainsKey(size) || _pending.ContainsKey(size) || !File.Exists(_path)) return;
        if (ReadFile() is not { } file) return;
        _pending[size] = Task.Run(() => Rasterise(file, size));
    }

    private readonly Dictionary<int, Task<Raster?>> _pending = new();
    private byte[]? _file;

    // An unreadable file is said by Get, as a font that could not be read.
    private byte[]? ReadFile()
    {
        if (_file is not null) return _file;
        try { return _file = File.ReadAllBytes(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Glyphs, their atlas and (for world text) its mip levels: everything but the texture, no GL.</summary>
    private readonly struct Raster(RL.GlyphInfo* glyphs, RL.Rectangle* recs, RL.Image atlas, byte[]? levels, int size, int count)
    {
        public RL.GlyphInfo* Glyphs { get; } = glyphs;
        public RL.Rectangle* Recs { get; } = recs;
        public RL.Image Atlas { get; } = atlas;
        public byte[]? Levels { get; } = levels;
        public int Size { get; } = size;
        public int Count { get; } = count;
    }

    private static Raster? Rasterise(byte[] file, int size)
    {
        var codepoints = s_codepoints;
        RL.GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = RL.Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, RL.FontType.Default);
        if (glyphs is null) return null;
        RL.Rectangle* recs;
        var atlas = RL.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // As raylib's own loader leaves them: each glyph's image cut from the atlas.
        for (int i = 0; i < codepoints.Length; i++)
        {
            RL.Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = RL.Raylib.ImageFromImage(atlas, recs[i]);
        }
        byte[]? levels = null;
        // Only world text is drawn far smaller than it is rasterised; the HUD's sizes are drawn near 1:1.
        if (size == WorldTextSize && atlas.Format == RL.PixelFormat.UncompressedGrayAlpha)
            levels = MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height, 2);
        return new Raster(glyphs, recs, atlas, levels, size, codepoints.Length);
    }

    private static RL.Font Upload(Raster r)
    {
        var font = new RL.Font { BaseSize = r.Size, GlyphCount = r.Count, GlyphPadding = GlyphPadding, Glyphs = r.Glyphs, Recs = r.Recs };
        var atlas = r.Atlas;
        if (r.Levels is { } levels)
        {
            fixed (byte* all = levels)
            {
                var withLevels = atlas with { Data = all, Mipmaps = MipChain.LevelCount(atlas.Width, atlas.Height) };
                font.Texture = RL.Raylib.LoadTextureFromImage(withLevels);
            }
            RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Trilinear);
        }
        else
        {
            font.Texture = RL.Raylib.LoadTextureFromImage(atlas);
            RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        }
        RL.Raylib.UnloadImage(atlas);
        return font;
    }

    /// <summary>Pixels between glyphs in the atlas, raylib's own loader's choice.</summary>
    private const int GlyphPadding = 4;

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
        // A raster nobody took is freed as raylib would free the font's data.
        foreach (var job in _pending.Values)
        {
            if (job.Result is not { } r) continue;
            RL.Raylib.UnloadFontData(r.Glyphs, r.Count);
            RL.Raylib.MemFree(r.Recs);
            RL.Raylib.UnloadImage(r.Atlas);
        }
        _pending.Clear();
        foreach (var f in _faces.Values)
        {
            if (f.Owned) RL.Raylib.UnloadFont(f.Font);
        }
        _faces.Clear();
    }
}
