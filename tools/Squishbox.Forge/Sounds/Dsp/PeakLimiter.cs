namespace Squishbox.Forge.Sounds.Dsp;

/// <summary>
/// A look-ahead peak limiter: wherever a sample would exceed the ceiling, the gain of all channels dips smoothly
/// just enough, starting <see cref="LookaheadSeconds"/> before the peak and recovering over <see cref="ReleaseSeconds"/>.
/// Used only to shave the sub-millisecond spikes of noise clicks, a few dB at most.
/// </summary>
public static class PeakLimiter
{
    /// <summary>How early the gain starts to dip before a peak.</summary>
    public const double LookaheadSeconds = 0.0015;

    /// <summary>Time constant of the gain's recovery after a peak.</summary>
    public const double ReleaseSeconds = 0.005;

    /// <summary>Limits interleaved <paramref name="samples"/> in place so no sample exceeds <paramref name="ceiling"/> (linear).</summary>
    public static void Apply(double[] samples, int channels, double ceiling)
    {
        int frames = samples.Length / channels;
        int look = Signal.Frames(LookaheadSeconds);
        double[] need = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            double peak = 0;
            for (int c = 0; c < channels; c++)
            {
                peak = Math.Max(peak, Math.Abs(samples[f * channels + c]));
            }

            need[f] = peak > ceiling ? ceiling / peak : 1;
        }

        // Hold the lowest gain needed within the look-ahead, release it exponentially, then smooth the dip with a
        // moving average as long as the look-ahead. Every average that covers a peak only averages gains at or below
        // the peak's own need, so the peak lands at or under the ceiling.
        double release = 1 - Math.Exp(-1 / (ReleaseSeconds * Signal.Rate));
        double[] held = new double[frames];
        double level = 1;
        for (int f = 0; f < frames; f++)
        {
            double lowest = 1;
            for (int k = f; k <= Math.Min(f + look, frames - 1); k++)
            {
                lowest = Math.Min(lowest, need[k]);
            }

            level = Math.Min(lowest, level + (1 - level) * release);
            held[f] = level;
        }

        double sum = 0;
        for (int f = 0; f < frames; f++)
        {
            sum += held[f];
            if (f - look - 1 >= 0)
            {
                sum -= held[f - look - 1];
            }

            double gain = sum / (Math.Min(f, look) + 1);
            for (int c = 0; c < channels; c++)
            {
                samples[f * channels + c] *= gain;
            }
        }
    }
}
