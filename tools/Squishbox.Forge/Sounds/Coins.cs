using Squishbox.Forge.Sounds.Dsp;

namespace Squishbox.Forge.Sounds;

/// <summary>
/// The coin: inharmonic partials at 1, 2.76, 5.4 and 8.9 times about 2.2 kHz, higher ones dying faster. Each partial is
/// a pair of slightly split modes, as in a real disc, which gives the slow metallic shimmer.
/// </summary>
public static class Coins
{
    private static readonly double[] Ratios = [1.0, 2.76, 5.4, 8.9];
    private static readonly double[] Levels = [1.0, 0.55, 0.32, 0.14];
    private static readonly double[] Decays = [0.30, 0.16, 0.07, 0.03];

    /// <summary>A press lands on the coin: a light "tink" and the tiny second touch of the fingers.</summary>
    public static double[] Pick()
    {
        double[] buffer = Signal.Silence(0.65);
        var rng = new Rng(0xC011);
        Strike(buffer, 0.001, 2200, 1.0, 1.0, 0.45, rng);
        Strike(buffer, 0.019, 2207, 0.22, 0.7, 0.35, rng);
        return buffer;
    }

    /// <summary>The coin is let go outside the slot and settles on the counter in quicker and quicker bounces.</summary>
    public static double[] Release()
    {
        double[] buffer = Signal.Silence(0.95);
        var rng = new Rng(0xC012);
        double[] times = [0.001, 0.105, 0.180, 0.232, 0.268, 0.292];
        double[] levels = [1.0, 0.62, 0.42, 0.27, 0.16, 0.09];
        for (int i = 0; i < times.Length; i++)
        {
            Strike(buffer, times[i], 2150, levels[i], rng.Range(0.75, 1.0), 0.8, rng);
        }

        return buffer;
    }

    /// <summary>The coin scrapes into the slot, drops with a low thunk inside the machine, rings muffled and settles.</summary>
    public static double[] Insert()
    {
        double[] buffer = Signal.Silence(0.85);
        var rng = new Rng(0xC013);
        Slide(buffer, rng, 0.001, 0.12);
        const double drop = 0.125;
        Strikes.Glide(buffer, drop, 125, 85, 0.04, 0.45, 0.0015, 0.035);
        Strikes.NoiseBurst(buffer, drop, rng, Biquad.LowPass(900, 0.8), 0.5, 0.0005, 0.004);
        Strike(buffer, drop, 2250, 0.8, 0.75, 0.9, rng);
        Strike(buffer, drop + 0.085, 2262, 0.22, 0.6, 0.5, rng);
        return buffer;
    }

    // One strike of the coin; brightness scales each higher partial, ring scales every decay.
    private static void Strike(double[] buffer, double at, double fundamental, double amp, double brightness, double ring, Rng rng)
    {
        for (int k = 0; k < Ratios.Length; k++)
        {
            double hz = fundamental * Ratios[k];
            if (hz > 20000)
            {
                continue;
            }

            double level = amp * Levels[k] * Math.Pow(brightness, k);
            double split = rng.Range(0.0012, 0.0030);
            Strikes.Mode(buffer, at, hz * (1 - split), level * 0.65, Decays[k] * ring);
            Strikes.Mode(buffer, at, hz * (1 + split), level * 0.35, Decays[k] * ring * 0.85);
        }

        Strikes.NoiseBurst(buffer, at, rng, Biquad.HighPass(5000, 0.707), amp * 0.3, 0.0001, 0.0005);
    }

    // Metal scraping along the slot: two resonant noise bands under a swell, roughened by fast flutter.
    private static void Slide(double[] buffer, Rng rng, double at, double length)
    {
        var low = Biquad.BandPass(3400, 2.5);
        var high = Biquad.BandPass(6200, 3);
        var scrape = new SmoothNoise(rng, 140);
        int start = Signal.Frames(at);
        int frames = Signal.Frames(length);
        for (int i = 0; i < frames; i++)
        {
            double t = (double)i / Signal.Rate;
            double noise = rng.Bipolar();
            double env = Envelope.Swell(t, length, 0.7) * (0.6 + 0.4 * scrape.Next());
            buffer[start + i] += 0.5 * env * (low.Process(noise) + 0.6 * high.Process(noise));
        }
    }
}
