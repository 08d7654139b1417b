namespace Squishbox.Forge.Sounds.Dsp;

/// <summary>Amplitude shapes over time (seconds from the start of the event; 0 before it) and fades of whole buffers.</summary>
public static class Envelope
{
    /// <summary>A struck shape: raised-cosine rise over <paramref name="attack"/>, then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static double Strike(double t, double attack, double tau)
    {
        if (t < 0)
        {
            return 0;
        }

        return t < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * t / attack) : Math.Exp(-(t - attack) / tau);
    }

    /// <summary>
    /// One smooth hump over [0, <paramref name="length"/>] that peaks at the fraction <paramref name="peakAt"/> of it:
    /// sin²(π·x^p) with p chosen so the top falls at peakAt. Zero outside.
    /// </summary>
    public static double Swell(double t, double length, double peakAt)
    {
        if (t <= 0 || t >= length)
        {
            return 0;
        }

        double p = Math.Log(0.5) / Math.Log(peakAt);
        double s = Math.Sin(Math.PI * Math.Pow(t / length, p));
        return s * s;
    }

    /// <summary>Smooth 0 → 1 over x in [0, 1] (raised cosine), clamped outside.</summary>
    public static double Rise(double x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * x);

    /// <summary>
    /// A played note: raised-cosine attack, exponential decay towards <paramref name="sustain"/>, held for
    /// <paramref name="gate"/> seconds from the start, then a raised-cosine release over <paramref name="release"/>.
    /// </summary>
    public static double Note(double t, double attack, double decayTau, double sustain, double gate, double release)
    {
        if (t < 0 || t >= gate + release)
        {
            return 0;
        }

        double level = t < attack ? Rise(t / attack) : sustain + (1 - sustain) * Math.Exp(-(t - attack) / decayTau);
        return t <= gate ? level : level * (1 - Rise((t - gate) / release));
    }

    /// <summary>Raised-cosine fade-in over the first <paramref name="seconds"/> of an interleaved buffer.</summary>
    public static void FadeIn(Span<double> interleaved, int channels, double seconds)
    {
        int frames = Math.Min(Signal.Frames(seconds), interleaved.Length / channels);
        for (int f = 0; f < frames; f++)
        {
            double g = Rise((double)f / frames);
            for (int c = 0; c < channels; c++)
            {
                interleaved[f * channels + c] *= g;
            }
        }
    }

    /// <summary>Raised-cosine fade-out over the last <paramref name="seconds"/>, reaching exactly 0 on the last frame.</summary>
    public static void FadeOut(Span<double> interleaved, int channels, double seconds)
    {
        int total = interleaved.Length / channels;
        int frames = Math.Min(Signal.Frames(seconds), total);
        for (int f = 0; f < frames; f++)
        {
            double g = Rise((double)f / (frames - 1 == 0 ? 1 : frames - 1));
            int frame = total - 1 - f;
            for (int c = 0; c < channels; c++)
            {
                interleaved[frame * channels + c] *= g;
            }
        }
    }
}
