namespace Roamtown.Platform.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
}

public enum TextureWrap
{
    Repeat,
    Clamp,
}

/// <summary>
/// An RGBA image held on the CPU, row 0 at the bottom (uv v = 0). Edit <see cref="Pixels"/> and call
/// <see cref="Apply"/>; the backend re-uploads when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture : EngineObject
{
    private static int s_version;
    private string _name;

    public Texture(int width, int height, string name = "Texture")
    {
        Width = Math.Clamp(width, 1, 8192);
        Height = Math.Clamp(height, 1, 8192);
        Pixels = new Color32[Width * Height];
        _name = name;
        Apply();
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public int Width { get; }

    public int Height { get; }

    public Color32[] Pixels { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    public int Version { get; private set; }

    public Color32 GetPixel(int x, int y) => Pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) Pixels[y * Width + x] = c;
    }

    public void Fill(Color32 c) => Array.Fill(Pixels, c);

    /// <summary>Publishes edits of the pixels.</summary>
    public void Apply() => Version = Interlocked.Increment(ref s_version);

    public static Texture Solid(Color color, string name = "Solid")
    {
        var t = new Texture(1, 1, name);
        t.Fill(color);
        t.Apply();
        return t;
    }

    /// <summary>A texture painted by a function of the pixel.</summary>
    public static Texture FromFunction(int width, int height, Func<int, int, Color32> pixel, string name = "Procedural")
    {
        var t = new Texture(width, height, name);
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++) t.Pixels[y * t.Width + x] = pixel(x, y);
        }
        t.Apply();
        return t;
    }

    public static Texture Checker(int size, int cells, Color a, Color b, string name = "Checker")
    {
        int cell = Math.Max(1, size / Math.Max(1, cells));
        Color32 ca = a, cb = b;
        var t = FromFunction(size, size, (x, y) => ((x / cell) + (y / cell)) % 2 == 0 ? ca : cb, name);
        t.Filter = TextureFilter.Point;
        return t;
    }

    /// <summary>
    /// A facade of windows in a wall: <paramref name="columns"/> × <paramref name="rows"/> windows, a given share of
    /// them lit, chosen by a seed so that the same building always looks the same. Tile it with the material's scale.
    /// </summary>
    public static Texture WindowGrid(int columns, int rows, float litShare, int seed, Color wall, Color dark, Color lit, int pixelsPerWindow = 16)
    {
        int cols = Math.Clamp(columns, 1, 64), rws = Math.Clamp(rows, 1, 64), ppw = Math.Clamp(pixelsPerWindow, 4, 64);
        var rng = new Random(seed);
        var litWindows = new bool[cols * rws];
        for (int i = 0; i < litWindows.Length; i++) litWindows[i] = rng.NextDouble() < litShare;
        Color32 w = wall, d = dark, l = lit;
        // The frame takes a quarter of each cell on each side.
        int margin = Math.Max(1, ppw / 4);
        var t = FromFunction(cols * ppw, rws * ppw, (x, y) =>
        {
            int cx = x / ppw, cy = y / ppw, lx = x % ppw, ly = y % ppw;
            bool glass = lx >= margin && lx < ppw - margin && ly >= margin && ly < ppw - margin / 2;
            if (!glass) return w;
            return litWindows[cy * cols + cx] ? l : d;
        }, "WindowGrid");
        return t;
    }
}
