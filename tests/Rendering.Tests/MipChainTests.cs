/*
 * Checks that MipChain.Build returns its levels back to back in one array, largest first, with
 * sizes halved down to 1 × 1.
 */
using Roamtown.Platform.Rendering;

namespace Roamtown.Platform.Rendering.Tests;

public class MipChainTests
{
    /// <summary>
    /// Halves round down but stop at 1: 5 × 3 gives 2 × 1 and then 1 × 1, so 15 + 2 + 1 pixels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(2, 2, 2, 5)]
    [InlineData(128, 128, 8, 21845)]
    [InlineData(5, 3, 3, 15 + 2 + 1)]
    [InlineData(1, 4, 3, 4 + 2 + 1)]
    public void Every_level_down_to_one_pixel_follows_level_0(int w, int h, int levels, int pixels)
    {
        Assert.Equal(levels, MipChain.LevelCount(w, h));
        var all = MipChain.Build(new byte[w * h * 2], w, h, 2);
        Assert.Equal(pixels * 2, all.Length);
    }

    [Fact]
    public void Each_level_averages_the_two_by_two_pixels_under_it_channel_by_channel()
    {
        // Gray-and-alpha, as a font atlas: the gray stays white, the alpha is averaged (rounded).
        byte[] level0 =
        [
            255, 0, 255, 100, 255, 10, 255, 10,
            255, 200, 255, 255, 255, 10, 255, 11,
        ];
        var all = MipChain.Build(level0, 4, 2, 2);
        Assert.Equal(level0, all[..16]);
        // Left alpha: (0 + 100 + 200 + 255) / 4 = 138.75, so 139; right: 41 / 4 = 10.25, so 10.
        // Their mean of 74.5 rounds up to 75 in the last level.
        Assert.Equal(new byte[] { 255, 139, 255, 10 }, all[16..20]);
        Assert.Equal(new byte[] { 255, 75 }, all[20..22]);
    }
}
