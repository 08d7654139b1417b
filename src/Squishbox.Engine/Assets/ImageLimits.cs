using System.Buffers.Binary;
using System.IO.Compression;

namespace Squishbox.Engine.Assets;

/// <summary>
/// Checks an encoded PNG or JPEG against the decoder's limits before the decoder allocates anything: the header's
/// size (at most <see cref="ImageDecoder.MaxSide"/> pixels a side and <see cref="ImageDecoder.MaxDecodedBytes"/>
/// of decoded data) and, for a PNG, that every chunk lies inside the file and that the compressed pixel data does
/// not inflate to more than the header's size needs. The decoder sizes its buffers by what chunks claim and grows
/// its inflate buffer without bound, so a small file could otherwise claim or unpack gigabytes.
/// </summary>
internal static class ImageLimits
{
    private static ReadOnlySpan<byte> PngSignature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// The image's kind, refused with an <see cref="InvalidDataException"/> naming <paramref name="source"/> when it
    /// is neither; a PNG is checked against every limit here, a JPEG's frame size is for <see cref="CheckSize"/>.
    /// </summary>
    public static ImageFormat Check(ReadOnlySpan<byte> file, string source)
    {
        if (file.Length >= 8 && file[..8].SequenceEqual(PngSignature))
        {
            CheckPng(file, source);
            return ImageFormat.Png;
        }

        if (file.Length >= 3 && file[0] == 0xFF && file[1] == 0xD8 && file[2] == 0xFF)
        {
            return ImageFormat.Jpeg;
        }

        throw new InvalidDataException($"{source}: not a PNG or JPEG image");
    }

    /// <summary>Refuses a width, height or decoded size beyond the limits (before anything of that size exists).</summary>
    public static void CheckSize(string source, string format, long width, long height, int channels, int bitsPerSample)
    {
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException($"{source}: {format} image of {width}×{height} pixels");
        }

        if (width > ImageDecoder.MaxSide || height > ImageDecoder.MaxSide)
        {
            throw new InvalidDataException($"{source}: {format} image of {width}×{height} pixels, larger than the {ImageDecoder.MaxSide}×{ImageDecoder.MaxSide} an image may be");
        }

        long decoded = Math.Max(width * height * 4, width * height * channels * ((bitsPerSample + 7) / 8));
        if (decoded > ImageDecoder.MaxDecodedBytes)
        {
            throw new InvalidDataException($"{source}: {format} image of {width}×{height} pixels decodes to {decoded} bytes, more than the {ImageDecoder.MaxDecodedBytes} an image may take");
        }
    }

    private static void CheckPng(ReadOnlySpan<byte> file, string source)
    {
        int at = 8;
        long width = 0, height = 0;
        int depth = 0, channels = 0;
        bool interlaced = false, header = false, end = false;
        using var data = new MemoryStream();
        while (!end)
        {
            if (at + 8 > file.Length)
            {
                throw new InvalidDataException($"{source}: PNG cut short before its end chunk");
            }

            uint length = BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
            ReadOnlySpan<byte> type = file.Slice(at + 4, 4);
            string typeName = System.Text.Encoding.ASCII.GetString(type);
            if (length > int.MaxValue || at + 12 + (long)length > file.Length)
            {
                throw new InvalidDataException($"{source}: PNG chunk '{typeName}' claims {length} bytes, more than the file holds");
            }

            ReadOnlySpan<byte> body = file.Slice(at + 8, (int)length);
            if (!header)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13)
                {
                    throw new InvalidDataException($"{source}: PNG must start with a 13-byte header chunk, not '{typeName}' of {length} bytes");
                }

                width = BinaryPrimitives.ReadUInt32BigEndian(body);
                height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                depth = body[8];
                channels = body[9] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
                interlaced = body[12] == 1;
                if (channels == 0 || depth is not (1 or 2 or 4 or 8 or 16) || body[12] > 1)
                {
                    throw new InvalidDataException($"{source}: PNG header with colour type {body[9]}, bit depth {depth} and interlace {body[12]}");
                }

                CheckSize(source, "PNG", width, height, body[9] == 3 ? 4 : channels, depth);
                header = true;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                data.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                end = true;
            }

            at += 12 + (int)length;
        }

        CheckInflatedSize(data, RawSize(width, height, channels * depth, interlaced), source);
    }

    // Bytes of filtered scanlines the header asks for: one filter byte and the packed samples per row, per pass when interlaced.
    private static long RawSize(long width, long height, int bitsPerPixel, bool interlaced)
    {
        static long Rows(long w, long h, int bpp) => w == 0 || h == 0 ? 0 : h * (1 + ((w * bpp) + 7) / 8);
        if (!interlaced)
        {
            return Rows(width, height, bitsPerPixel);
        }

        // The seven passes of Adam7: (first column, column step, first row, row step).
        ReadOnlySpan<int> passes = [0, 8, 0, 8, 4, 8, 0, 8, 0, 4, 4, 8, 2, 4, 0, 4, 0, 2, 2, 4, 1, 2, 0, 2, 0, 1, 1, 2];
        long total = 0;
        for (int p = 0; p < 7; p++)
        {
            long w = (width - passes[p * 4] + passes[p * 4 + 1] - 1) / passes[p * 4 + 1];
            long h = (height - passes[p * 4 + 2] + passes[p * 4 + 3] - 1) / passes[p * 4 + 3];
            total += Rows(Math.Max(0, w), Math.Max(0, h), bitsPerPixel);
        }

        return total;
    }

    private static void CheckInflatedSize(MemoryStream compressed, long allowed, string source)
    {
        compressed.Position = 0;
        byte[] scratch = new byte[64 * 1024];
        long total = 0;
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            int n;
            while ((n = z.Read(scratch, 0, scratch.Length)) > 0)
            {
                total += n;
                if (total > allowed)
                {
                    throw new InvalidDataException($"{source}: PNG pixel data inflates to more than the {allowed} bytes its header's size needs");
                }
            }
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith(source, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"{source}: PNG pixel data is not valid compressed data ({e.Message})", e);
        }
    }
}

/// <summary>The encodings <see cref="ImageDecoder"/> reads.</summary>
internal enum ImageFormat
{
    Png,
    Jpeg,
}
