/*
 * Checks the coin, machine and capsule clips by their spectrum and by the timing of their onsets.
 * The coin tests look for narrow lines at a fundamental and at one partial that is not a whole
 * multiple of it. The ratchet tests read the same clip twice, once for its clicks and once for the
 * hum beneath them. The rest look at where the energy lies and when the peak comes.
 */
using Squishbox.Forge.Tests.Sounds.Analysis;

namespace Squishbox.Forge.Tests.Sounds;

/// <summary>The coin rings like metal; the machine ratchets over a hum; the capsule rolls and lands with a low thud.</summary>
public class MetalAndMachineTests
{
    private const int Rate = SoundAssets.Rate;

    [Theory]
    [InlineData("coinPick")]
    [InlineData("coinRelease")]
    [InlineData("coinInsert")]
    public void ACoinRingsWithInharmonicPartialsNear2200Hz(string name)
    {
        double[] x = SoundAssets.Mono(name);
        // The window is given in seconds, so this division covers the whole clip.
        double fundamental = Features.DominantHz(x, Rate, 0, x.Length / (double)Rate);
        Assert.InRange(fundamental, 2000, 2500);
        Assert.True(Spectrum.LineAboveFloorDb(x, Rate, fundamental, 0.01) > 40, "no strong narrow line at the fundamental");
        // For a fundamental of 2200 Hz this looks near 6072 Hz, where a tone with whole-number
        // harmonics has nothing: they fall at 4400 and 6600.
        Assert.True(Spectrum.LineAboveFloorDb(x, Rate, fundamental * 2.76, 0.02) > 25, "no partial at 2.76 times the fundamental");
        Assert.True(Features.Flatness(x, Rate, 1000, 16000) < 0.01, "the spectrum is not made of narrow peaks");
    }

    [Fact]
    public void NoiseFlatnessIsFarAboveTheCoins()
    {
        // The flatness measure tells noise from partials: the foil crinkle reads far higher than any coin.
        double crinkle = Features.Flatness(SoundAssets.Mono("eggPeal"), Rate, 1000, 16000);
        double coin = Features.Flatness(SoundAssets.Mono("coinPick"), Rate, 1000, 16000);
        // Comparing by ratio checks that the measure itself separates noise from tones, which the
        // coin limit of 0.01 relies on.
        Assert.True(crinkle > 20 * coin, $"crinkle {crinkle:0.0000}, coin {coin:0.0000}");
    }

    [Fact]
    public void TheRatchetClicksSixToTenTimesFasterAndFaster()
    {
        double[] x = SoundAssets.Mono("machineRotator");
        List<double> clicks = Features.Onsets(x, Rate, 0.03, 0.1);
        // Six clicks give five gaps, so passing this also makes the indexing below valid.
        Assert.InRange(clicks.Count, 6, 11);
        // Pairs each click with the next one, which gives one gap fewer than there are clicks.
        double[] gaps = clicks.Zip(clicks.Skip(1), (a, b) => b - a).ToArray();
        // The last gap is left out here and in the loop. With 8 clicks there are 7 gaps: gaps[5]
        // is compared with gaps[0], and the loop checks gaps 1 to 5.
        Assert.True(gaps[^2] < 0.75 * gaps[0], $"gaps {string.Join(", ", gaps.Select(g => g.ToString("0.000")))}");
        for (int i = 1; i < gaps.Length - 1; i++)
        {
            // A gap may exceed the one before by 3 ms, which absorbs small errors in the onset
            // times.
            Assert.True(gaps[i] <= gaps[i - 1] + 0.003, $"gap {i} is longer than the one before");
        }
    }

    [Fact]
    public void AMotorHumsUnderTheRatchet()
    {
        double[] x = SoundAssets.Mono("machineRotator");
        double hum = Features.DominantHz(x, Rate, 0.9, 1.1, 20, 2000);
        Assert.InRange(hum, 40, 120);
        // Start and count are in samples here: 0.2 s from 0.9 s, the same stretch the hum was read
        // from.
        Assert.True(Features.Rms(x, (int)(0.9 * Rate), Rate / 5) > 0.01);
    }

    [Fact]
    public void TheCapsuleRollsLowAndLong()
    {
        double[] x = SoundAssets.Mono("eggSlide");
        Assert.InRange(x.Length / (double)Rate, 0.6, 1.5);
        Assert.True(Features.Centroid(x, Rate) < 1000);
        Assert.InRange(Features.SecondsToPeak(x, Rate), 0.2, 0.9);
    }

    [Theory]
    [InlineData("eggArrived", 70, 140)]
    [InlineData("eggHit", 150, 220)]
    public void AThudOrKnockHasALowBody(string name, double lowHz, double highHz)
    {
        double[] x = SoundAssets.Mono(name);
        // The search starts at 40 Hz, so rumble below that cannot be taken for the body of the
        // sound.
        Assert.InRange(Features.DominantHz(x, Rate, 0, x.Length / (double)Rate, 40), lowHz, highHz);
        Assert.InRange(Features.SecondsToPeak(x, Rate), 0, 0.015);
    }
}
