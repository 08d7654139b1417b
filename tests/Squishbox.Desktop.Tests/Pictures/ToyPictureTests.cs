/*
 * Judges the pictures that the shared ToyPictures fixture took, with one theory case per model
 * file. One test counts the pixels that are not background to see that the toy is large enough and
 * clear of the edges; the other compares its mean brightness with the light on and off. Both rely
 * on PictureScene.IsBackground to tell the toy from what is behind it.
 */
using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Pictures;

/// <summary>Every toy drawn whole and lit through the real window (pictures from <see cref="ToyPictures"/>).</summary>
public sealed class ToyPictureTests : IClassFixture<ToyPictures>
{
    private const int Margin = 3;

    private readonly ToyPictures pictures;

    public ToyPictureTests(ToyPictures pictures) => this.pictures = pictures;

    [WindowTheory]
    [MemberData(nameof(ToyPictures.Toys), MemberType = typeof(ToyPictures))]
    public void The_toy_fills_a_good_share_of_the_frame_and_is_not_cut_off(string file)
    {
        Texture t = pictures.Picture(file);
        int toy = 0;
        for (int y = 0; y < t.height; y++)
        {
            for (int x = 0; x < t.width; x++)
            {
                bool edge = x < Margin || y < Margin || x >= t.width - Margin || y >= t.height - Margin;
                bool background = PictureScene.IsBackground(t, x, y);
                Assert.True(!edge || background, $"{file}: the toy touches the frame's edge at ({x}, {y})");
                toy += background ? 0 : 1;
            }
        }

        float share = toy / (float)(t.width * t.height);
        // In a 540 × 960 picture of 518400 pixels, the toy must cover between 62208 and 311040.
        Assert.InRange(share, 0.12f, 0.6f);
    }

    [WindowTheory]
    [MemberData(nameof(ToyPictures.Toys), MemberType = typeof(ToyPictures))]
    public void The_light_brightens_the_toy(string file)
    {
        Texture lit = pictures.Picture(file);
        Texture dark = pictures.Picture(file, lit: false);
        // The lit picture is the mask for both means, so they cover the same pixels and differ
        // only by the light.
        float litLuma = MeanLuma(lit, lit), darkLuma = MeanLuma(dark, lit);
        Assert.True(litLuma > 0.3f, $"{file}: the lit toy is dark ({litLuma})");
        Assert.True(litLuma > darkLuma + 0.1f, $"{file}: {litLuma} lit, {darkLuma} with the light out");
    }

    /// <summary>Mean brightness of a picture over the pixels where <paramref name="mask"/> shows the toy.</summary>
    private static float MeanLuma(Texture t, Texture mask)
    {
        float sum = 0;
        int n = 0;
        for (int y = 0; y < t.height; y++)
        {
            for (int x = 0; x < t.width; x++)
            {
                if (!PictureScene.IsBackground(mask, x, y))
                {
                    Color c = t.GetPixel(x, y);
                    sum += 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
                    n++;
                }
            }
        }

        // With no toy pixels the mean is 0, not NaN, and the lit picture then fails the 0.3 floor.
        return n == 0 ? 0 : sum / n;
    }
}
