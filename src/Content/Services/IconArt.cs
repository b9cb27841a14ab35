/*
 * Draws 64 by 64 icons from their names and keeps them as sprites. On a cache miss, Get calls
 * Draw, which takes the disc colour from Background and the picture from Pictogram, then paints
 * shapes one over another into a Canvas, whose bytes become the sprite. Names are matched by the
 * words in them, so an unknown name still gives an icon, the car. Painting order matters: holes
 * are made by painting the background colour over white.
 */
using Roamtown.Platform.UI;

namespace Roamtown.Content.Services;

/// <summary>The badge and achievement icons, drawn in code: a coloured disc with a white pictogram.</summary>
public static class IconArt
{
    /// <summary>
    /// The shapes below use fixed coordinates meant for 64, so changing this alone crops or shifts
    /// them without scaling.
    /// </summary>
    private const int Size = 64;
    /// <summary>
    /// Keyed by the full name, so two names with the same picture have separate sprites, while
    /// callers asking for one name share a sprite. Nothing here removes entries.
    /// </summary>
    private static readonly Dictionary<string, UiSprite> s_cache = new(StringComparer.Ordinal);

    public static UiSprite Get(string name)
    {
        // Held while drawing too, so two threads asking for a new name cannot make two sprites of
        // it.
        lock (s_cache)
        {
            if (s_cache.TryGetValue(name, out var s)) return s;
            s = UiSprite.FromPixels(name, Size, Size, Draw(name))!;
            s_cache[name] = s;
            return s;
        }
    }

    private static byte[] Draw(string name)
    {
        var c = new Canvas();
        var (r, g, b) = Background(name);
        c.Disc(32, 32, 31, r, g, b);
        // A white rim at alpha 180 over the disc: a red value of 40 becomes 40 * 0.294 + 255 *
        // 0.706, stored as 191. The pixel stays opaque because Put keeps the higher alpha.
        c.Ring(32, 32, 31, 28, 255, 255, 255, 180);
        switch (Pictogram(name))
        {
            case "piano":
                c.Rect(14, 20, 50, 44, 255, 255, 255);
                // Key lines fall at 20, 27, 34, 41 and 48. The black keys below straddle all of
                // these but 34, which gives the two groups of two.
                for (int x = 20; x < 50; x += 7) c.Rect(x, 20, x + 1, 44, 30, 30, 30);
                foreach (int x in new[] { 18, 25, 39, 46 }) c.Rect(x, 20, x + 4, 34, 20, 20, 20);
                break;
            case "burp":
                c.Disc(24, 38, 9, 255, 255, 255);
                c.Disc(38, 26, 7, 255, 255, 255);
                c.Disc(46, 40, 5, 255, 255, 255);
                break;
            case "cook":
                c.Disc(28, 36, 13, 255, 255, 255);
                // The disc in the background colour hollows out the white one and leaves the pan's
                // edge; it has to come second.
                c.Disc(28, 36, 8, r, g, b);
                c.Rect(40, 33, 56, 39, 255, 255, 255);
                c.Rect(22, 14, 25, 22, 255, 255, 255);
                c.Rect(31, 12, 34, 20, 255, 255, 255);
                break;
            case "garbage":
                c.Rect(20, 22, 44, 50, 255, 255, 255);
                c.Rect(17, 17, 47, 21, 255, 255, 255);
                c.Rect(28, 13, 36, 17, 255, 255, 255);
                for (int x = 25; x < 42; x += 6) c.Rect(x, 26, x + 2, 46, r, g, b);
                break;
            case "toilet":
                c.Rect(22, 12, 42, 26, 255, 255, 255);
                c.Disc(32, 36, 12, 255, 255, 255);
                c.Disc(32, 35, 6, r, g, b);
                c.Rect(26, 44, 38, 52, 255, 255, 255);
                break;
            case "tractor":
                c.Rect(14, 26, 40, 38, 255, 255, 255);
                c.Rect(30, 16, 40, 27, 255, 255, 255);
                c.Disc(44, 42, 10, 255, 255, 255);
                c.Disc(44, 42, 4, r, g, b);
                c.Disc(20, 45, 6, 255, 255, 255);
                break;
            case "sleuth":
                c.Ring(28, 28, 13, 9, 255, 255, 255, 255);
                // The handle is 14 overlapping squares of 6 pixels, each one step further down and
                // right, from (36, 36) to pixel (54, 54).
                for (int i = 0; i < 14; i++) c.Rect(36 + i, 36 + i, 42 + i, 42 + i, 255, 255, 255);
                break;
            case "steps":
                // Each step starts 9 further right and 8 higher, and all end at x = 50: the lowest
                // covers 14 to 50, the top one 41 to 50.
                for (int i = 0; i < 4; i++) c.Rect(14 + i * 9, 44 - i * 8, 50, 50 - i * 8, 255, 255, 255);
                break;
            default: // a car
                c.Rect(12, 30, 52, 42, 255, 255, 255);
                c.Rect(20, 21, 42, 31, 255, 255, 255);
                c.Disc(21, 43, 6, 40, 40, 40);
                c.Disc(43, 43, 6, 40, 40, 40);
                if (name.Contains("nightclub")) c.Disc(50, 14, 4, 255, 230, 80);
                break;
        }
        return c.Pixels;
    }

