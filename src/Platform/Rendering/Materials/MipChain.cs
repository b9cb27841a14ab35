namespace Roamtown.Platform.Rendering;

/// <summary>
/// A texture's mipmap levels made on the CPU, any thread: a software GL makes them on the main thread and compiles
/// its own code for each pixel format the first time (tens of milliseconds of the start each).
/// </summary>
public static class MipChain
{
    /// <summary>Levels from <paramref name="width"/> × <paramref name="height"/> down to 1 × 1.</summary>
    public static int LevelCount(int width, int height)
    {
        int n = 1;
        for (int w = width, h = height; w > 1 || h > 1; n++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return n;
    }

    /// <summary>
    /// Level 0 followed by every smaller level, each the 2 × 2 box average of the one before (a level one pixel
    /// wide or high averages that pixel with itself), as GL wants them one after another.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> level0, int width, int height, int channels)
    {
        if (width < 1 || height < 1 || channels < 1) throw new ArgumentOutOfRangeException(nameof(width), "a texture has at least one pixel and one channel");
        if (level0.Length != width * height * channels) throw new ArgumentException("level 0 holds " + level0.Length + " bytes, not " + width * height * channels, nameof(level0));
        int total = 0;
        for (int l = 0, w = width, h = height; l < LevelCount(width, height); l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * channels;
        var all = new byte[total];
        level0.CopyTo(all);
        int src = 0, sw = width, sh = height;
        int dst = level0.Length;
        while (sw > 1 || sh > 1)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * channels, b = src + (y0 * sw + x1) * channels;
                    int c = src + (y1 * sw + x0) * channels, d = src + (y1 * sw + x1) * channels;
                    int o = dst + (y * dw + x) * channels;
                    for (int k = 0; k < channels; k++) all[o + k] = (byte)((all[a + k] + all[b + k] + all[c + k] + all[d + k] + 2) >> 2);
                }
            }
            src = dst;
            dst += dw * dh * channels;
            sw = dw;
            sh = dh;
        }
        return all;
    }
}
