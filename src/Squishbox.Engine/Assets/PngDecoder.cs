/*
 * Turns the bytes of a PNG file into texture pixels in three stages. Decode first walks the
 * chunks, keeping the header fields, the palette and the compressed data in locals, then inflates
 * that data into one buffer of filtered rows. Finally it takes the rows top to bottom, has
 * Unfilter restore each one from the row before it (with Paeth as one of the predictors), and
 * expands the result to four bytes per pixel. Rows must be restored in that order, since each may
 * depend on the previous one.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Squishbox.Platform;

namespace Squishbox.Engine.Assets;

/// <summary>Decodes 8-bit, non-interlaced PNG files (grey, grey+alpha, RGB, RGBA, palette) into a bottom-up RGBA texture.</summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static Texture Decode(byte[] file, string name)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException($"{name}: not a PNG file");
        }

        int width = 0, height = 0, bitDepth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var idat = new MemoryStream();
        int pos = 8;
        // Each chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC, hence 12 bytes
        // besides the data. An IHDR with 13 data bytes at position 8 puts the next chunk at 33.
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            if (len < 0 || pos + 12 + len > file.Length)
            {
                throw new InvalidDataException($"{name}: truncated PNG chunk '{type}'");
            }

            ReadOnlySpan<byte> data = file.AsSpan(pos + 8, len);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    bitDepth = data[8];
                    colorType = data[9];
                    interlace = data[12];
                    break;
                case "PLTE":
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = data.ToArray();
                    break;
                case "IDAT":
                    // One zlib stream may be split over several IDAT chunks, so the pieces are
                    // joined here and inflated only after the loop.
                    idat.Write(data);
                    break;
            }

            pos += 12 + len;
            if (type == "IEND")
            {
                break;
            }
        }

        // The fields start at zero, so a file without an IHDR chunk is refused here too.
        if (width <= 0 || height <= 0 || bitDepth != 8 || interlace != 0)
        {
            throw new InvalidDataException($"{name}: only 8-bit non-interlaced PNG is supported (got {width}x{height}, depth {bitDepth}, interlace {interlace})");
        }

        // At 8 bits per sample this is also the number of bytes per pixel, which Unfilter needs; a
        // palette pixel is a single index byte.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"{name}: PNG colour type {colorType}") };
        int stride = width * channels;
        // Every row is preceded by its filter byte: a 3x2 RGB image has a stride of 9 and needs 20
        // bytes.
        byte[] raw = new byte[(stride + 1) * height];
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            // A single Read may return fewer bytes than asked for.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    throw new InvalidDataException($"{name}: PNG image data is short");
                }

                read += n;
            }
        }

        // The two buffers swap roles after each row, so prev holds the restored row above; for the
        // first row it is all zeros, as the format requires.
        byte[] cur = new byte[stride];
        byte[] prev = new byte[stride];
        byte[] rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            Unfilter(filter, cur, prev, channels, name);
            int outRow = height - 1 - y; // textures are stored bottom row first
            for (int x = 0; x < width; x++)
            {
                int o = (outRow * width + x) * 4;
                int i = x * channels;
                switch (colorType)
                {
                    case 0:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = cur[i];
                        rgba[o + 3] = 255;
                        break;
                    case 4:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = cur[i];
                        rgba[o + 3] = cur[i + 1];
                        break;
                    case 2:
                        rgba[o] = cur[i];
                        rgba[o + 1] = cur[i + 1];
                        rgba[o + 2] = cur[i + 2];
                        rgba[o + 3] = 255;
                        break;
                    case 6:
                        rgba[o] = cur[i];
                        rgba[o + 1] = cur[i + 1];
                        rgba[o + 2] = cur[i + 2];
                        rgba[o + 3] = cur[i + 3];
                        break;
                    case 3:
                        int p = cur[i];
                        // The last of the entry's three bytes must exist: a 6-byte palette holds
                        // indices 0 and 1, and index 2 would need byte 8.
                        if (palette == null || p * 3 + 2 >= palette.Length)
                        {
                            throw new InvalidDataException($"{name}: PNG palette index {p} out of range");
                        }

                        rgba[o] = palette[p * 3];
                        rgba[o + 1] = palette[p * 3 + 1];
                        rgba[o + 2] = palette[p * 3 + 2];
                        // tRNS may list fewer entries than the palette; the remaining colours are
                        // opaque.
                        rgba[o + 3] = paletteAlpha != null && p < paletteAlpha.Length ? paletteAlpha[p] : (byte)255;
                        break;
                }
            }

            (prev, cur) = (cur, prev);
        }

        return new Texture(width, height, rgba, name);
    }

    /// <summary>
    /// Restores a row in place, left to right, so the left neighbour at i - bpp is already final
    /// when read. Sums wrap modulo 256: 200 + 100 gives 44.
    /// </summary>
    private static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp, string name)
    {
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0;
            int b = prev[i];
            int c = i >= bpp ? prev[i - bpp] : 0;
            cur[i] = filter switch
            {
                0 => cur[i],
                1 => (byte)(cur[i] + a),
                2 => (byte)(cur[i] + b),
                3 => (byte)(cur[i] + ((a + b) >> 1)),
                4 => (byte)(cur[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"{name}: PNG filter {filter}"),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour (left, above, above left) nearest to a + b - c. Ties prefer a, then b,
    /// and must, to match the encoder. For 10, 20, 12 the estimate is 18, the distances are 8, 2
    /// and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
