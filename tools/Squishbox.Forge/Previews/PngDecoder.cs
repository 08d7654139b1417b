/*
 * Walks the PNG's chunks once, taking the size and channel count from IHDR and gathering the IDAT
 * bodies into one stream. That stream is then inflated, the row filters are undone byte by byte
 * from the top row down, and the result is widened to four bytes a pixel. The order matters,
 * because each filtered byte is predicted from neighbours that are already restored.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Squishbox.Forge.Previews;

/// <summary>Reads 8-bit, non-interlaced greyscale, RGB and RGBA PNG images (what the forge writes) into RGBA bytes.</summary>
public static class PngDecoder
{
    /// <summary>The image's size and its pixels as RGBA, rows from the top; throws <see cref="InvalidDataException"/> for PNGs it does not read.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(ReadOnlySpan<byte> png)
    {
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (png.Length < 8 || !png[..8].SequenceEqual(signature))
        {
            throw new InvalidDataException("not a PNG image");
        }

        int width = 0, height = 0, channels = 0;
        using var data = new MemoryStream();
        int at = 8;
        while (at + 8 <= png.Length)
        {
            // A chunk is a four-byte big-endian length, a four-byte type, the body and a four-byte
            // CRC. The length counts the body alone, hence the step of 12 + length below; the CRC
            // is skipped, not compared.
            int length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            string type = System.Text.Encoding.ASCII.GetString(png.Slice(at + 4, 4));
            ReadOnlySpan<byte> body = png.Slice(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    // Maps the PNG colour type to samples per pixel. Grey with alpha (4) is read
                    // too; a palette image (3) falls to 0 and is refused below.
                    channels = body[9] switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
                    if (body[8] != 8 || channels == 0 || body[12] != 0)
                    {
                        throw new InvalidDataException("only 8-bit, non-interlaced grey, RGB and RGBA PNGs are read");
                    }

                    break;
                case "IDAT":
                    // The IDAT bodies are pieces of a single zlib stream that may be cut anywhere,
                    // so they are joined before inflating.
                    data.Write(body);
                    break;
            }

            at += 12 + length;
            if (type == "IEND")
            {
                break;
            }
        }

        data.Position = 0;
        using var z = new ZLibStream(data, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row starts with one filter byte. A 2×2 RGB image has stride 6 and 14 raw bytes,
        // with filter bytes at 0 and 7.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int x = raw[y * (stride + 1) + 1 + i];
                // Neighbours come from the restored pixels, not from raw, and count as 0 beyond
                // the left or top edge. Left means the same channel one pixel back.
                int left = i >= channels ? pixels[y * stride + i - channels] : 0;
                int up = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int upLeft = i >= channels && y > 0 ? pixels[(y - 1) * stride + i - channels] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"unknown PNG row filter {filter}"),
                };
                // The cast keeps the low eight bits, as PNG filters add modulo 256: 200 + 100
                // gives 44.
                pixels[y * stride + i] = (byte)(x + predicted);
            }
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            int s = p * channels;
            (byte r, byte g, byte b, byte a) = channels switch
            {
                1 => (pixels[s], pixels[s], pixels[s], (byte)255),
                2 => (pixels[s], pixels[s], pixels[s], pixels[s + 1]),
                3 => (pixels[s], pixels[s + 1], pixels[s + 2], (byte)255),
                _ => (pixels[s], pixels[s + 1], pixels[s + 2], pixels[s + 3]),
            };
            rgba[p * 4] = r;
            rgba[p * 4 + 1] = g;
            rgba[p * 4 + 2] = b;
            rgba[p * 4 + 3] = a;
        }

        return (width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c, an order the format fixes. With a = 10, b = 20, c = 12, p
        // is 18, the distances are 8, 2 and 6, and b is chosen.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
