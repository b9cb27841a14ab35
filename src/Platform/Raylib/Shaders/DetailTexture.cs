using RL = Raylib_cs;

namespace Roamtown.Platform.RaylibBackend;

/// <summary>
/// A small tiling texture of surface patterns, made in code: red a fine grain (asphalt), green paving stones with
/// their joints, blue soft blotches (grass, and the clouds of the sky). Mipmapped, so it does not shimmer far off.
/// </summary>
internal static class DetailTexture
{
    public const int Size = 128;

    public static unsafe RL.Texture2D Create()
    {
        var rng = new Random(20261225);
        var grain = new float[Size * Size];
        for (int i = 0; i < grain.Length; i++) grain[i] = rng.NextSingle();
        var blotch = ValueNoise(rng, 8, 0.6f);
        var fine = ValueNoise(rng, 32, 0.4f);
        var stone = new float[16];
        for (int i = 0; i < stone.Length; i++) stone[i] = 0.86f + 0.14f * rng.NextSingle();

        var image = RL.Raylib.GenImageColor(Size, Size, RL.Color.White);
        var px = (RL.Color*)image.Data;
        const int stones = 4, cell = Size / stones;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int i = y * Size + x;
                float r = 0.82f + 0.18f * (0.6f * grain[i] + 0.4f * fine[i]);
                // Stones in a running bond: every other row shifted by half a stone.
                int row = y / cell, sx = (x + (row % 2) * cell / 2) % Size;
                int col = sx / cell;
                int lx = sx % cell, ly = y % cell;
                bool joint = lx < 2 || ly < 2;
                float g = joint ? 0.68f : stone[(row * stones + col) % 16] * (0.93f + 0.07f * grain[i]);
                float b = 0.7f + 0.3f * (0.75f * blotch[i] + 0.25f * fine[i]);
                px[i] = new RL.Color((byte)(r * 255), (byte)(g * 255), (byte)(b * 255), (byte)255);
            }
        }
        // Levels made here: the GL's own mipmapping costs the start a compile of its code for this format.
        var levels = Rendering.MipChain.Build(new ReadOnlySpan<byte>(image.Data, Size * Size * 4), Size, Size, 4);
        RL.Texture2D tex;
        fixed (byte* all = levels) tex = RL.Raylib.LoadTextureFromImage(image with { Data = all, Mipmaps = Rendering.MipChain.LevelCount(Size, Size) });
        RL.Raylib.UnloadImage(image);
        RL.Raylib.SetTextureFilter(tex, RL.TextureFilter.Trilinear);
        RL.Raylib.SetTextureWrap(tex, RL.TextureWrap.Repeat);
        return tex;
    }

    /// <summary>Smoothly interpolated random values on a grid of <paramref name="cells"/>, wrapping at the edges, two octaves.</summary>
    private static float[] ValueNoise(Random rng, int cells, float second)
    {
        var result = new float[Size * Size];
        for (int octave = 0; octave < 2; octave++)
        {
            int n = cells << octave;
            float weight = octave == 0 ? 1f - second : second;
            var grid = new float[n * n];
            for (int i = 0; i < grid.Length; i++) grid[i] = rng.NextSingle();
            float step = Size / (float)n;
            for (int y = 0; y < Size; y++)
            {
                for (int x = 0; x < Size; x++)
                {
                    float gx = x / step, gy = y / step;
                    int x0 = (int)gx, y0 = (int)gy;
                    float fx = Smooth(gx - x0), fy = Smooth(gy - y0);
                    float a = grid[(y0 % n) * n + x0 % n], b = grid[(y0 % n) * n + (x0 + 1) % n];
                    float c = grid[((y0 + 1) % n) * n + x0 % n], d = grid[((y0 + 1) % n) * n + (x0 + 1) % n];
                    result[y * Size + x] += weight * (a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy);
                }
            }
        }
        return result;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
