namespace Squishbox.Forge.Sounds.Dsp;

/// <summary>
/// Pink noise (−3 dB per octave) made by filtering white noise through a sum of one-pole filters spread over the
/// audio band (the classic seven-term approximation, accurate to about ±0.05 dB above 10 Hz at 44.1 kHz).
/// Output stays within ±1 (RMS about 0.1).
/// </summary>
public sealed class PinkNoise(Rng rng)
{
    private double b0, b1, b2, b3, b4, b5, b6;

    /// <summary>The next sample.</summary>
    public double Next()
    {
        double white = rng.Bipolar();
        b0 = 0.99886 * b0 + white * 0.0555179;
        b1 = 0.99332 * b1 + white * 0.0750759;
        b2 = 0.96900 * b2 + white * 0.1538520;
        b3 = 0.86650 * b3 + white * 0.3104856;
        b4 = 0.55000 * b4 + white * 0.5329522;
        b5 = -0.7616 * b5 - white * 0.0168980;
        double pink = b0 + b1 + b2 + b3 + b4 + b5 + b6 + white * 0.5362;
        b6 = white * 0.115926;
        return pink * 0.11;
    }
}

/// <summary>
/// A slowly wandering random value in [−1, 1]: random points <paramref name="rateHz"/> times per second joined by
/// cosine curves, for flutter, scrape and motor wobble that must not click.
/// </summary>
public sealed class SmoothNoise(Rng rng, double rateHz)
{
    private readonly double step = rateHz / Signal.Rate;
    private double from = rng.Bipolar();
    private double to = rng.Bipolar();
    private double phase;

    /// <summary>The value for the next frame.</summary>
    public double Next()
    {
        phase += step;
        if (phase >= 1)
        {
            phase -= 1;
            from = to;
            to = rng.Bipolar();
        }

        double blend = 0.5 - 0.5 * Math.Cos(Math.PI * phase);
        return from + (to - from) * blend;
    }
}
