namespace Squishbox.Forge.Sounds;

/// <summary>Writes 16-bit PCM WAV files (RIFF, one fmt and one data chunk, nothing else), so the bytes depend only on the samples.</summary>
public static class WavWriter
{
    /// <summary>The file bytes of interleaved samples (full scale ±1, rounded to the nearest step, clamped).</summary>
    public static byte[] Encode(ReadOnlySpan<double> interleaved, int channels, int sampleRate)
    {
        int dataBytes = interleaved.Length * 2;
        byte[] file = new byte[44 + dataBytes];
        using (var writer = new BinaryWriter(new MemoryStream(file)))
        {
            writer.Write("RIFF"u8);
            writer.Write(36 + dataBytes);
            writer.Write("WAVE"u8);
            writer.Write("fmt "u8);
            writer.Write(16);
            writer.Write((short)1);
            writer.Write((short)channels);
            writer.Write(sampleRate);
            writer.Write(sampleRate * channels * 2);
            writer.Write((short)(channels * 2));
            writer.Write((short)16);
            writer.Write("data"u8);
            writer.Write(dataBytes);
            foreach (double s in interleaved)
            {
                writer.Write((short)Math.Round(Math.Clamp(s, -1, 1) * 32767));
            }
        }

        return file;
    }

    /// <summary>Writes <paramref name="clip"/> to <paramref name="path"/>.</summary>
    public static void Write(string path, SoundClip clip) =>
        File.WriteAllBytes(path, Encode(clip.Samples, clip.Channels, Dsp.Signal.Rate));
}
