using Squishbox.Engine.Assets;

namespace Squishbox.Desktop.Rendering;

/// <summary>
/// A texture's picture and every smaller level down to 1 × 1, each the one above halved (<see cref="ImageHalving"/>),
/// one after the other in RGBA bytes: what the GPU's own mipmap generation gives,
/// made on any thread, so that uploading a texture costs the main thread no more than a copy.
/// </summary>
public static class MipChain
{
    /// <summary>Number of levels of a <paramref name="width"/> × <paramref name="height"/> picture, itself included.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }

        return levels;
    }

    /// <summary>Builds the chain of a <paramref name="width"/> × <paramref name="height"/> RGBA picture.</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length < width * height * 4)
        {
            throw new ArgumentException($"a {width} × {height} picture needs {width * height * 4} bytes", nameof(rgba));
        }

        int total = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * 4;
            if (w == 1 && h == 1)
            {
                break;
            }
        }

        var chain = new byte[total];
        rgba[..(width * height * 4)].CopyTo(chain);
        int from = 0;
        int to = width * height * 4;
        int sw = width, sh = height;
        while (sw > 1 || sh > 1)
        {
            (int dw, int dh) = ImageHalving.HalfSize(sw, sh);
            ImageHalving.Halve(chain.AsSpan(from, sw * sh * 4), sw, sh, chain.AsSpan(to, dw * dh * 4));
            from = to;
            to += dw * dh * 4;
            sw = dw;
            sh = dh;
        }

        return chain;
    }
}
