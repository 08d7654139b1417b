/*
 * Compares single pixels and pixel counts in two screenshots with positions worked out from the
 * scene's geometry. The PictureScene fixture runs the game once and holds both pictures, one from
 * before and one from after the script's colour and blend-shape changes. Tests reach them through
 * Before and After, which pass through Ran so that a failed run is reported with the game's own
 * errors. World points are turned into pixels by PictureScene.Project, and canvas units are halved
 * by hand.
 */
using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Pictures;

/// <summary>What the real window draws (under Xvfb with Mesa's software renderer), read back from its screenshots.</summary>
public class PictureTests : IClassFixture<PictureScene>
{
    private static readonly Vec3 SphereCentre = new(0, 0.35f, 0);
    private const float SphereRadius = 0.45f;
    private static readonly Vec3 BlobCentre = new(0, -0.5f, 0);

    private readonly PictureScene scene;

    public PictureTests(PictureScene scene) => this.scene = scene;

    private Texture Before => Ran(scene.Before);

    private Texture After => Ran(scene.After);

    [WindowFact]
    public void The_lit_sphere_is_where_the_camera_sees_it()
    {
        (float cx, float cy, float ppu) = PictureScene.Project(SphereCentre);
        // About 198 px, from 0.45 units at roughly 440 px per unit; the centre lies near (270,
        // 634).
        float r = SphereRadius * ppu;
        Color centre = Before.GetPixel((int)cx, (int)cy);
        Assert.False(PictureScene.IsBackground(Before, (int)cx, (int)cy));
        Assert.True(centre.r > centre.b + 0.1f && centre.r > centre.g, $"peach expected at the centre, got {centre}");

        // Inside the outline it is the toy; a little outside, the background.
        foreach ((float dx, float dy) in new[] { (1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f) })
        {
            Assert.False(PictureScene.IsBackground(Before, (int)(cx + dx * r * 0.85f), (int)(cy + dy * r * 0.85f)));
            // The point above is left out because it lands on the title panel: 634 + 1.12 × 198 is
            // about y 855, and the panel covers y 845 to 930.
            if (dy <= 0)
            {
                Assert.True(PictureScene.IsBackground(Before, (int)(cx + dx * r * 1.12f), (int)(cy + dy * r * 1.12f)));
            }
        }

        // Lit from the upper left: that side is brighter than the lower right.
        Color upperLeft = Before.GetPixel((int)(cx - r * 0.45f), (int)(cy + r * 0.45f));
        Color lowerRight = Before.GetPixel((int)(cx + r * 0.45f), (int)(cy - r * 0.45f));
        // Both samples lie about 0.64 of the radius from the centre, well inside the outline, so
        // the background cannot affect the comparison.
        Assert.True(Luma(upperLeft) > Luma(lowerRight) + 0.05f, $"{upperLeft} vs {lowerRight}");
    }

    [WindowFact]
    public void A_material_colour_change_shows_in_the_pixels()
    {
        (float cx, float cy, _) = PictureScene.Project(SphereCentre);
        Color before = Before.GetPixel((int)cx, (int)cy);
        Color after = After.GetPixel((int)cx, (int)cy);
        Assert.True(before.r > before.g, $"peach before: {before}");
        Assert.True(after.g > after.r + 0.1f, $"mint after: {after}");
    }

    [WindowFact]
    public void A_blend_shape_at_100_widens_the_silhouette()
    {
        (float cx, float cy, _) = PictureScene.Project(BlobCentre);
        int before = SolidRun(Before, (int)cx, (int)cy);
        int after = SolidRun(After, (int)cx, (int)cy);
        // The lower limit catches a blob that is missing at its centre, since SolidRun counts the
        // starting pixel untested. The upper one leaves room to grow: 260 × 1.5 = 390 still fits
        // in 540.
        Assert.InRange(before, 50, 260);
        Assert.True(after > before * 1.5f, $"width {before} px before, {after} px after");
    }

    [WindowFact]
    public void A_bar_filled_half_way_covers_the_left_half_of_its_rectangle()
    {
        // The bar: 800 × 80 canvas units, 120 above the bottom, centred; half a pixel per unit at 540 × 960.
        const int left = 70, right = 470, y = 80;
        int covered = 0;
        for (int x = left; x < right; x++)
        {
            Color c = Before.GetPixel(x, y);
            bool accent = MathF.Abs(c.r - 1f) < 0.05f && MathF.Abs(c.g - 0.435f) < 0.06f && MathF.Abs(c.b - 0.62f) < 0.06f;
            covered += accent ? 1 : 0;
            // The fill should end 200 px from the left. Pixels within about 5 px of that edge, and
            // 2 px at the bar's ends, are not judged one by one, but they still enter the count,
            // which may be off by 2.
            if (x > left + 2 && x < left + 195)
            {
                Assert.True(accent, $"x {x} should be filled: {c}");
            }
            else if (x > left + 205 && x < right - 2)
            {
                Assert.True(PictureScene.IsBackground(Before, x, y), $"x {x} should be empty: {c}");
            }
        }

        Assert.InRange(covered, 198, 202);
    }

    [WindowFact]
    public void The_label_is_drawn_in_dark_text_on_its_white_panel()
    {
        // The title panel: 760 × 170 units, 60 below the top, centred.
        int ink = 0, panel = 0;
        // The scan stays 5 px inside the panel, which covers x 80 to 460 and y 845 to 930, so its
        // border is not counted. Blended pixels at the letters' edges may count as neither ink nor
        // panel.
        for (int y = PictureScene.Height - 110; y < PictureScene.Height - 35; y++)
        {
            for (int x = 85; x < 455; x++)
            {
                Color c = Before.GetPixel(x, y);
                ink += Luma(c) < 0.45f ? 1 : 0;
                panel += c.r > 0.95f && c.g > 0.95f && c.b > 0.95f ? 1 : 0;
            }
        }

        Assert.True(ink > 1500, $"{ink} dark pixels of text");
        Assert.True(panel > 10000, $"{panel} white panel pixels");
    }

    private Texture Ran(Texture? t)
    {
        // The exit code comes first, so a crash is not reported as a missing screenshot.
        Assert.True(scene.Code == 0, $"the game exited with {scene.Code}: {scene.Errors}");
        return t ?? throw new Xunit.Sdk.XunitException("no screenshot was saved: " + scene.Errors);
    }

    /// <summary>Length of the run of non-background pixels through a point along its row.</summary>
    private static int SolidRun(Texture t, int x, int y)
    {
        int a = x, b = x;
        // Stops at the picture's edge, so a shape touching it is measured only as far as it is
        // visible. Solid pixels 100 to 150 give 51.
        while (a > 0 && !PictureScene.IsBackground(t, a - 1, y))
        {
            a--;
        }

        while (b < t.width - 1 && !PictureScene.IsBackground(t, b + 1, y))
        {
            b++;
        }

        return b - a + 1;
    }

    /// <summary>
    /// Rec. 709 weights, applied to the stored channel values as they are; they add up to 1, so
    /// white gives 1.
    /// </summary>
    private static float Luma(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
}
