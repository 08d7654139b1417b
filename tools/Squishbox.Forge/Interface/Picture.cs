using System.Numerics;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Interface;

/// <summary>
/// A transparent canvas that shapes are painted onto by signed distance, one layer over the other, with a one-pixel
/// anti-aliased edge. Colours are straight-alpha sRGB.
/// </summary>
public sealed class Picture
{
    public Picture(int width, int height) => Canvas = new Canvas(width, height, Vector4.Zero);

    public Canvas Canvas { get; }

    public int Width => Canvas.Width;

    public int Height => Canvas.Height;

    /// <summary>Paints a shape in one colour; <paramref name="softness"/> widens the edge (pixels) for glows and shadows.</summary>
    public void Fill(Func<Vector2, float> distance, Vector4 colour, float softness = 0) =>
        Fill(distance, _ => colour, softness);

    /// <summary>Paints a shape whose colour varies with the pixel position (gradients).</summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Vector4> colourAt, float softness = 0)
    {
        float edge = 0.75f + softness;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = distance(p);
                float cover = Math.Clamp(0.5f - d / (2 * edge), 0, 1);
                if (softness > 0)
                {
                    cover = cover * cover * (3 - 2 * cover);
                }

                if (cover <= 0)
                {
                    continue;
                }

                Vector4 c = colourAt(p);
                Over(ref Canvas[x, y], c, c.W * cover);
            }
        }
    }

    public byte[] ToPng() => Canvas.ToPng(withAlpha: true);

    // Straight-alpha "over".
    private static void Over(ref Vector4 dst, Vector4 src, float a)
    {
        float outA = a + dst.W * (1 - a);
        if (outA <= 0)
        {
            return;
        }

        Vector3 rgb = (new Vector3(src.X, src.Y, src.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - a)) / outA;
        dst = new Vector4(rgb, outA);
    }
}
