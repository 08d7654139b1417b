using System.Buffers.Binary;
using Squishbox.Engine.Files;

namespace Squishbox.Engine.Assets;

/// <summary>
/// What the engine needs of an Ogg Vorbis file without decoding it: sample rate, channels and length. The length
/// comes from the granule position (the sample count) of the stream's last page.
/// </summary>
public sealed class OggFile
{
    private OggFile(int sampleRate, int channels, long samples)
    {
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public long Samples { get; }

    public double LengthSeconds => SampleRate == 0 ? 0 : Samples / (double)SampleRate;

    /// <summary>Reads a file's stream information; failures name the file.</summary>
    public static OggFile Read(string path) => DataFile.Parse(path, WavFile.MaxFileBytes, bytes => Parse(bytes));

    public static OggFile Parse(ReadOnlySpan<byte> b)
    {
        // First page: a 27-byte header, the segment table, then the identification packet "\x01vorbis".
        if (b.Length < 28 || !b[..4].SequenceEqual("OggS"u8))
        {
            throw new InvalidDataException("not an Ogg file");
        }

        int segments = b[26];
        int packet = 27 + segments;
        if (b.Length < packet + 16 || b[packet] != 1 || !b.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            throw new InvalidDataException("not an Ogg Vorbis file");
        }

        int channels = b[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b[(packet + 12)..]);
        if (channels <= 0 || rate <= 0)
        {
            throw new InvalidDataException($"Ogg Vorbis with {channels} channels at {rate} Hz");
        }

        // Last page: the last capture pattern whose header fits in the file.
        for (int i = b.Length - 27; i >= 0; i--)
        {
            if (b[i] == (byte)'O' && b.Slice(i, 4).SequenceEqual("OggS"u8))
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(b[(i + 6)..]);
                if (granule >= 0)
                {
                    return new OggFile(rate, channels, granule);
                }
            }
        }

        throw new InvalidDataException("Ogg file without a final page");
    }
}
