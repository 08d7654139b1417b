namespace Squishbox.Forge.Sounds.Dsp;

/// <summary>
/// Sample buffers of the sound forge: doubles at <see cref="Rate"/> frames per second, full scale ±1, mono or
/// interleaved by channel. Times are in seconds.
/// </summary>
public static class Signal
{
    /// <summary>Frames per second of every buffer and every file written.</summary>
    public const int Rate = 44100;

    /// <summary>The number of frames in <paramref name="seconds"/>, rounded to the nearest frame.</summary>
    public static int Frames(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>A silent mono buffer of the given length.</summary>
    public static double[] Silence(double seconds) => new double[Frames(seconds)];

    /// <summary>The largest absolute sample.</summary>
    public static double Peak(ReadOnlySpan<double> samples)
    {
        double peak = 0;
        foreach (double s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    /// <summary>Multiplies every sample by <paramref name="gain"/>.</summary>
    public static void Scale(Span<double> samples, double gain)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    /// <summary>Linear gain of a level in decibels.</summary>
    public static double Gain(double decibels) => Math.Pow(10, decibels / 20);

    /// <summary>Level in decibels of a linear gain (−∞ for 0).</summary>
    public static double Decibels(double gain) => 20 * Math.Log10(gain);

    /// <summary>Frequency ratio of an interval in semitones.</summary>
    public static double Semitones(double semitones) => Math.Pow(2, semitones / 12);

    /// <summary>Frequency in hertz of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Hz(double midiNote) => 440 * Math.Pow(2, (midiNote - 69) / 12);
}
