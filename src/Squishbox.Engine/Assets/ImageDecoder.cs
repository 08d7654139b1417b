using Squishbox.Engine.Files;
using Squishbox.Platform;
using StbImageSharp;

namespace Squishbox.Engine.Assets;

/// <summary>An image decoded to 8-bit RGBA, row 0 at the top as image files store them.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba);

/// <summary>
/// The one image decoder of the game and its tools: PNG and JPEG (every colour type and bit depth, interlaced or
/// not) through StbImageSharp, into 8-bit RGBA. An image is refused before anything is allocated for it when it is
/// wider or taller than <see cref="MaxSide"/> pixels or would decode to more than <see cref="MaxDecodedBytes"/>;
/// every failure is an <see cref="InvalidDataException"/> whose one-line message starts with the source's name.
/// Safe to call from any thread.
/// </summary>
public static class ImageDecoder
{
    /// <summary>The widest and tallest image read, in pixels.</summary>
    public const int MaxSide = 4096;

    /// <summary>The most decoded data an image may take, in bytes (a full-size RGBA image).</summary>
    public const long MaxDecodedBytes = 64L * 1024 * 1024;

    /// <summary>The largest image file read: compressed data larger than the largest decoded image is never needed.</summary>
    public const long MaxFileBytes = MaxDecodedBytes;

    // The decoder keeps its error text and a few switches in static fields: one decode at a time.
    private static readonly Lock Gate = new();

    /// <summary>Decodes a PNG or JPEG file's bytes; <paramref name="source"/> names it in errors.</summary>
    public static unsafe DecodedImage Decode(ReadOnlySpan<byte> file, string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        fixed (byte* p = file)
        {
            ImageFormat format = ImageLimits.Check(file, source);
            if (format == ImageFormat.Jpeg)
            {
                (int w, int h, int channels) = JpegHeader(p, file.Length) ?? throw new InvalidDataException($"{source}: a JPEG image without a readable frame header");
                ImageLimits.CheckSize(source, "JPEG", w, h, channels, 8);
            }

            lock (Gate)
            {
                ImageResult result;
                try
                {
                    using var stream = new UnmanagedMemoryStream(p, file.Length);
                    result = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
                }
#pragma warning disable CA1031 // whatever a broken image makes the decoder throw is reported as that image's fault
                catch (Exception e) when (e is not OutOfMemoryException)
#pragma warning restore CA1031
                {
                    throw new InvalidDataException($"{source}: cannot decode the {format.ToString().ToUpperInvariant()} image ({e.Message})", e);
                }

                if (result.Data == null || result.Width <= 0 || result.Height <= 0 || result.Data.Length != result.Width * result.Height * 4)
                {
                    throw new InvalidDataException($"{source}: the {format.ToString().ToUpperInvariant()} image decoded to nothing usable");
                }

                return new DecodedImage(result.Width, result.Height, result.Data);
            }
        }
    }

    /// <summary>Decodes a PNG or JPEG file's bytes into a texture (row 0 at the bottom, as textures store them).</summary>
    public static Texture DecodeTexture(ReadOnlySpan<byte> file, string source)
    {
        DecodedImage image = Decode(file, source);

        // The decoded pixels are this call's own: their rows are swapped in place rather than copied into a second image.
        byte[] pixels = image.Rgba;
        int stride = image.Width * 4;
        Span<byte> row = stackalloc byte[stride];
        for (int top = 0, bottom = image.Height - 1; top < bottom; top++, bottom--)
        {
            Span<byte> a = pixels.AsSpan(top * stride, stride), b = pixels.AsSpan(bottom * stride, stride);
            a.CopyTo(row);
            b.CopyTo(a);
            row.CopyTo(b);
        }

        return new Texture(image.Width, image.Height, pixels, source);
    }

    /// <summary>Reads and decodes an image file into a texture; failures name <paramref name="path"/>.</summary>
    public static Texture ReadTexture(string path) => DecodeTexture(DataFile.ReadAllBytes(path, MaxFileBytes), path);

    private static unsafe (int, int, int)? JpegHeader(byte* p, int length)
    {
        lock (Gate)
        {
            using var stream = new UnmanagedMemoryStream(p, length);
            return ImageInfo.FromStream(stream) is ImageInfo info ? (info.Width, info.Height, (int)info.ColorComponents) : null;
        }
    }
}
