namespace Squishbox.Engine.Assets;

/// <summary>
/// One halving of an RGBA picture, as the GPU's own mipmap generation makes each level: every pixel the 2 × 2 box
/// average of the four above it, rounded to nearest, the last row or column repeated where a side is odd, and a
/// side of 1 kept at 1. The mip chains the renderer uploads and the textures an import shrinks both halve so.
/// </summary>
public static class ImageHalving
{
    /// <summary>The size of a <paramref name="width"/> × <paramref name="height"/> picture halved.</summary>
    public static (int Width, int Height) HalfSize(int width, int height) => (Math.Max(1, width / 2), Math.Max(1, height / 2));

    /// <summary>Writes the halved <paramref name="width"/> × <paramref name="height"/> picture <paramref name="rgba"/> into <paramref name="half"/>.</summary>
    public static void Halve(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> half)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        (int dw, int dh) = HalfSize(width, height);
        if (rgba.Length < width * height * 4 || half.Length < dw * dh * 4)
        {
            throw new ArgumentException($"halving a {width} × {height} picture needs {width * height * 4} bytes in and {dw * dh * 4} out");
        }

        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(2 * y, height - 1), y1 = Math.Min(2 * y + 1, height - 1);
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + 1, width - 1);
                int a = (y0 * width + x0) * 4, b = (y0 * width + x1) * 4;
                int c = (y1 * width + x0) * 4, d = (y1 * width + x1) * 4;
                int o = (y * dw + x) * 4;
                for (int k = 0; k < 4; k++)
                {
                    half[o + k] = (byte)((rgba[a + k] + rgba[b + k] + rgba[c + k] + rgba[d + k] + 2) >> 2);
                }
            }
        }
    }

    /// <summary>A new picture of <paramref name="rgba"/> halved (see <see cref="Halve(ReadOnlySpan{byte}, int, int, Span{byte})"/>).</summary>
    public static byte[] Halved(ReadOnlySpan<byte> rgba, int width, int height)
    {
        (int dw, int dh) = HalfSize(width, height);
        var half = new byte[dw * dh * 4];
        Halve(rgba, width, height, half);
        return half;
    }
}
