/*
 * Stores a colour as four bytes and converts implicitly to and from the float Color.
 */
namespace Roamtown.Platform;

public record struct Color32
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// NaN is tested first because it would pass through Clamp01 unchanged. 0.5 scales to 127.5 and
    /// rounds to 128.
    /// </summary>
    static byte ToByte(float v) =>
        float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(MathUtil.Clamp01(v) * 255f, MidpointRounding.AwayFromZero);
}
