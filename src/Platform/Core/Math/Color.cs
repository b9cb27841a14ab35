/*
 * Holds a colour as four floats and provides blending, HSV conversion, hex text and componentwise
 * arithmetic. The constructor and operators do not clamp, so channels may leave 0..1 in the middle
 * of a calculation. Hex text passes through Color32 in both directions, and converting to it is
 * what limits and rounds each channel.
 */
using System.Globalization;
using System.Numerics;

namespace Roamtown.Platform;

public record struct Color
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 1f, 0f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public readonly Vector4 ToVector4() => new(r, g, b, a);

    public static Color Lerp(Color from, Color to, float t)
    {
        t = MathUtil.Clamp01(t);
        return new Color(
            from.r + (to.r - from.r) * t,
            from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t,
            from.a + (to.a - from.a) * t);
    }

    /// <summary>
    /// Alpha counts like the other channels: White to Black is 3, White to Clear is 4.
    /// </summary>
    public static float SqrDistance(Color x, Color y)
    {
        float dr = x.r - y.r, dg = x.g - y.g, db = x.b - y.b, da = x.a - y.a;
        return dr * dr + dg * dg + db * db + da * da;
    }

    // Hue wraps, so 1 is red again; saturation and value are clamped.
    public static Color HsvToRgb(float h, float s, float v)
    {
        s = MathUtil.Clamp01(s);
        v = MathUtil.Clamp01(v);
        float h6 = MathUtil.Repeat(h, 1f) * 6f;
        // Repeat can round a tiny negative hue up to exactly 1, making h6 equal 6; the remainder
        // folds that back to sector 0.
        int sector = (int)MathF.Floor(h6) % 6;
        float f = h6 - MathF.Floor(h6);
        // p is the lowest channel, q falls and t rises across the sector. Hue 0.25 at full s and v
        // gives sector 1, f 0.5 and the colour (0.5, 1, 0).
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    public readonly string ToHexRgba()
    {
        // The implicit conversion clamps and rounds, so Gray prints as 808080FF.
        Color32 c = this;
        return string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}");
    }

    public static bool TryParseHex(string? text, out Color color)
    {
        // On failure the caller receives all four channels at zero, alpha included.
        color = default;
        if (text is null) return false;
        ReadOnlySpan<char> s = text.AsSpan().Trim();
        if (s.StartsWith('#')) s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value)) return false;
        // Six digits carry no alpha, so the shift makes room for an opaque one: FF8000 becomes
        // FF8000FF.
        if (s.Length == 6) value = value << 8 | 0xFF;
        color = new Color32((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    /// <summary>
    /// Alpha is scaled too; follow with WithAlpha to keep the old opacity.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);
    public static Color operator *(float k, Color c) => c * k;
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
}
