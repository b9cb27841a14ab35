/*
 * Draws small pictures into byte arrays and turns them into sprites on demand. Get is the entry
 * point: it looks in the cache, then chooses Car for an id in the car table or Flag for an id that
 * starts with "race_", and stores the result. Both drawing methods paint back to front on a Pixels
 * canvas, with y growing downwards, so later shapes cover earlier ones.
 */
using Roamtown.Content.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Content.Racing;

/// <summary>
/// The race panels' pictures, drawn in code: each allowed car side-on in its own paint, and the race icons (a
/// chequered flag on the race's colour).
/// </summary>
public static class RacePictures
{
    private const int W = 128, H = 80;
    /// <summary>
    /// Holds nulls as well, so an unknown id is looked up once and then answered from here.
    /// </summary>
    private static readonly Dictionary<string, UiSprite?> s_cache = new(StringComparer.Ordinal);

    /// <summary>The car picture ids of the race table and the colours they are drawn in.</summary>
    private static readonly Dictionary<string, (Color paint, bool bed, bool tractor, bool low)> s_cars = new(StringComparer.Ordinal)
    {
        ["car_hatchback"] = (CarModels.Hatchback.Paint, false, false, false),
        ["car_sedan"] = (CarModels.Sedan.Paint, false, false, false),
        ["car_pickup"] = (CarModels.Pickup.Paint, true, false, false),
        ["car_sports"] = (CarModels.Sports.Paint, false, false, true),
        ["car_project"] = (new Color(0.55f, 0.58f, 0.62f), false, false, true),
        ["car_tractor"] = (new Color(0.20f, 0.55f, 0.22f), false, true, false),
    };

    public static IReadOnlyCollection<string> CarIds => s_cars.Keys;

    /// <summary>The picture of an id of the race table; null (nothing shown) for an unknown one.</summary>
    public static UiSprite? Get(string? id)
    {
        // Must come before the cache lookup, because a dictionary throws on a null key.
        if (string.IsNullOrEmpty(id)) return null;
        // Held while drawing too, so two threads asking for the same id get one and the same
        // sprite.
        lock (s_cache)
        {
            if (s_cache.TryGetValue(id, out var s)) return s;
            // The car table goes first, then the prefix; an id such as "car_van" matches neither
            // and gives null.
            s = s_cars.TryGetValue(id, out var car) ? UiSprite.FromPixels(id, W, H, Car(car.paint, car.bed, car.tractor, car.low))
                : id.StartsWith("race_", StringComparison.Ordinal) ? UiSprite.FromPixels(id, W, H, Flag(id)) : null;
            s_cache[id] = s;
            return s;
        }
    }

    private static byte[] Car(Color paint, bool bed, bool tractor, bool low)
    {
        var c = new Pixels(W, H);
        c.Fill(0, 0, W, H, new Color(0.12f, 0.14f, 0.19f));
        var glass = new Color(0.55f, 0.72f, 0.85f);
        var tyre = new Color(0.06f, 0.06f, 0.07f);
        var rim = new Color(0.75f, 0.76f, 0.78f);
        // Returns early, so bed and low have no effect on a tractor.
        if (tractor)
        {
            c.Fill(18, 34, 86, 54, paint);
            c.Fill(58, 14, 88, 36, paint);
            c.Fill(62, 18, 84, 32, glass);
            c.Fill(24, 26, 28, 36, new Color(0.2f, 0.2f, 0.2f));
            c.Disc(80, 54, 18, tyre);
            c.Disc(80, 54, 8, rim);
            c.Disc(30, 58, 11, tyre);
            c.Disc(30, 58, 5, rim);
            return c.Data;
        }
        // A larger y is lower: the low roof at 30 leaves windows 6 pixels high, the normal one at
        // 24 leaves 12.
        int roof = low ? 30 : 24;
        c.Fill(10, 40, 118, 58, paint);
        if (bed)
        {
            // The cab reaches down to 42, two rows into the body that starts at 40, so no
            // background shows between them.
            c.Fill(64, roof, 98, 42, paint);
            c.Fill(68, roof + 4, 94, 40, glass);
            c.Fill(12, 36, 62, 42, paint);
        }
        else
        {
            c.Fill(32, roof, 92, 42, paint);
            c.Fill(36, roof + 4, 60, 40, glass);
            c.Fill(64, roof + 4, 88, 40, glass);
        }
        foreach (int x in new[] { 32, 96 })
        {
            c.Disc(x, 58, 11, tyre);
            c.Disc(x, 58, 5, rim);
        }
        return c.Data;
    }

    private static byte[] Flag(string id)
    {
        var c = new Pixels(W, H);
        // Derives a stable colour index from the id; string.GetHashCode differs between runs and
        // would change the colour. "race_1" hashes, after 32-bit wrapping, to 978945290, and the
        // remainder 2 picks the green. The 6 must match the length of backs.
        int h = (int)(id.Aggregate(7u, (a, ch) => a * 31u + ch) % 6);
        Color[] backs = [new(0.75f, 0.2f, 0.15f), new(0.15f, 0.45f, 0.75f), new(0.2f, 0.55f, 0.25f), new(0.55f, 0.2f, 0.6f), new(0.8f, 0.55f, 0.1f), new(0.25f, 0.3f, 0.4f)];
        c.Fill(0, 0, W, H, backs[h]);
        c.Fill(30, 10, 34, 72, Color.White);
        // Squares of 10 by 8 start at x = 34, the right edge of the pole.
        for (int y = 0; y < 4; y++)
        for (int x = 0; x < 6; x++)
            c.Fill(34 + x * 10, 12 + y * 8, 44 + x * 10, 20 + y * 8, (x + y) % 2 == 0 ? Color.White : new Color(0.05f, 0.05f, 0.05f));
        return c.Data;
    }

    private sealed class Pixels(int w, int h)
    {
        /// <summary>
        /// Four bytes per pixel (red, green, blue, alpha), row after row.
        /// </summary>
        public readonly byte[] Data = new byte[w * h * 4];

        /// <summary>
        /// The end coordinates are exclusive, and parts outside the canvas are cut off.
        /// </summary>
        public void Fill(int x0, int y0, int x1, int y1, Color color)
        {
            for (int y = Math.Max(0, y0); y < Math.Min(h, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(w, x1); x++) Put(x, y, color);
        }

        public void Disc(int cx, int cy, int radius, Color color)
        {
            for (int y = cy - radius; y <= cy + radius; y++)
            for (int x = cx - radius; x <= cx + radius; x++)
            {
                // Put doesn't check bounds: x = -1 would land in the row above.
                if (x < 0 || y < 0 || x >= w || y >= h) continue;
                int dx = x - cx, dy = y - cy;
                if (dx * dx + dy * dy <= radius * radius) Put(x, y, color);
            }
        }

        private void Put(int x, int y, Color color)
        {
            int i = (y * w + x) * 4;
            // Clamped first, then truncated: 0.5 becomes 127. The colour's own alpha is ignored.
            Data[i] = (byte)(Math.Clamp(color.r, 0f, 1f) * 255f);
            Data[i + 1] = (byte)(Math.Clamp(color.g, 0f, 1f) * 255f);
            Data[i + 2] = (byte)(Math.Clamp(color.b, 0f, 1f) * 255f);
            Data[i + 3] = 255;
        }
    }
}
