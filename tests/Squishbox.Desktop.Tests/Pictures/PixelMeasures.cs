using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Pictures;

/// <summary>Measures of screenshots that several picture tests share (colours 0..1, pixels from the bottom left).</summary>
public static class PixelMeasures
{
    /// <summary>The mean difference of two colours' channels.</summary>
    public static float Difference(Color a, Color b) => (MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b)) / 3f;

    /// <summary>The mean <see cref="Difference"/> of two pictures over a rectangle, every other pixel each way.</summary>
    public static float MeanDifference(Texture a, Texture b, int x0, int x1, int y0, int y1)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        float sum = 0;
        int n = 0;
        for (int x = x0; x < x1; x += 2)
        {
            for (int y = y0; y < y1; y += 2)
            {
                sum += Difference(a.GetPixel(x, y), b.GetPixel(x, y));
                n++;
            }
        }

        return sum / n;
    }

    /// <summary>A colour's brightness: the mean of its channels.</summary>
    public static float Luma(Color c) => (c.r + c.g + c.b) / 3f;

    /// <summary>The game's pink of buttons and switches that are on.</summary>
    public static bool Pinkish(Color c) => c.r > 0.85f && c.g < 0.65f && c.b > 0.45f && c.b < 0.8f;

    /// <summary>How far a colour is from grey: its largest channel less its smallest.</summary>
    public static float Colourfulness(Color c) => MathF.Max(c.r, MathF.Max(c.g, c.b)) - MathF.Min(c.r, MathF.Min(c.g, c.b));
}
