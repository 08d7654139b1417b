/*
 * Pins down the layout and rounding of MipChain.Build: four bytes a pixel, with the levels stored
 * one after another from the full picture down to 1 × 1.
 */
using Squishbox.Desktop.Rendering;

namespace Squishbox.Desktop.Tests.Rendering;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(2048, 1024, 12)]
    [InlineData(192, 192, 8)]
    [InlineData(512, 64, 10)]
    [InlineData(3, 1, 2)]
    public void EveryLevelDownToOnePixelIsThere(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        int bytes = 0;
        // Each side halves, rounding down, but stops at 1: 512 × 64 is 8 × 1 after six steps and 1
        // × 1 after nine, so ten levels.
        for (int w = width, h = height, l = 0; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            bytes += w * h * 4;
        }

        Assert.Equal(bytes, MipChain.Build(new byte[width * height * 4], width, height).Length);
    }

    [Fact]
    public void EachLevelIsTheRoundedBoxAverageOfTheOneAbove()
    {
        // 4 × 2: two 2 × 2 blocks, then their average.
        byte[] picture =
        [
            0, 10, 255, 255,   4, 10, 255, 255,   100, 0, 0, 0,   100, 0, 0, 0,
            0, 10, 255, 255,   5, 11, 254, 255,   100, 0, 0, 0,   101, 0, 0, 2,
        ];
        byte[] chain = MipChain.Build(picture, 4, 2);
        Assert.Equal(picture, chain[..32]);
        // The first channel is (0 + 4 + 0 + 5) / 4 = 2.25, stored as 2; the last is 2 / 4 = 0.5,
        // stored as 1, so halves round up.
        Assert.Equal([2, 10, 255, 255, 100, 0, 0, 1], chain[32..40]);
        Assert.Equal([51, 5, 128, 128], chain[40..44]);
    }

    [Fact]
    public void AnOddSideRepeatsItsLastPixel()
    {
        byte[] chain = MipChain.Build([10, 10, 10, 10, 20, 20, 20, 20, 90, 90, 90, 90], 3, 1);
        // Width 3 halves to 1, so the block covers only 10 and 20, with the single row repeated
        // below; the 90 does not count.
        Assert.Equal([15, 15, 15, 15], chain[12..16]);
    }

    [Fact]
    public void APictureTooSmallForItsSizeIsRefused()
        => Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2));
}
