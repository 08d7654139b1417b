using System.Numerics;

namespace Squishbox.Forge.Models;

/// <summary>An image being painted: straight-alpha sRGB colours (0…1) in rows from the top, saved as PNG.</summary>
public sealed class Canvas
{
    public Canvas(int width, int height, Vector4 fill)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new Vector4[width * height];
        Array.Fill(Pixels, fill);
    }

    /// <summary>A software render as a canvas.</summary>
    public static Canvas From(Squishbox.Import.Thumbnails.RasterPicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var canvas = new Canvas(picture.Width, picture.Height, Vector4.Zero);
        picture.Pixels.CopyTo(canvas.Pixels, 0);
        return canvas;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major pixels, row 0 at the top (texture v = 0).</summary>
    public Vector4[] Pixels { get; }

    public ref Vector4 this[int x, int y] => ref Pixels[y * Width + x];

    /// <summary>The image as PNG, RGBA when <paramref name="withAlpha"/>, else RGB.</summary>
    public byte[] ToPng(bool withAlpha = false)
    {
        int channels = withAlpha ? 4 : 3;
        var bytes = new byte[Pixels.Length * channels];
        for (int i = 0; i < Pixels.Length; i++)
        {
            Vector4 c = Pixels[i];
            bytes[i * channels] = ToByte(c.X);
            bytes[i * channels + 1] = ToByte(c.Y);
            bytes[i * channels + 2] = ToByte(c.Z);
            if (withAlpha)
            {
                bytes[i * channels + 3] = ToByte(c.W);
            }
        }

        return PngEncoder.Encode(Width, Height, channels, bytes);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
