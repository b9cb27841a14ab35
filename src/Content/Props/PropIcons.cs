/*
 * Turns an item id into a small square HUD sprite, drawn pixel by pixel on the CPU. Get checks the
 * cache, then picks one of two painters: DrawModel projects the parts of a known look onto the x/y
 * plane, and DrawShape paints a fixed figure chosen by name. Both go through Rect and Ellipse,
 * which overwrite pixels in one shared RGBA buffer, so paint order decides what stays visible. The
 * finished buffer becomes a sprite that is kept under the id as given.
 */
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Content.Props;

/// <summary>
/// The flat HUD icons of the props table: each prop with a model is drawn from its parts seen from the front;
/// the rest (keys, cash, coins, cards, parts) get a simple shape of their own. 64×64, made once per id.
/// </summary>
public static class PropIcons
{
    public const int SIZE = 64;

    private static readonly Dictionary<string, UiSprite?> s_cache = new(StringComparer.OrdinalIgnoreCase);

    public static UiSprite? Get(string id)
    {
        // A stored null counts as a hit too, so an id that gave no sprite is not tried again.
        if (s_cache.TryGetValue(id, out var s)) return s;
        var px = new byte[SIZE * SIZE * 4];
        string name = id.StartsWith("ico_", StringComparison.OrdinalIgnoreCase) ? id[4..] : id;
        // Yields the spelling used in Looks, because PropModels matches its names
        // case-sensitively; "ico_box3" becomes "box3" and then "Box".
        var look = PropModels.Looks.FirstOrDefault(l => string.Equals(l, name, StringComparison.OrdinalIgnoreCase)
            || (l == "Box" && name.StartsWith("box", StringComparison.OrdinalIgnoreCase)));
        if (look is not null) DrawModel(px, look);
        else DrawShape(px, name.ToLowerInvariant());
        s = UiSprite.FromPixels(id, SIZE, SIZE, px);
        s_cache[id] = s;
        return s;
    }

    private static void DrawModel(byte[] px, string look)
    {
        // Listed once because it is walked several times; Min and Max throw if a look has no
        // parts.
        var parts = PropModels.FrontView(look).ToList();
        float minX = parts.Min(p => p.center.X - p.size.X / 2), maxX = parts.Max(p => p.center.X + p.size.X / 2);
        float minY = parts.Min(p => p.center.Y - p.size.Y / 2), maxY = parts.Max(p => p.center.Y + p.size.Y / 2);
        // One scale for both axes keeps proportions and leaves 5 pixels at each end of the longer
        // side. Bread, 0.28 by 0.16, gets 54 / 0.28 ≈ 193, so about 54 by 31 pixels.
        float scale = (SIZE - 10) / MathF.Max(maxX - minX, maxY - minY);
        // Model y grows upwards but pixel rows grow downwards, hence the plus here and the minus
        // for cy.
        float ox = SIZE / 2f - (minX + maxX) / 2f * scale, oy = SIZE / 2f + (minY + maxY) / 2f * scale;
        // Farther parts first, so the front ones cover them.
        foreach (var p in parts.OrderByDescending(p => p.center.Z))
        {
            float cx = ox + p.center.X * scale, cy = oy - p.center.Y * scale;
            float hx = MathF.Max(1f, p.size.X * scale / 2f), hy = MathF.Max(1f, p.size.Y * scale / 2f);
            if (p.round) Ellipse(px, cx, cy, hx, hy, p.colour);
            else Rect(px, cx - hx, cy - hy, cx + hx, cy + hy, p.colour);
        }
    }

    /// <summary>
    /// Expects a lower-case name. The first match wins, so "keycard" draws a key.
    /// </summary>
    private static void DrawShape(byte[] px, string name)
    {
        var gold = new Color(0.98f, 0.80f, 0.20f);
        if (name.StartsWith("key"))
        {
            Ellipse(px, 20, 32, 12, 12, gold);
            // Alpha 0 replaces the gold and so punches the hole; it must follow the disc.
            Ellipse(px, 20, 32, 5, 5, new Color(0, 0, 0, 0));
            Rect(px, 30, 29, 58, 35, gold);
            Rect(px, 48, 35, 52, 44, gold);
            Rect(px, 54, 35, 58, 41, gold);
        }
        else if (name.StartsWith("coin"))
        {
            Ellipse(px, 32, 32, 26, 26, gold);
            Ellipse(px, 32, 32, 19, 19, new Color(0.90f, 0.68f, 0.12f));
        }
        else if (name.StartsWith("cash"))
        {
            Rect(px, 4, 16, 60, 48, new Color(0.35f, 0.65f, 0.35f));
            Ellipse(px, 32, 32, 9, 9, new Color(0.75f, 0.90f, 0.70f));
        }
        else if (name.Contains("card"))
        {
            Rect(px, 6, 14, 58, 50, new Color(0.20f, 0.45f, 0.85f));
            Rect(px, 6, 22, 58, 28, Color.Black);
        }
        else if (name.StartsWith("wheel") || name.StartsWith("spoiler") || name.StartsWith("kit"))
        {
            Ellipse(px, 32, 32, 26, 26, new Color(0.12f, 0.12f, 0.13f));
            Ellipse(px, 32, 32, 13, 13, new Color(0.75f, 0.77f, 0.80f));
        }
        else
        {
            Rect(px, 10, 10, 54, 54, new Color(0.55f, 0.57f, 0.60f));
            Rect(px, 18, 18, 46, 46, new Color(0.75f, 0.77f, 0.80f));
        }
    }

    private static void Rect(byte[] px, float x0, float y0, float x1, float y1, Color c)
    {
        // Rounds outwards and clips to the image: 10.2 to 12.1 fills pixels 10, 11 and 12.
        for (int y = Math.Max(0, (int)y0); y < Math.Min(SIZE, (int)MathF.Ceiling(y1)); y++)
            for (int x = Math.Max(0, (int)x0); x < Math.Min(SIZE, (int)MathF.Ceiling(x1)); x++) Set(px, x, y, c);
    }

    private static void Ellipse(byte[] px, float cx, float cy, float rx, float ry, Color c)
    {
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
            {
                // Tests pixel centres; the radii must not be zero.
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                if (dx * dx + dy * dy <= 1f) Set(px, x, y, c);
            }
    }

    private static void Set(byte[] px, int x, int y, Color c)
    {
        int i = (y * SIZE + x) * 4;
        // Clamped first, since a cast to byte would not saturate.
        px[i] = (byte)(MathUtil.Clamp01(c.r) * 255);
        px[i + 1] = (byte)(MathUtil.Clamp01(c.g) * 255);
        px[i + 2] = (byte)(MathUtil.Clamp01(c.b) * 255);
        px[i + 3] = (byte)(MathUtil.Clamp01(c.a) * 255);
    }
}
