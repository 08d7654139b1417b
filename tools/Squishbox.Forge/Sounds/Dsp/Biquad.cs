namespace Squishbox.Forge.Sounds.Dsp;

/// <summary>
/// A second-order IIR filter (transposed direct form II, double precision) with the usual audio designs from the
/// bilinear transform. Frequencies in hertz at <see cref="Signal.Rate"/>; q is the quality factor (0.707 is
/// maximally flat). Each instance keeps its own state, so use one per signal.
/// </summary>
public sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
{
    private double z1, z2;

    /// <summary>Low-pass, −3 dB at <paramref name="hz"/> for q = 0.707.</summary>
    public static Biquad LowPass(double hz, double q)
    {
        (double cos, double alpha) = Prewarp(hz, q);
        return Normalised((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>High-pass, −3 dB at <paramref name="hz"/> for q = 0.707.</summary>
    public static Biquad HighPass(double hz, double q)
    {
        (double cos, double alpha) = Prewarp(hz, q);
        return Normalised((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB gain at the centre <paramref name="hz"/>; bandwidth = hz / q.</summary>
    public static Biquad BandPass(double hz, double q)
    {
        (double cos, double alpha) = Prewarp(hz, q);
        return Normalised(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Peaking bell of <paramref name="gainDb"/> at <paramref name="hz"/>.</summary>
    public static Biquad Peak(double hz, double q, double gainDb)
    {
        (double cos, double alpha) = Prewarp(hz, q);
        double a = Math.Pow(10, gainDb / 40);
        return Normalised(1 + alpha * a, -2 * cos, 1 - alpha * a, 1 + alpha / a, -2 * cos, 1 - alpha / a);
    }

    /// <summary>Filters one sample.</summary>
    public double Process(double x)
    {
        double y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    /// <summary>Filters a mono buffer in place.</summary>
    public void Run(Span<double> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = Process(samples[i]);
        }
    }

    /// <summary>Filters one channel of an interleaved buffer in place.</summary>
    public void Run(Span<double> interleaved, int channels, int channel)
    {
        for (int i = channel; i < interleaved.Length; i += channels)
        {
            interleaved[i] = Process(interleaved[i]);
        }
    }

    private static (double Cos, double Alpha) Prewarp(double hz, double q)
    {
        double w = 2 * Math.PI * Math.Min(hz, 0.49 * Signal.Rate) / Signal.Rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    private static Biquad Normalised(double nb0, double nb1, double nb2, double na0, double na1, double na2) =>
        new(nb0 / na0, nb1 / na0, nb2 / na0, na1 / na0, na2 / na0);
}
