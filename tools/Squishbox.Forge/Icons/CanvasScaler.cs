/*
 * Resamples and composites canvases whose pixels hold sRGB colour with separate alpha. Both paths
 * convert to linear light, weight colour by alpha, combine, then divide the alpha out and convert
 * back. Shrink returns a new canvas, while DrawOver changes its bottom canvas in place, so a
 * caller that shrinks a picture before placing it must do so in that order.
 */
using System.Numerics;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Icons;

/// <summary>Shrinking and stacking pictures: area-weighted, in linear light with premultiplied alpha, so small icons stay clean.</summary>
public static class CanvasScaler
{
    /// <summary>A square picture shrunk to <paramref name="size"/> pixels: each pixel the average of the source area it covers.</summary>
    public static Canvas Shrink(Canvas source, int size)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        var result = new Canvas(size, size, Vector4.Zero);
        // The two axes scale separately, so a source that isn't square comes out squashed. From
        // 512 to 48 pixels the step is 10.667.
        float sx = source.Width / (float)size, sy = source.Height / (float)size;
        for (int y = 0; y < size; y++)
        {
            float y0 = y * sy, y1 = y0 + sy;
            for (int x = 0; x < size; x++)
            {
                float x0 = x * sx, x1 = x0 + sx;
                Vector4 sum = Vector4.Zero;
                float area = 0;
                // Rounding can push the last span past the edge, hence the clamp to the source
                // size.
                for (int v = (int)y0; v < Math.Min(source.Height, (int)MathF.Ceiling(y1)); v++)
                {
                    float wy = MathF.Min(y1, v + 1) - MathF.Max(y0, v);
                    for (int u = (int)x0; u < Math.Min(source.Width, (int)MathF.Ceiling(x1)); u++)
                    {
                        // Partly covered pixels count by their overlap: with a step of 10.667,
                        // output column 1 spans 10.667 to 21.333, so columns 10 and 21 weigh 0.333
                        // and those between weigh 1.
                        float w = wy * (MathF.Min(x1, u + 1) - MathF.Max(x0, u));
                        Vector4 c = source[u, v];
                        Vector4 lin = Srgb.ToLinear(c);
                        // Weighting colour by alpha keeps the hidden colour of transparent pixels
                        // from bleeding into edges.
                        sum += new Vector4(lin.X * c.W, lin.Y * c.W, lin.Z * c.W, c.W) * w;
                        area += w;
                    }
                }

                result[x, y] = FromPremultiplied(sum / area);
            }
        }

        return result;
    }

    /// <summary>Draws <paramref name="top"/> over <paramref name="bottom"/>, centred and moved by (dx, dy) pixels (y down).</summary>
    public static void DrawOver(Canvas bottom, Canvas top, int dx, int dy)
    {
        ArgumentNullException.ThrowIfNull(bottom);
        ArgumentNullException.ThrowIfNull(top);
        // A 501-pixel top on a 512-pixel bottom with dy -17 gives oy = 5 - 17 = -12, so its first
        // 12 rows are clipped below.
        int ox = (bottom.Width - top.Width) / 2 + dx, oy = (bottom.Height - top.Height) / 2 + dy;
        for (int y = 0; y < top.Height; y++)
        {
            int by = y + oy;
            if (by < 0 || by >= bottom.Height)
            {
                continue;
            }

            for (int x = 0; x < top.Width; x++)
            {
                int bx = x + ox;
                if (bx < 0 || bx >= bottom.Width)
                {
                    continue;
                }

                Vector4 t = top[x, y];
                if (t.W <= 0)
                {
                    continue;
                }

                bottom[bx, by] = Over(bottom[bx, by], t);
            }
        }
    }

    private static Vector4 Over(Vector4 dst, Vector4 src)
    {
        // The bottom shows only through what the top leaves open: two alphas of 0.5 give 0.75.
        float a = src.W + dst.W * (1 - src.W);
        if (a <= 0)
        {
            return Vector4.Zero;
        }

        Vector4 s = Srgb.ToLinear(src), d = Srgb.ToLinear(dst);
        Vector3 rgb = (new Vector3(s.X, s.Y, s.Z) * src.W + new Vector3(d.X, d.Y, d.Z) * dst.W * (1 - src.W)) / a;
        return new Vector4(Srgb.FromLinear(rgb.X), Srgb.FromLinear(rgb.Y), Srgb.FromLinear(rgb.Z), a);
    }

    private static Vector4 FromPremultiplied(Vector4 p)
    {
        // An empty pixel has no colour to recover, and dividing by its alpha would give NaN.
        if (p.W <= 0)
        {
            return Vector4.Zero;
        }

        return new Vector4(Srgb.FromLinear(p.X / p.W), Srgb.FromLinear(p.Y / p.W), Srgb.FromLinear(p.Z / p.W), p.W);
    }
}
