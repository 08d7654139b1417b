/*
 * Tests a WAV parser on files built in memory, so every header field and chunk order is under the
 * test's control. Fmt and Pcm make chunk bodies, Riff wraps them into a complete file, and
 * WavFile.Parse reads the result. The accepted cases check scaling, interleaving and chunk
 * skipping; the Broken table feeds the refusals, each with the words its error must contain.
 */
using System.Text;
using Squishbox.Engine.Assets;

namespace Squishbox.Engine.Tests.Assets;

public class WavFileTests
{
    // Builds a WAV file from chunks: (id, body) pairs, padded to even lengths as RIFF requires.
    private static byte[] Riff(params (string Id, byte[] Body)[] chunks)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The total size is not known yet; these four bytes hold its place and are overwritten
        // once the chunks are in.
        writer.Write(0);
        writer.Write(Encoding.ASCII.GetBytes("WAVE"));
        foreach ((string id, byte[] body) in chunks)
        {
            writer.Write(Encoding.ASCII.GetBytes(id));
            writer.Write(body.Length);
            writer.Write(body);
            // The pad byte is not counted in the size written above, so a reader has to round odd
            // sizes up itself.
            if (body.Length % 2 == 1)
            {
                writer.Write((byte)0);
            }
        }

        writer.Flush();
        byte[] bytes = stream.ToArray();
        // The RIFF size leaves out the first 8 bytes, the id and the size field: a 46-byte file
        // stores 38 at offset 4.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    private static byte[] Fmt(ushort format = 1, int channels = 1, int rate = 44100, int bits = 16, bool extensible = false)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write(extensible ? (ushort)0xFFFE : format);
        writer.Write((ushort)channels);
        writer.Write(rate);
        writer.Write(rate * channels * bits / 8);
        writer.Write((ushort)(channels * bits / 8));
        writer.Write((ushort)bits);
        // The extension declares 22 bytes: 2 for the valid bits, 4 for the channel mask and 16 for
        // the sub-format, whose first two bytes carry the real format code.
        if (extensible)
        {
            writer.Write((ushort)22);
            writer.Write((ushort)bits);
            writer.Write(0);
            writer.Write(format);
            writer.Write(new byte[14]);
        }

        writer.Flush();
        return stream.ToArray();
    }

    private static byte[] Pcm(params short[] samples) => samples.SelectMany(BitConverter.GetBytes).ToArray();

    [Fact]
    public void ReadsMono16BitPcm()
    {
        WavFile wav = WavFile.Parse(Riff(("fmt ", Fmt()), ("data", Pcm(0, 16384, -32768, 32767))));
        Assert.Equal(44100, wav.SampleRate);
        Assert.Equal(1, wav.Channels);
        Assert.Equal(4, wav.FrameCount);
        // Samples are divided by 32768, so 16384 gives 0.5 and -32768 exactly -1, while the
        // largest positive value stays just under 1.
        Assert.Equal([0f, 0.5f, -1f, 32767 / 32768f], wav.Samples);
        Assert.Equal(4 / 44100.0, wav.LengthSeconds, 12);
    }

    [Fact]
    public void ReadsInterleavedStereoByFrameAndChannel()
    {
        WavFile wav = WavFile.Parse(Riff(("fmt ", Fmt(channels: 2, rate: 22050)), ("data", Pcm(100, -100, 200, -200, 300, -300))));
        Assert.Equal(3, wav.FrameCount);
        Assert.Equal(3 / 22050.0, wav.LengthSeconds, 12);
        // Frame 1, channel 1 is interleaved index 1 * 2 + 1 = 3, which holds -200.
        Assert.Equal(-200 / 32768f, wav.Sample(1, 1));
        Assert.Equal(300 / 32768f, wav.Sample(2, 0));
    }

    [Fact]
    public void SkipsUnknownChunksIncludingOddSizedOnes()
    {
        WavFile wav = WavFile.Parse(Riff(("LIST", [1, 2, 3]), ("fmt ", Fmt()), ("junk", new byte[5]), ("data", Pcm(7, 8))));
        Assert.Equal([7 / 32768f, 8 / 32768f], wav.Samples);
    }

    [Fact]
    public void ReadsTheExtensibleHeaderWithAPcmSubFormat()
    {
        WavFile wav = WavFile.Parse(Riff(("fmt ", Fmt(extensible: true)), ("data", Pcm(1000))));
        Assert.Equal(1000 / 32768f, wav.Samples[0]);
    }

    [Fact]
    public void IgnoresATrailingPartialFrame()
    {
        // Seven bytes at 4 bytes a stereo frame make one whole frame; the other three bytes are
        // dropped without an error.
        byte[] data = [.. Pcm(1, 2, 3), 9];
        WavFile wav = WavFile.Parse(Riff(("fmt ", Fmt(channels: 2)), ("data", data)));
        Assert.Equal(1, wav.FrameCount);
    }

    /// <summary>
    /// The last row cuts two bytes off the file, so the data chunk still declares 4 bytes while
    /// only 2 remain.
    /// </summary>
    public static TheoryData<string, byte[]> Broken() => new()
    {
        { "not a RIFF", Encoding.ASCII.GetBytes("RIFX\0\0\0\0WAVEfmt ") },
        { "not a RIFF", new byte[6] },
        { "no data chunk", Riff(("fmt ", Fmt())) },
        { "data chunk before fmt", Riff(("data", Pcm(1)), ("fmt ", Fmt())) },
        { "unsupported WAV encoding", Riff(("fmt ", Fmt(bits: 24)), ("data", new byte[6])) },
        { "unsupported WAV encoding", Riff(("fmt ", Fmt(format: 3, bits: 32)), ("data", new byte[8])) },
        { "fmt chunk too short", Riff(("fmt ", new byte[10]), ("data", Pcm(1))) },
        { "no channels", Riff(("fmt ", Fmt(channels: 0)), ("data", Pcm(1))) },
        { "runs past the end", Riff(("fmt ", Fmt()), ("data", Pcm(1, 2)))[..^2] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void RejectsWhatItCannotRead(string reason, byte[] bytes)
    {
        var error = Assert.Throws<InvalidDataException>(() => WavFile.Parse(bytes));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }
}
