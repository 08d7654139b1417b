using System.Buffers.Binary;
using Squishbox.Engine.Files;

namespace Squishbox.Engine.Assets;

/// <summary>
/// A decoded WAV file: 16-bit PCM (plain or in the extensible header), any channel count, any rate. Unknown chunks
/// are skipped. Samples are interleaved floats in [−1, 1).
/// </summary>
public sealed class WavFile
{
    private WavFile(int sampleRate, int channels, float[] samples)
    {
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Samples per frame.</summary>
    public int Channels { get; }

    /// <summary>Interleaved samples, full scale ±1.</summary>
    public float[] Samples { get; }

    /// <summary>Number of frames (samples per channel).</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public double LengthSeconds => (double)FrameCount / SampleRate;

    /// <summary>Sample of <paramref name="channel"/> in frame <paramref name="frame"/>.</summary>
    public float Sample(int frame, int channel) => Samples[frame * Channels + channel];

    /// <summary>The largest sound file read (a few minutes of stereo music).</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Reads and decodes a file.</summary>
    /// <exception cref="InvalidDataException">The file is not a 16-bit PCM WAV file, is cut short or too large; the message names it.</exception>
    public static WavFile Read(string path) => DataFile.Parse(path, MaxFileBytes, bytes => Parse(bytes));

    /// <summary>Decodes the bytes of a WAV file.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a 16-bit PCM WAV file or are cut short.</exception>
    public static WavFile Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF/WAVE file");
        }

        int sampleRate = 0;
        int channels = 0;
        for (int at = 12; at + 8 <= bytes.Length;)
        {
            ReadOnlySpan<byte> id = bytes.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(at + 4, 4));
            int body = at + 8;
            if (size > bytes.Length - body)
            {
                throw new InvalidDataException($"chunk '{System.Text.Encoding.ASCII.GetString(id)}' runs past the end of the file");
            }

            ReadOnlySpan<byte> chunk = bytes.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                (sampleRate, channels) = ParseFormat(chunk);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0)
                {
                    throw new InvalidDataException("data chunk before fmt chunk");
                }

                return new WavFile(sampleRate, channels, Decode(chunk, channels));
            }

            // Chunks are padded to an even length.
            at = body + (int)size + (int)(size & 1);
        }

        throw new InvalidDataException("no data chunk");
    }

    private static (int SampleRate, int Channels) ParseFormat(ReadOnlySpan<byte> fmt)
    {
        const ushort pcm = 1;
        const ushort extensible = 0xFFFE;
        if (fmt.Length < 16)
        {
            throw new InvalidDataException("fmt chunk too short");
        }

        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        if (format == extensible && fmt.Length >= 26)
        {
            // The first two bytes of the sub-format GUID carry the plain format code.
            format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }

        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        int sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (format != pcm || bits != 16)
        {
            throw new InvalidDataException($"unsupported WAV encoding (format {format}, {bits} bits); only 16-bit PCM is read");
        }

        if (channels == 0 || sampleRate <= 0)
        {
            throw new InvalidDataException("fmt chunk has no channels or no sample rate");
        }

        return (sampleRate, channels);
    }

    private static float[] Decode(ReadOnlySpan<byte> data, int channels)
    {
        int frames = data.Length / (2 * channels);
        float[] samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(2 * i, 2)) / 32768f;
        }

        return samples;
    }
}
