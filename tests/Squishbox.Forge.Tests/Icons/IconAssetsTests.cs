/*
 * Checks the committed icon files against what IconMaker produces and against the layout of their
 * containers. One test rebuilds the files in a temporary folder and compares bytes. The PNG, ICO
 * and ICNS tests read the committed files and hand the image bytes to PngSize, so a wrong
 * signature or size fails wherever the image is held. The remaining checks look at pixels in
 * memory, from IconMaker.Tile and CanvasScaler.Shrink.
 */
using System.Buffers.Binary;
using System.Text;
using Squishbox.Forge.Icons;
using Squishbox.Forge.Tests.Support;

namespace Squishbox.Forge.Tests.Icons;

/// <summary>The game's icon files: made again byte for byte, and the containers hold each size a desktop looks for.</summary>
public sealed class IconAssetsTests
{
    /// <summary>
    /// The signature fills bytes 0 to 7 and the IHDR chunk's length and type fill 8 to 15, so width
    /// and height sit at 16 and 20, big-endian. Fewer than 24 bytes throws, which fails the calling
    /// test.
    /// </summary>
    private static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "a PNG signature");
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    [Fact]
    public void Regenerating_the_icons_gives_the_committed_files_byte_for_byte()
    {
        using var temp = new TempFolder();
        new IconMaker().Make(temp.Path);
        foreach (string file in IconMaker.Files)
        {
            Assert.True(File.ReadAllBytes(CommittedAssets.PathOf(file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(temp.Path, file))), file + " differs");
        }
    }

    [Fact]
    public void Each_png_is_a_square_of_its_size_with_a_transparent_corner_and_an_opaque_middle()
    {
        foreach (int size in IconMaker.Sizes)
        {
            byte[] png = File.ReadAllBytes(CommittedAssets.PathOf($"icons/squishbox-{size}.png"));
            Assert.Equal((size, size), PngSize(png));
        }

        var tile = IconMaker.Tile();
        Assert.True(tile[0, 0].W < 0.01f, "the corner outside the rounded tile is clear");
        Assert.True(tile[256, 256].W > 0.99f, "the middle is solid");
        Assert.True(tile[256, 256].X > 0.9f && tile[256, 256].Y < 0.75f, "the mascot's pink in the middle");
    }

    [Fact]
    public void The_ico_lists_every_size_up_to_256_pointing_at_its_png()
    {
        byte[] ico = File.ReadAllBytes(CommittedAssets.PathOf("icons/squishbox.ico"));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        int[] expected = [.. IconMaker.Sizes.Where(s => s <= 256)];
        Assert.Equal(expected.Length, count);
        for (int i = 0; i < count; i++)
        {
            // The header takes 6 bytes and an entry 16, so entry 2 starts at byte 38.
            ReadOnlySpan<byte> entry = ico.AsSpan(6 + 16 * i, 16);
            // The size field is one byte and cannot hold 256, which the format writes as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(expected[i], size);
            Assert.Equal((size, size), PngSize(ico.AsSpan(offset, length)));
        }
    }

    [Fact]
    public void The_icns_chains_typed_entries_to_its_stated_length()
    {
        byte[] icns = File.ReadAllBytes(CommittedAssets.PathOf("icons/squishbox.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var seen = new Dictionary<string, int>();
        // An entry's length counts its own 8-byte header, so the image is length - 8 bytes and the
        // next entry starts at + length. A length below 8 makes the slice throw, so the loop
        // cannot stall on zero.
        for (int at = 8; at < icns.Length;)
        {
            string type = Encoding.ASCII.GetString(icns, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            seen[type] = PngSize(icns.AsSpan(at + 8, length - 8)).Width;
            at += length;
        }

        Assert.Equal(new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512 }, seen);
    }

    [Fact]
    public void Shrinking_keeps_the_average_colour_and_coverage()
    {
        var c = new Squishbox.Forge.Models.Canvas(4, 4, System.Numerics.Vector4.Zero);
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 2; x++)
            {
                c[x, y] = new System.Numerics.Vector4(1, 0, 0, 1);
            }
        }

        // Red fills 8 of the 16 pixels, so coverage averages to 8 / 16 = 0.5.
        var one = CanvasScaler.Shrink(c, 1);
        Assert.Equal(0.5f, one[0, 0].W, 3);
        Assert.Equal(1f, one[0, 0].X, 3); // premultiplied: half covered red stays red, not darkened
        Assert.Equal(0f, one[0, 0].Y, 3);
    }
}
