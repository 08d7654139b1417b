using System.Buffers.Binary;

namespace Squishbox.Engine.Assets;

/// <summary>A PCM WAV file read into memory: format, length and samples as floats in −1..1 (interleaved).</summary>
public sealed class WavFile
{
    private WavFile(int sampleRate, int channels, int frameCount, float[] samples)
    {
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = frameCount;
        Samples = samples;
    }

    public int SampleRate { get; }

    public int Channels { get; }

    public int FrameCount { get; }

    public float LengthSeconds => SampleRate == 0 ? 0 : FrameCount / (float)SampleRate;

    /// <summary>Interleaved samples, one per channel per frame.</summary>
    public float[] Samples { get; }

    public static WavFile Read(string path) => Parse(File.ReadAllBytes(path), path);

    public static WavFile Parse(byte[] b, string name)
    {
        ArgumentNullException.ThrowIfNull(b);
        if (b.Length < 12 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F' || b[8] != 'W' || b[9] != 'A' || b[10] != 'V' || b[11] != 'E')
        {
            throw new InvalidDataException($"{name}: not a RIFF/WAVE file");
        }

        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        while (pos + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int len = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            if (len < 0 || pos + 8 + len > b.Length)
            {
                len = b.Length - pos - 8; // tolerate a data chunk whose size field overstates the file
            }

            ReadOnlySpan<byte> chunk = b.AsSpan(pos + 8, len);
            if (id == "fmt " && len >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
            }
            else if (id == "data")
            {
                data = chunk;
                haveData = true;
            }

            pos += 8 + len + (len & 1);
        }

        if (!haveData || channels <= 0 || rate <= 0 || !((format == 1 && bits is 16 or 8 or 24) || (format == 3 && bits == 32)))
        {
            throw new InvalidDataException($"{name}: unsupported WAV (format {format}, {bits} bits, {channels} channels)");
        }

        int bytesPerSample = bits / 8;
        int count = data.Length / bytesPerSample;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> s = data.Slice(i * bytesPerSample, bytesPerSample);
            samples[i] = (format, bits) switch
            {
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (1, 8) => (s[0] - 128) / 128f,
                (1, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadSingleLittleEndian(s),
            };
        }

        return new WavFile(rate, channels, count / channels, samples);
    }
}
