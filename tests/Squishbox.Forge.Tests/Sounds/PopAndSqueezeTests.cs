/*
 * Holds the committed pop and squeeze clips to limits on length, attack, spectral centroid and
 * similarity. Clip names come from ClipTable by family and become theory rows, so a clip added to
 * the table is tested with no change here. The samples come through SoundAssets.Mono, which takes
 * the first channel of a file decoded once per run.
 */
using Squishbox.Forge.Sounds;
using Squishbox.Forge.Tests.Sounds.Analysis;

namespace Squishbox.Forge.Tests.Sounds;

/// <summary>Pops are short, bright and falling; squeezes are longer, soft and dark; variants are not copies.</summary>
public class PopAndSqueezeTests
{
    private const int Rate = SoundAssets.Rate;

    private static readonly string[] PopNames = ClipTable.Of(SoundFamily.Pop);
    private static readonly string[] SqueezeNames = ClipTable.Of(SoundFamily.Squeeze);

    public static TheoryData<string> Pops() => new(PopNames);

    public static TheoryData<string> Squeezes() => new(SqueezeNames);

    [Fact]
    public void ThereAreAtLeastFourPopsAndThreeSqueezes()
    {
        Assert.True(PopNames.Length >= 4);
        Assert.True(SqueezeNames.Length >= 3);
    }

    [Theory]
    [MemberData(nameof(Pops))]
    public void APopIsShortWithAnInstantAttack(string name)
    {
        double[] x = SoundAssets.Mono(name);
        // Length is in samples: 0.15 s at 44100 Hz is 6615 of them.
        Assert.True(x.Length < 0.15 * Rate);
        Assert.InRange(Features.SecondsToPeak(x, Rate), 0, 0.006);
    }

    [Theory]
    [MemberData(nameof(Pops))]
    public void APopIsBrightAndItsBrightnessFalls(string name)
    {
        double[] x = SoundAssets.Mono(name);
        double early = Features.Centroid(x, Rate, 0, 0.5);
        double late = Features.Centroid(x, Rate, 0.5, 1);
        Assert.InRange(Features.Centroid(x, Rate), 650, 2000);
        // A ratio, so it holds at any pitch: a late centroid of 500 Hz needs an early one above
        // 800 Hz.
        Assert.True(early > 1.6 * late, $"centroid {early:0} Hz early, {late:0} Hz late");
    }

    [Theory]
    [MemberData(nameof(Squeezes))]
    public void ASqueezeSwellsSoftly(string name)
    {
        double[] x = SoundAssets.Mono(name);
        // Without the cast this would be whole-number division, giving 0 for any clip under a
        // second.
        Assert.InRange(x.Length / (double)Rate, 0.25, 0.6);
        Assert.InRange(Features.SecondsToPeak(x, Rate), 0.06, 0.4);
    }

    [Theory]
    [MemberData(nameof(Squeezes))]
    public void ASqueezeIsLowPassed(string name)
    {
        double[] x = SoundAssets.Mono(name);
        Assert.True(Spectrum.ShareAbove(x, Rate, 3000) < 0.005);
        Assert.InRange(Features.Centroid(x, Rate), 200, 750);
    }

    [Fact]
    public void EveryPopIsBrighterThanEverySqueeze()
    {
        double dullestPop = PopNames.Min(n => Features.Centroid(SoundAssets.Mono(n), Rate));
        double brightestSqueeze = SqueezeNames.Max(n => Features.Centroid(SoundAssets.Mono(n), Rate));
        // The ranges tested above overlap between 650 and 750 Hz, so they alone do not keep the
        // families apart. Comparing the two extremes covers each pair: a squeeze at 700 Hz needs
        // all pops above 770 Hz.
        Assert.True(dullestPop > 1.1 * brightestSqueeze, $"dullest pop {dullestPop:0} Hz, brightest squeeze {brightestSqueeze:0} Hz");
    }

    public static TheoryData<string, string> VariantPairs()
    {
        var pairs = new TheoryData<string, string>();
        foreach (string prefix in (string[])["popit_", "squeeze_", "eggBreak_"])
        {
            string[] names = ClipTable.All.Select(c => c.Name).Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).ToArray();
            for (int i = 0; i < names.Length; i++)
            {
                // Starting at i + 1 gives each pair once and never a clip with itself: four names
                // make six pairs.
                for (int j = i + 1; j < names.Length; j++)
                {
                    pairs.Add(names[i], names[j]);
                }
            }
        }

        return pairs;
    }

    [Theory]
    [MemberData(nameof(VariantPairs))]
    public void VariantsDifferInMoreThanGain(string a, string b)
    {
        Assert.True(Features.Similarity(SoundAssets.Mono(a), SoundAssets.Mono(b), 200) < 0.8);
    }
}
