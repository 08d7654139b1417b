using Squishbox.Forge.Sounds.Dsp;

namespace Squishbox.Forge.Sounds;

/// <summary>
/// The chocolate shell breaks: a crack burst with a pitch-dropping body, a short crunch, then shards scattering as small
/// ticks that come further apart and quieter. Variants differ in pitch, crunch and debris.
/// </summary>
public static class EggBreaks
{
    /// <summary>Number of break variants (eggBreak_0 …).</summary>
    public const int VariantCount = 3;

    // Pitch offset, number of shards, number of heavier pieces.
    private static readonly (double Semitones, int Shards, int Pieces)[] Variants =
    [
        (0.0, 14, 3),
        (-2.0, 17, 4),
        (3.0, 11, 2),
    ];

    /// <summary>Raw samples of break <paramref name="variant"/> (0 to <see cref="VariantCount"/> − 1).</summary>
    public static double[] Make(int variant)
    {
        var v = Variants[variant];
        double pitch = Signal.Semitones(v.Semitones);
        double[] buffer = Signal.Silence(0.72);
        var rng = new Rng(0xB4EA + (ulong)variant);

        Strikes.NoiseBurst(buffer, 0.001, rng, Biquad.HighPass(700 * pitch, 0.707), 0.8, 0.0003, 0.008);
        Strikes.Glide(buffer, 0.001, 280 * pitch, 90 * pitch, 0.06, 1.0, 0.001, 0.07, 0.3);

        // The crunch: dense small crackles in the first 80 ms.
        for (int i = 0; i < 18; i++)
        {
            double at = 0.004 + rng.Range(0, 0.08) * rng.Next();
            Strikes.NoiseBurst(buffer, at, rng, Biquad.BandPass(rng.Range(1500, 5000) * pitch, 2), rng.Range(0.1, 0.4), 0.0001, 0.0007);
        }

        // Shards land later and later, quieter as the scatter thins out.
        for (int i = 0; i < v.Shards; i++)
        {
            double u = (i + rng.Next()) / v.Shards;
            double at = 0.08 + 0.47 * u * u;
            double amp = rng.Range(0.12, 0.45) * (1 - 0.6 * u);
            Strikes.Mode(buffer, at, rng.Range(1800, 5500) * pitch, amp, rng.Range(0.002, 0.005), 0.0002);
            Strikes.NoiseBurst(buffer, at, rng, Biquad.HighPass(3000, 0.707), amp * 0.4, 0.0001, 0.0004);
        }

        for (int i = 0; i < v.Pieces; i++)
        {
            double at = rng.Range(0.09, 0.35);
            Strikes.Mode(buffer, at, rng.Range(600, 900) * pitch, rng.Range(0.25, 0.4), 0.008, 0.0005);
        }

        return buffer;
    }
}
