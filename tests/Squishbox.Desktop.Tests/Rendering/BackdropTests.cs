using Squishbox.Desktop.Rendering;
using Squishbox.Desktop.Window;
using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Rendering;

/// <summary>The letterbox bars carry the scene's gradient, a shade deeper, row for row with the frame.</summary>
public sealed class BackdropTests
{
    private static float Distance(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);

    [Theory]
    [InlineData(1600, 900)]  // a wide window: bars left and right
    [InlineData(540, 1400)]  // a tall one: bars above and below
    public void Bars_follow_the_frames_gradient_from_its_top_colour_to_its_bottom_one(int width, int height)
    {
        FrameLayout layout = FrameLayout.Fit(width, height);
        (Color top, Color bottom) = Backdrop.For(1);
        Color atTop = Backdrop.BarColorAt(layout, layout.Y, top, bottom);
        Color atBottom = Backdrop.BarColorAt(layout, layout.Y + layout.Height, top, bottom);
        Color middle = Backdrop.BarColorAt(layout, layout.Y + layout.Height / 2f, top, bottom);

        // A shade of the gradient: close to its colours, a little deeper, never the old flat purple.
        Assert.InRange(Distance(atTop, top), 0.02f, 0.25f);
        Assert.InRange(Distance(atBottom, bottom), 0.02f, 0.25f);
        Assert.True(atTop.r + atTop.g + atTop.b < top.r + top.g + top.b);
        Assert.True(Distance(middle, Color.Lerp(atTop, atBottom, 0.5f)) < 0.01f);
        Assert.True(atTop.r > atBottom.r && atBottom.b > atTop.b, "pink above, blue below, as the scene");

        // Beyond the frame (the bars above and below it) they hold the end colours.
        Assert.Equal(atTop, Backdrop.BarColorAt(layout, 0, top, bottom));
        Assert.Equal(atBottom, Backdrop.BarColorAt(layout, height, top, bottom));
    }
}
