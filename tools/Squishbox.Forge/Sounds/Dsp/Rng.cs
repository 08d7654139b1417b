namespace Squishbox.Forge.Sounds.Dsp;

/// <summary>
/// Seeded random numbers (SplitMix64) so every render gives the same samples on every run; each sound owns its own
/// generator, so sounds can be rendered in any order or in parallel.
/// </summary>
public sealed class Rng(ulong seed)
{
    private ulong state = seed;

    /// <summary>The next 64 random bits.</summary>
    public ulong NextBits()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [<paramref name="low"/>, <paramref name="high"/>).</summary>
    public double Range(double low, double high) => low + (high - low) * Next();

    /// <summary>Uniform in [−1, 1): one sample of white noise.</summary>
    public double Bipolar() => 2 * Next() - 1;
}