    /// <summary>
    /// The first match wins, so the order decides for names with several words: "piano_steps" gives
    /// the piano. Matching is case-sensitive. A new picture needs a word here, a case in Draw and a
    /// colour in Background.
    /// </summary>
    private static string Pictogram(string name) =>
        name.Contains("piano") || name.Contains("melody") ? "piano"
        : name.Contains("burp") ? "burp"
        : name.Contains("cook") || name.Contains("cutlets") ? "cook"
        : name.Contains("garbage") || name.Contains("dumpster") ? "garbage"
        : name.Contains("toilet") || name.Contains("flush") ? "toilet"
        : name.Contains("tractor") ? "tractor"
        : name.Contains("sleuth") ? "sleuth"
        : name.Contains("steps") ? "steps"
        : "car";

    /// <summary>
    /// Asks Pictogram again instead of testing words itself, so colour and picture agree. Only the
    /// car varies further, by "nightclub" and then "garage".
    /// </summary>
    private static (byte, byte, byte) Background(string name) => Pictogram(name) switch
    {
        "piano" => (120, 70, 170),
        "burp" => (230, 140, 40),
        "cook" => (200, 70, 50),
        "garbage" => (70, 140, 80),
        "toilet" => (50, 120, 200),
        "tractor" => (160, 130, 40),
        "sleuth" => (90, 90, 110),
        "steps" => (100, 100, 100),
        _ => name.Contains("nightclub") ? ((byte)140, (byte)40, (byte)120) : name.Contains("garage") ? ((byte)200, (byte)90, (byte)20) : ((byte)40, (byte)150, (byte)160),
    };

    /// <summary>
    /// A row-by-row pixel buffer with four bytes per pixel, red, green, blue and alpha, starting
    /// fully transparent.
    /// </summary>
    private sealed class Canvas
    {
        public readonly byte[] Pixels = new byte[Size * Size * 4];

        /// <summary>
        /// Mixes the colour over what is there by its alpha and drops points outside the buffer, so
        /// shapes may run over the edge. Without that check, an x of 64 would land on the next row.
        /// </summary>
        private void Put(int x, int y, byte r, byte g, byte b, byte a = 255)
        {
            if (x < 0 || y < 0 || x >= Size || y >= Size) return;
            int i = (y * Size + x) * 4;
            float t = a / 255f;
            Pixels[i] = (byte)(Pixels[i] * (1 - t) + r * t);
            Pixels[i + 1] = (byte)(Pixels[i + 1] * (1 - t) + g * t);
            Pixels[i + 2] = (byte)(Pixels[i + 2] * (1 - t) + b * t);
            Pixels[i + 3] = Math.Max(Pixels[i + 3], a);
        }

        /// <summary>
        /// Includes the rim, so radius 6 is 13 pixels across.
        /// </summary>
        public void Disc(int cx, int cy, int radius, byte r, byte g, byte b)
        {
            for (int y = cy - radius; y <= cy + radius; y++)
            for (int x = cx - radius; x <= cx + radius; x++)
            {
                int dx = x - cx, dy = y - cy;
                if (dx * dx + dy * dy <= radius * radius) Put(x, y, r, g, b);
            }
        }

        /// <summary>
        /// Compares squared distances, with both the outer and inner radius included.
        /// </summary>
        public void Ring(int cx, int cy, int outer, int inner, byte r, byte g, byte b, byte a)
        {
            for (int y = cy - outer; y <= cy + outer; y++)
            for (int x = cx - outer; x <= cx + outer; x++)
            {
                int d = (x - cx) * (x - cx) + (y - cy) * (y - cy);
                if (d <= outer * outer && d >= inner * inner) Put(x, y, r, g, b, a);
            }
        }

        /// <summary>
        /// The right and bottom edges are excluded: 14, 20 to 50, 44 fills 36 by 24 pixels. Corners
        /// in the wrong order draw nothing.
        /// </summary>
        public void Rect(int x0, int y0, int x1, int y1, byte r, byte g, byte b)
        {
            for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) Put(x, y, r, g, b);
        }
    }
}
