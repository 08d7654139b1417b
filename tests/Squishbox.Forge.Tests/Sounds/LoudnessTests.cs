/*
 * Measures the stored clips with the same LoudnessMeter the sound code provides and compares them
 * at two levels. Each clip must lie close to the median of its family, and each family's median
 * must lie in one common range.
 */
using Squishbox.Engine.Assets;
using Squishbox.Forge.Sounds;
using Squishbox.Forge.Sounds.Dsp;
using Squishbox.Forge.Tests.Sounds.Analysis;

namespace Squishbox.Forge.Tests.Sounds;

/// <summary>Sounds of a family are equally loud, and every family sits near the game's common level.</summary>
public class LoudnessTests
{
    private static double Loudness(string name)
    {
        WavFile wav = SoundAssets.Load(name);
        return LoudnessMeter.Loudest(Features.Interleaved(wav), wav.Channels);
    }

    private static double FamilyMedian(SoundFamily family)
    {
        // Sorting puts the median in the middle. The 24 pops have an even count, so theirs is the
        // mean of entries 11 and 12; a family needs at least one clip.
        double[] levels = ClipTable.Of(family).Select(Loudness).Order().ToArray();
        return levels.Length % 2 == 1 ? levels[levels.Length / 2] : 0.5 * (levels[levels.Length / 2 - 1] + levels[levels.Length / 2]);
    }

    [Theory]
    [MemberData(nameof(ClipTable.Names), MemberType = typeof(ClipTable))]
    public void IsWithinTwoDecibelsOfItsFamily(string name)
    {
        // The median includes the clip itself, so the only music clip differs from it by zero.
        Assert.InRange(Loudness(name) - FamilyMedian(ClipTable.FamilyOf(name)), -2.0, 2.0);
    }

    [Theory]
    [InlineData(SoundFamily.Pop)]
    [InlineData(SoundFamily.Squeeze)]
    [InlineData(SoundFamily.Coin)]
    [InlineData(SoundFamily.Machine)]
    [InlineData(SoundFamily.Egg)]
    [InlineData(SoundFamily.Bell)]
    [InlineData(SoundFamily.Ui)]
    [InlineData(SoundFamily.Music)]
    public void FamilySitsNearTheCommonLevel(SoundFamily family)
    {
        Assert.InRange(FamilyMedian(family), -19.0, -13.0);
    }
}
