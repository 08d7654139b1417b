namespace Squishbox.Forge.Sounds.Dsp;

/// <summary>
/// Loudness in LUFS: the K-weighting of ITU-R BS.1770 (a +4 dB high shelf above about 1.7 kHz and a 38 Hz high-pass),
/// mean square summed over channels, on the loudest window of <see cref="WindowSeconds"/> (the momentary window),
/// or on the whole clip when it is shorter: a short click counts by its own length, not diluted by silence.
/// A full-scale 997 Hz sine in one channel reads −3.01.
/// </summary>
public static class LoudnessMeter
{
    /// <summary>Length of the measuring window in seconds.</summary>
    public const double WindowSeconds = 0.4;

    private const double HopSeconds = 0.01;

    /// <summary>Loudness of the loudest window of an interleaved buffer at <see cref="Signal.Rate"/>; −∞ for silence.</summary>
    public static double Loudest(ReadOnlySpan<double> interleaved, int channels)
    {
        int frames = interleaved.Length / channels;
        if (frames == 0)
        {
            return double.NegativeInfinity;
        }

        // Running sum of the K-weighted power of all channels, so every window is one subtraction.
        double[] cumulative = new double[frames + 1];
        for (int c = 0; c < channels; c++)
        {
            Biquad shelf = Shelf();
            Biquad highPass = HighPass();
            for (int f = 0; f < frames; f++)
            {
                double y = highPass.Process(shelf.Process(interleaved[f * channels + c]));
                cumulative[f + 1] += y * y;
            }
        }

        for (int f = 0; f < frames; f++)
        {
            cumulative[f + 1] += cumulative[f];
        }

        int window = Math.Min(Signal.Frames(WindowSeconds), frames);
        int hop = Math.Max(1, Signal.Frames(HopSeconds));
        double loudest = 0;
        for (int start = 0; ; start += hop)
        {
            int end = Math.Min(start + window, frames);
            loudest = Math.Max(loudest, (cumulative[end] - cumulative[end - window]) / window);
            if (end == frames)
            {
                break;
            }
        }

        return loudest > 0 ? -0.691 + 10 * Math.Log10(loudest) : double.NegativeInfinity;
    }

    // The two K-weighting stages designed from their analogue prototypes for this sample rate.
    private static Biquad Shelf()
    {
        const double f0 = 1681.974450955533;
        const double gainDb = 3.999843853973347;
        const double q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / Signal.Rate);
        double vh = Math.Pow(10, gainDb / 20);
        double vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private static Biquad HighPass()
    {
        const double f0 = 38.13547087602444;
        const double q = 0.5003270373238773;
        double k = Math.Tan(Math.PI * f0 / Signal.Rate);
        double a0 = 1 + k / q + k * k;
        return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }
}
