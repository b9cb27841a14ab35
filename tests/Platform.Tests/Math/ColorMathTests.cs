/*
 * Covers colour conversion and arithmetic: hex text, hue-saturation-value, packed bytes and
 * blending. The hex and byte tests go there and back, so reading and writing must agree with each
 * other as well as with the table. Clamping is checked where it happens, in the byte conversion
 * and in Lerp, while plain multiplication is expected to go past 1.
 */
namespace Roamtown.Platform.Tests;

public class ColorMathTests
{
    [Theory]
    [InlineData("FF8000CC", "FF8000CC")]
    [InlineData("#00000000", "00000000")]
    [InlineData("12ab34", "12AB34FF")]
    [InlineData(" #7F7F7F ", "7F7F7FFF")]
    public void Hex_parses_and_writes_back(string text, string expectedHex)
    {
        Assert.True(Color.TryParseHex(text, out Color color));
        // The written form is upper case, without '#', and carries alpha: "12ab34" comes back as
        // "12AB34FF" because six digits mean opaque.
        Assert.Equal(expectedHex, color.ToHexRgba());
        Assert.True(Color.TryParseHex(color.ToHexRgba(), out Color again));
        Assert.Equal(color, again);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("1234567")]
    [InlineData("GG0000")]
    [InlineData("+12345")]
    [InlineData("#FF00FF00FF")]
    public void Hex_rejects_malformed_text(string? text)
    {
        Assert.False(Color.TryParseHex(text, out Color color));
        // A failed parse must leave the default colour, not the channels read before the bad
        // digit.
        Assert.Equal(default, color);
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f / 6f, 1f, 1f, 1f, 1f, 0f)]
    [InlineData(1f / 3f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(0.5f, 1f, 1f, 0f, 1f, 1f)]
    [InlineData(2f / 3f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(5f / 6f, 1f, 1f, 1f, 0f, 1f)]
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(0.3f, 0f, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 0.5f, 1f, 1f, 0.5f, 0.5f)]
    public void HsvToRgb_hits_primaries_and_grays(float h, float s, float v, float r, float g, float b)
    {
        Color c = Color.HsvToRgb(h, s, v);

        // Sixths of a turn are not exact in float, so the test allows a squared distance of 1e-8,
        // which is a distance of 1e-4.
        Assert.True(Color.SqrDistance(new Color(r, g, b), c) < 1e-8f, $"got {c}");
    }

    [Fact]
    public void Color32_round_trips_every_byte_exactly()
    {
        for (int i = 0; i < 256; i++)
        {
            // Green runs backwards and alpha at half pace, so swapping either with red would show.
            var c32 = new Color32((byte)i, (byte)(255 - i), (byte)i, (byte)(i / 2));
            Color32 back = (Color)c32;
            Assert.Equal(c32, back);
        }
    }

    [Fact]
    public void Color32_rounds_and_clamps()
    {
        // 0.5 · 255 = 127.5 rounds up to 128, 2 and -1 clamp to the ends, and NaN becomes 0.
        Color32 c = new Color(0.5f, 2f, -1f, float.NaN);

        Assert.Equal(new Color32(128, 255, 0, 0), c);
    }

    [Fact]
    public void Arithmetic_and_lerp_clamp()
    {
        Color c = new(0.2f, 0.4f, 0.6f, 0.8f);

        // Scaling keeps blue at 1.2 and alpha at 1.6; clamping here would lose brightness above 1.
        Assert.Equal(new Color(0.4f, 0.8f, 1.2f, 1.6f), c * 2f);
        Assert.Equal(c * 2f, 2f * c);
        Assert.Equal(new Color(0.2f, 0.2f, 0.3f, 0.8f), c * new Color(1f, 0.5f, 0.5f, 1f));
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), c.WithAlpha(0.25f));
        Assert.Equal(0f, Color.SqrDistance(c + c - c, c), 6);
    }
}
