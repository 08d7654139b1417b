/*
 * Checks the stored sound files for headroom, offset, quiet edges and length. The clip names come
 * from ClipTable, so a clip added there is picked up here without touching these tests. The peak
 * and offset checks load the file and judge its channels one by one, while the edge check takes
 * its samples from SoundAssets.Mono and leaves out the music family. The length check gets one
 * case per family and loops over that family's clips.
 */
using Squishbox.Engine.Assets;
using Squishbox.Forge.Sounds;
using Squishbox.Forge.Tests.Sounds.Analysis;

namespace Squishbox.Forge.Tests.Sounds;

/// <summary>Every sound is clean: no clipping, no DC, silent at both ends (except the loop), and of a sensible length for its family.</summary>
public class CleanlinessTests
{
    [Theory]
    [MemberData(nameof(ClipTable.Names), MemberType = typeof(ClipTable))]
    public void PeaksStayUnderMinusOneDbfs(string name)
    {
        WavFile wav = SoundAssets.Load(name);
        for (int c = 0; c < wav.Channels; c++)
        {
            Assert.True(Features.PeakDbfs(Features.Channel(wav, c)) < -1.0, $"channel {c} peaks too high");
        }
    }

    [Theory]
    [MemberData(nameof(ClipTable.Names), MemberType = typeof(ClipTable))]
    public void HasNoDcOffset(string name)
    {
        WavFile wav = SoundAssets.Load(name);
        for (int c = 0; c < wav.Channels; c++)
        {
            // A channel's average is its constant offset, and 0.001 is 60 dB below full scale.
            Assert.InRange(Features.Channel(wav, c).Average(), -0.001, 0.001);
        }
    }

    [Theory]
    [MemberData(nameof(ClipTable.Effects), MemberType = typeof(ClipTable))]
    public void StartsAndEndsInSilence(string name)
    {
        double[] x = SoundAssets.Mono(name);
        int rate = SoundAssets.Rate;
        // At 44100 Hz the two windows are 22 and 220 samples; a clip shorter than a window makes
        // AsSpan throw instead of failing the assertion.
        Assert.True(Features.PeakDbfs(x.AsSpan(0, rate / 2000)) < -60, "the first half millisecond is not silent");
        Assert.True(Features.PeakDbfs(x.AsSpan(x.Length - rate / 200)) < -50, "the last 5 ms are not silent");
    }

    public static TheoryData<SoundFamily, double, double> FamilyLengths() => new()
    {
        { SoundFamily.Pop, 0.06, 0.15 },
        { SoundFamily.Squeeze, 0.25, 0.6 },
        { SoundFamily.Coin, 0.3, 1.2 },
        { SoundFamily.Machine, 0.15, 1.8 },
        { SoundFamily.Egg, 0.15, 1.0 },
        { SoundFamily.Bell, 1.0, 3.5 },
        { SoundFamily.Ui, 0.03, 0.2 },
        { SoundFamily.Music, 45, 60 },
    };

    [Theory]
    [MemberData(nameof(FamilyLengths))]
    public void LastsAsLongAsItsFamilyShould(SoundFamily family, double shortest, double longest)
    {
        foreach (string name in ClipTable.Of(family))
        {
            // Both limits are inclusive, and the first clip outside them ends the case for its
            // family.
            Assert.InRange(SoundAssets.Load(name).LengthSeconds, shortest, longest);
        }
    }
}
