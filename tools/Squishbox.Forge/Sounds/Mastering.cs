using Squishbox.Forge.Sounds.Dsp;

namespace Squishbox.Forge.Sounds;

/// <summary>
/// Finishes a raw render: removes DC and rumble below 25 Hz (circularly for a loop), fades both ends as its family
/// wants, then scales it to the family's loudness. Where that would push the peak over <see cref="PeakCeilingDbfs"/>,
/// a look-ahead limiter shaves up to <see cref="MaxLimitingDb"/> off the spikes; beyond that the peak sets the gain,
/// so a transient is never squashed.
/// </summary>
public static class Mastering
{
    /// <summary>Highest sample peak of a finished sound, under −1 dBFS with room for 16-bit rounding.</summary>
    public const double PeakCeilingDbfs = -1.2;

    /// <summary>Most peak reduction the limiter may apply.</summary>
    public const double MaxLimitingDb = 4;

    /// <summary>Finishes <paramref name="samples"/> (interleaved, modified in place) into a clip.</summary>
    public static SoundClip Finish(string name, SoundFamily family, int channels, double[] samples)
    {
        RemoveRumble(samples, channels, family.Loops());
        Envelope.FadeIn(samples, channels, family.FadeInSeconds());
        Envelope.FadeOut(samples, channels, family.FadeOutSeconds());

        double ceiling = Signal.Gain(PeakCeilingDbfs);
        double loudness = LoudnessMeter.Loudest(samples, channels);
        double peak = Signal.Peak(samples);
        double gain = Math.Min(Signal.Gain(family.TargetLufs() - loudness), Signal.Gain(MaxLimitingDb) * ceiling / peak);
        Signal.Scale(samples, gain);
        if (peak * gain > ceiling)
        {
            PeakLimiter.Apply(samples, channels, ceiling);
        }

        return new SoundClip(name, family, channels, samples, LoudnessMeter.Loudest(samples, channels), Signal.Decibels(Signal.Peak(samples)));
    }

    private static void RemoveRumble(double[] samples, int channels, bool loops)
    {
        for (int c = 0; c < channels; c++)
        {
            Biquad highPass = Biquad.HighPass(25, 0.707);
            if (loops)
            {
                // Settle the filter on the loop's last second first, so its start continues the end seamlessly.
                int warm = Math.Min(Signal.Rate, samples.Length / channels);
                highPass.Run(samples.AsSpan(samples.Length - warm * channels).ToArray(), channels, c);
            }

            highPass.Run(samples, channels, c);
        }
    }
}
