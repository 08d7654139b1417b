using System.Buffers.Binary;

namespace Squishbox.Forge.Icons;

/// <summary>The two icon containers desktops want, each holding PNG pictures as they are: Windows <c>.ico</c> and macOS <c>.icns</c>.</summary>
public static class IconFiles
{
    // The icns types that hold a PNG of one edge length (the 1× ones; 1024 is only a 2× type).
    private static readonly Dictionary<int, string> IcnsTypes = new()
    {
        [16] = "icp4", [32] = "icp5", [64] = "icp6", [128] = "ic07", [256] = "ic08", [512] = "ic09",
    };

    public static bool IcnsHolds(int size) => IcnsTypes.ContainsKey(size);

    /// <summary>An .ico file: the directory of entries (a 256-pixel entry is written as 0), then the PNGs.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        using var ms = new MemoryStream();
        Span<byte> b = stackalloc byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(b, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(b[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b[4..], (ushort)images.Count);
        ms.Write(b[..6]);
        int offset = 6 + 16 * images.Count;
        foreach ((int size, byte[] png) in images)
        {
            if (size is < 1 or > 256)
            {
                throw new ArgumentException($"an .ico entry is 1 to 256 pixels, not {size}", nameof(images));
            }

            b.Clear();
            b[0] = (byte)(size == 256 ? 0 : size);
            b[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(b[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(b[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(b[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(b[12..], (uint)offset);
            ms.Write(b);
            offset += png.Length;
        }

        foreach ((_, byte[] png) in images)
        {
            ms.Write(png);
        }

        return ms.ToArray();
    }

    /// <summary>An .icns file: "icns" and the total length, then one typed, length-prefixed entry per PNG (big-endian).</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        using var ms = new MemoryStream();
        Span<byte> b = stackalloc byte[4];
        int total = 8 + images.Sum(i => 8 + i.Png.Length);
        ms.Write("icns"u8);
        BinaryPrimitives.WriteUInt32BigEndian(b, (uint)total);
        ms.Write(b);
        foreach ((int size, byte[] png) in images)
        {
            if (!IcnsTypes.TryGetValue(size, out string? type))
            {
                throw new ArgumentException($"no icns type holds a {size}-pixel picture", nameof(images));
            }

            ms.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteUInt32BigEndian(b, (uint)(8 + png.Length));
            ms.Write(b);
            ms.Write(png);
        }

        return ms.ToArray();
    }
}
