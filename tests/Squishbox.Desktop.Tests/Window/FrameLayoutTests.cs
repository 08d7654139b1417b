/*
 * Checks the arithmetic that places a 9:16 game frame inside a window of any shape, converts
 * points between the two, and picks the first window's size. Fit builds the layout that the
 * conversions then use.
 */
using Squishbox.Desktop.Window;
using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Window;

public class FrameLayoutTests
{
    /// <summary>
    /// For 1920 by 1080, 1080 * 9 / 16 = 607.5 becomes 608 wide, and (1920 - 608) / 2 leaves a bar
    /// of 656. For 5000 by 1 the bar of 2499.5 is cut to 2499.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]       // exactly 9:16
    [InlineData(1920, 1080, 656, 0, 608, 1080)]  // landscape: bars left and right
    [InlineData(540, 2000, 0, 520, 540, 960)]    // very tall: bars above and below
    [InlineData(5000, 1, 2499, 0, 1, 1)]         // extreme shapes still give a frame
    [InlineData(1, 5000, 0, 2499, 1, 2)]
    [InlineData(0, 0, 0, 0, 1, 1)]               // minimised
    public void Fits_the_largest_centred_nine_by_sixteen_frame(int ww, int wh, int x, int y, int w, int h)
    {
        FrameLayout f = FrameLayout.Fit(ww, wh);
        Assert.Equal((x, y, w, h), (f.X, f.Y, f.Width, f.Height));
        // A minimised window has size zero, yet the frame keeps at least one pixel each way.
        Assert.InRange(f.Width, 1, Math.Max(1, ww));
        Assert.InRange(f.Height, 1, Math.Max(1, wh));
    }

    [Fact]
    public void Window_points_become_frame_pixels_from_the_bottom_left()
    {
        FrameLayout f = FrameLayout.Fit(1920, 1080);
        // Window y runs down and frame y runs up, so the frame's top left corner becomes (0,
        // 1080).
        Assert.Equal(new Vec2(0, 1080), f.WindowToFrame(656, 0));
        Assert.Equal(new Vec2(608, 0), f.WindowToFrame(656 + 608, 1080));
        // Here x is 700 - 656 = 44 and y is 1080 - 300 = 780.
        Vec2 p = f.WindowToFrame(700, 300);
        Assert.Equal(new Vec2(700, 300), f.FrameToWindow(p));
        Assert.False(f.Contains(100, 300));
        Assert.True(f.Contains(700, 300));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    [InlineData(3840, 2160)]
    [InlineData(800, 600)]
    public void The_first_window_is_portrait_and_fits_the_display(int dw, int dh)
    {
        (int w, int h) = FrameLayout.InitialWindow(dw, dh);
        Assert.True(w <= dw && h <= dh);
        Assert.Equal(9f / 16f, w / (float)h, 2);
    }
}
