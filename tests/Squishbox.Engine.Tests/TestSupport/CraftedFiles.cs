using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Squishbox.Engine.Tests.TestSupport;

/// <summary>Files made byte by byte as a careless tool or an attacker would make them: PNG chunks, JPEG headers, glTF binaries.</summary>
internal static class CraftedFiles
{
    private static ReadOnlySpan<byte> PngSignature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>A PNG of the given chunks (checksums left zero: decoders do not need them).</summary>
    public static byte[] Png(params (string Type, byte[] Data)[] chunks)
    {
        using var s = new MemoryStream();
        s.Write(PngSignature);
        Span<byte> len = stackalloc byte[4];
        foreach ((string type, byte[] data) in chunks)
        {
            BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
            s.Write(len);
            s.Write(Encoding.ASCII.GetBytes(type));
            s.Write(data);
            s.Write(new byte[4]);
        }

        return s.ToArray();
    }

    /// <summary>A PNG header chunk's body: 8-bit RGBA unless told.</summary>
    public static byte[] Header(uint width, uint height, byte depth = 8, byte colourType = 6)
    {
        byte[] h = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(h, width);
        BinaryPrimitives.WriteUInt32BigEndian(h.AsSpan(4), height);
        h[8] = depth;
        h[9] = colourType;
        return h;
    }

    /// <summary>A zlib stream of <paramref name="zeros"/> zero bytes (about a thousandth of that in size).</summary>
    public static byte[] Zeros(long zeros)
    {
        using var s = new MemoryStream();
        using (var z = new ZLibStream(s, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            byte[] block = new byte[1 << 20];
            for (long left = zeros; left > 0; left -= block.Length)
            {
                z.Write(block, 0, (int)Math.Min(block.Length, left));
            }
        }

        return s.ToArray();
    }

    /// <summary>A valid RGBA PNG of one colour.</summary>
    public static byte[] SolidPng(int width, int height)
    {
        byte[] raw = new byte[height * (1 + width * 4)];
        for (int i = 0; i < raw.Length; i++)
        {
            raw[i] = (byte)(i % (1 + width * 4) == 0 ? 0 : 200);
        }

        using var s = new MemoryStream();
        using (var z = new ZLibStream(s, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw);
        }

        return Png(("IHDR", Header((uint)width, (uint)height)), ("IDAT", s.ToArray()), ("IEND", []));
    }

    /// <summary>The start of a baseline JPEG whose frame header claims the given size; nothing after it.</summary>
    public static byte[] JpegHeader(ushort width, ushort height)
    {
        byte[] j = [0xFF, 0xD8, 0xFF, 0xC0, 0, 17, 8, 0, 0, 0, 0, 3, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1, 0xFF, 0xD9];
        BinaryPrimitives.WriteUInt16BigEndian(j.AsSpan(7), height);
        BinaryPrimitives.WriteUInt16BigEndian(j.AsSpan(9), width);
        return j;
    }

    /// <summary>The three corners of a triangle, as 32-bit floats.</summary>
    public static byte[] TriangleBuffer()
    {
        float[] p = [0, 0, 0, 1, 0, 0, 0, 1, 0];
        byte[] b = new byte[p.Length * 4];
        Buffer.BlockCopy(p, 0, b, 0, b.Length);
        return b;
    }

    /// <summary>
    /// A binary glTF holding one triangle mesh named <paramref name="name"/>; its 36 bytes of positions come from
    /// <paramref name="bufferUri"/> when given (an external file), else from the file's own binary chunk.
    /// </summary>
    public static byte[] TriangleGlb(string name, string? bufferUri = null)
    {
        string uri = bufferUri == null ? "" : $"\"uri\": \"{bufferUri}\", ";
        string json = "{\"asset\": {\"version\": \"2.0\"}, \"scene\": 0, \"scenes\": [{\"nodes\": [0]}], "
            + $"\"nodes\": [{{\"name\": \"{name}\", \"mesh\": 0}}], \"meshes\": [{{\"name\": \"{name}\", \"primitives\": [{{\"attributes\": {{\"POSITION\": 0}}}}]}}], "
            + "\"accessors\": [{\"bufferView\": 0, \"componentType\": 5126, \"count\": 3, \"type\": \"VEC3\", \"min\": [0, 0, 0], \"max\": [1, 1, 0]}], "
            + "\"bufferViews\": [{\"buffer\": 0, \"byteLength\": 36}], "
            + $"\"buffers\": [{{{uri}\"byteLength\": 36}}]}}";
        return Glb(json, bufferUri == null ? TriangleBuffer() : null);
    }

    private static byte[] Glb(string json, byte[]? bin)
    {
        byte[] jsonBytes = Pad(Encoding.UTF8.GetBytes(json), (byte)' ');
        byte[]? binBytes = bin == null ? null : Pad(bin, 0);
        int length = 12 + 8 + jsonBytes.Length + (binBytes == null ? 0 : 8 + binBytes.Length);
        using var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write(0x46546C67u); // "glTF"
        w.Write(2u);
        w.Write((uint)length);
        w.Write((uint)jsonBytes.Length);
        w.Write(0x4E4F534Au); // "JSON"
        w.Write(jsonBytes);
        if (binBytes != null)
        {
            w.Write((uint)binBytes.Length);
            w.Write(0x004E4942u); // "BIN\0"
            w.Write(binBytes);
        }

        w.Flush();
        return s.ToArray();
    }

    private static byte[] Pad(byte[] b, byte fill)
    {
        int padded = (b.Length + 3) & ~3;
        byte[] r = new byte[padded];
        Array.Fill(r, fill);
        b.CopyTo(r, 0);
        return r;
    }
}
