/*
 * Checks the pixel buffer, then assembles a PNG in memory as a signature followed by an IHDR, one
 * IDAT and an IEND chunk. Pixel rows pass through Filter, which replaces bytes with prediction
 * residuals, then through Compress, and WriteChunk frames the result with a length and a checksum.
 * The chunk order is fixed by the PNG format. The only shared state is the CRC table, filled once
 * at type initialisation and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Squishbox.Forge.Models;

/// <summary>Writes 8-bit RGB or RGBA PNG images: each row with the filter that makes it smallest, zlib-compressed.</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// Encodes <paramref name="pixels"/>: rows top to bottom, <paramref name="channels"/> bytes per pixel
    /// (3 for RGB, 4 for RGBA), sRGB. The same pixels always give the same bytes.
    /// </summary>
    public static byte[] Encode(int width, int height, int channels, ReadOnlySpan<byte> pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (channels is not (3 or 4))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "3 (RGB) or 4 (RGBA) channels");
        }

        int stride = width * channels;
        if (pixels.Length != stride * height)
        {
            throw new ArgumentException($"expected {stride * height} bytes of pixels, got {pixels.Length}", nameof(pixels));
        }

        using var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Bytes 10 to 12 stay zero, which in PNG means deflate compression, the standard filter
        // set and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        // PNG colour type: 6 is truecolour with alpha, 2 is truecolour without.
        header[9] = (byte)(channels == 4 ? 6 : 2);
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", Compress(Filter(width, height, channels, pixels)));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static byte[] Filter(int width, int height, int channels, ReadOnlySpan<byte> pixels)
    {
        int stride = width * channels;
        // Each row gains a leading byte naming its filter: a 2-pixel RGB row has stride 6 and
        // takes 7 bytes.
        var filtered = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            ReadOnlySpan<byte> row = pixels.Slice(y * stride, stride);
            // The first row has no row above, so PNG predicts it from zeros.
            ReadOnlySpan<byte> up = y > 0 ? pixels.Slice((y - 1) * stride, stride) : new byte[stride];
            long bestCost = long.MaxValue;
            for (byte type = 0; type <= 4; type++)
            {
                long cost = 0;
                for (int i = 0; i < stride; i++)
                {
                    // Predictions use the unfiltered bytes of the same channel one pixel back,
                    // which a decoder has already restored by then.
                    int left = i >= channels ? row[i - channels] : 0;
                    int upLeft = i >= channels ? up[i - channels] : 0;
                    int predicted = type switch
                    {
                        0 => 0,
                        1 => left,
                        2 => up[i],
                        3 => (left + up[i]) / 2,
                        _ => Paeth(left, up[i], upLeft),
                    };
                    // The difference wraps modulo 256 and the decoder's addition wraps back: 5
                    // predicted as 10 stores 251, which counts as −5 and costs 5.
                    candidate[i] = (byte)(row[i] - predicted);
                    // Widening to int before Abs matters, because Math.Abs on an sbyte of −128
                    // throws.
                    cost += Math.Abs((int)(sbyte)candidate[i]);
                }

                // The strict comparison keeps the lowest filter type on a tie, so output stays
                // deterministic. The cost only estimates how well the row will compress.
                if (cost < bestCost)
                {
                    bestCost = cost;
                    filtered[y * (stride + 1)] = type;
                    candidate.CopyTo(filtered, y * (stride + 1) + 1);
                }
            }
        }

        return filtered;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b − c, with ties going to a, then b, as decoders must do
    /// too. For 10, 20, 12 the estimate is 18, the distances are 8, 2, 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] data)
    {
        using var buffer = new MemoryStream();
        // The stream must be disposed before the buffer is read, since disposal writes the last
        // compressed data and the zlib checksum.
        using (var z = new ZLibStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(data);
        }

        return buffer.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, whereas the CRC below covers type and data.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        byte[] typeBytes = [(byte)type[0], (byte)type[1], (byte)type[2], (byte)type[3]];
        output.Write(typeBytes);
        output.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>Continues a PNG CRC-32 (start with 0xFFFFFFFF, finish by inverting).</summary>
    public static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // One bit of the reflected CRC-32 division: entry 128 shifts down to 1 in seven
                // steps, and the eighth makes it 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
