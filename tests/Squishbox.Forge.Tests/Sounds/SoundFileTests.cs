/*
 * Ties together the committed wav files, the clip table and what the sound maker writes now. Names
 * are compared in both directions, the format by header bytes, and the content byte for byte
 * against SoundAssets.Regenerated, whose single lazy run serves all rows. A change that alters the
 * generated sound therefore needs the files made again and committed with it.
 */
using System.Buffers.Binary;
using Squishbox.Forge.Sounds;

namespace Squishbox.Forge.Tests.Sounds;

/// <summary>The committed sound files: all there, in the format the game reads, and exactly what the forge makes now.</summary>
public class SoundFileTests
{
    [Fact]
    public void EveryClipOfTheGameHasAFileAndThereAreNoOthers()
    {
        // Directory.GetFiles promises no order, so both lists are sorted the same way before they
        // are compared.
        string[] files = Directory.GetFiles(SoundAssets.Folder, "*.wav").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray()!;
        string[] expected = ClipTable.All.Select(c => c.Name).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(expected, files);
    }

    [Fact]
    public void TheForgeMakesExactlyTheClipsOfTheTable()
    {
        Assert.Equal(
            ClipTable.All.Select(c => (c.Name, c.Family)).Order(),
            SoundCatalog.All.Select(r => (r.Name, r.Family)).Order());
    }

    [Theory]
    [MemberData(nameof(ClipTable.Names), MemberType = typeof(ClipTable))]
    public void IsPlain16BitPcmAt44100Hz(string name)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(SoundAssets.Folder, name + ".wav"));
        // The 12-byte RIFF header and the 8-byte chunk header put the format fields at byte 20,
        // provided the fmt chunk comes first. Within the slice, offset 0 is the format tag, 2 the
        // channels, 4 the rate and 14 the bits per sample.
        ReadOnlySpan<byte> fmt = bytes.AsSpan(20, 16);
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(fmt));
        Assert.Equal(name == "music" ? 2 : 1, BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]));
        Assert.Equal(name == "music" ? 2 : 1, SoundAssets.Load(name).Channels);
    }

    [Theory]
    [MemberData(nameof(ClipTable.Names), MemberType = typeof(ClipTable))]
    public void RegeneratingWritesTheCommittedBytes(string name)
    {
        byte[] committed = File.ReadAllBytes(Path.Combine(SoundAssets.Folder, name + ".wav"));
        Assert.True(SoundAssets.Regenerated.TryGetValue(name + ".wav", out byte[]? fresh), $"{name}.wav was not made");
        Assert.True(committed.AsSpan().SequenceEqual(fresh),
            $"{name}.wav differs from what the forge makes now; run: dotnet run --project tools/Squishbox.Forge -- make-assets --only sounds");
    }

    [Fact]
    public void AllSoundsTogetherStayUnder12Megabytes()
    {
        long total = Directory.GetFiles(SoundAssets.Folder, "*.wav").Sum(p => new FileInfo(p).Length);
        // The lower bound of 1 makes an empty folder fail.
        Assert.InRange(total, 1, 12_000_000);
    }
}
