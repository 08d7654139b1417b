/*
 * Checks the character of the egg, reward and interface clips by features measured on their
 * samples. Each test loads a clip through SoundAssets.Mono and asks Features for brightness,
 * noisiness, onsets, time to peak or strongest frequency. Most checks compare two stretches of one
 * clip, so they hold at any playback level. The time windows follow the note timing of the stored
 * clips and must move with it.
 */
using Squishbox.Forge.Tests.Sounds.Analysis;

namespace Squishbox.Forge.Tests.Sounds;

/// <summary>The egg crinkles, cracks and breaks into debris; the reward bells rise; the interface clicks are short and point the right way.</summary>
public class EggAndRewardTests
{
    private const int Rate = SoundAssets.Rate;

    [Fact]
    public void TheFoilCrinklesBrightAndNoisy()
    {
        double[] x = SoundAssets.Mono("eggPeal");
        Assert.True(Features.Centroid(x, Rate) > 3000);
        // A flat, noise-like band reads high and separate tones read near zero, so this tells a
        // crinkle from a ringing sound.
        Assert.True(Features.Flatness(x, Rate, 1000, 16000) > 0.1);
        Assert.True(Features.Onsets(x, Rate, 0.005, 0.1).Count >= 10, "a crinkle is many small bursts");
    }

    [Theory]
    [InlineData("eggCrack")]
    [InlineData("eggBreak_0")]
    [InlineData("eggBreak_1")]
    [InlineData("eggBreak_2")]
    public void ACrackStartsSharpAndDropsInPitch(string name)
    {
        double[] x = SoundAssets.Mono(name);
        Assert.InRange(Features.SecondsToPeak(x, Rate), 0, 0.025);
        // The last two arguments are fractions of the clip, not seconds: the first 30 percent must
        // be brighter than the next 30.
        Assert.True(Features.Centroid(x, Rate, 0, 0.3) > Features.Centroid(x, Rate, 0.3, 0.6));
    }

    [Theory]
    [InlineData("eggBreak_0")]
    [InlineData("eggBreak_1")]
    [InlineData("eggBreak_2")]
    public void ABreakScattersDebris(string name)
    {
        double[] x = SoundAssets.Mono(name);
        // Onset times are in seconds; those up to 0.07 belong to the initial crack and are not
        // counted as debris.
        int debris = Features.Onsets(x, Rate, 0.008, 0.002).Count(t => t > 0.07);
        Assert.InRange(debris, 8, 40);
    }

    [Fact]
    public void TheLidPopsBrightAndQuick()
    {
        double[] x = SoundAssets.Mono("boxCap");
        Assert.True(x.Length < 0.25 * Rate);
        // The lid lasts under 0.25 s, so 0.5 and 1 can only be fractions: the first half against
        // the second.
        Assert.True(Features.Centroid(x, Rate, 0, 0.5) > Features.Centroid(x, Rate, 0.5, 1));
        Assert.True(Features.Centroid(x, Rate) > 800);
    }

    /// <summary>
    /// Unlike the centroid's range, these windows are in seconds. They single out the first and the
    /// last note of each clip.
    /// </summary>
    [Theory]
    [InlineData("toyApear", 0.07, 0.26, 0.40)]
    [InlineData("levelComplete", 0.09, 0.70, 0.80)]
    public void TheBellsRise(string name, double firstNoteEnd, double lastNoteStart, double lastNoteEnd)
    {
        double[] x = SoundAssets.Mono(name);
        double first = Features.DominantHz(x, Rate, 0.002, firstNoteEnd, 200, 5000);
        double last = Features.DominantHz(x, Rate, lastNoteStart, lastNoteEnd, 200, 5000);
        // A ratio of 1.8 is about ten semitones, so the last note must lie nearly an octave or
        // more above the first.
        Assert.True(last > 1.8 * first, $"first note {first:0} Hz, last {last:0} Hz");
    }

    [Fact]
    public void LevelCompleteIsLongerAndReachesHigherThanTheToyBells()
    {
        double[] toy = SoundAssets.Mono("toyApear");
        double[] level = SoundAssets.Mono("levelComplete");
        Assert.True(level.Length > toy.Length);
        Assert.True(Features.Onsets(level, Rate, 0.05, 0.05).Count > Features.Onsets(toy, Rate, 0.05, 0.05).Count);
        // Each window covers the last note of its own clip, the same ones TheBellsRise uses.
        Assert.True(Features.DominantHz(level, Rate, 0.7, 0.8, 200, 5000) > Features.DominantHz(toy, Rate, 0.26, 0.4, 200, 5000));
    }

    [Theory]
    [InlineData("UiClick")]
    [InlineData("UiOpen")]
    [InlineData("UiClose")]
    public void InterfaceSoundsAreShortClicks(string name)
    {
        double[] x = SoundAssets.Mono(name);
        Assert.True(x.Length <= 0.15 * Rate);
        Assert.InRange(Features.SecondsToPeak(x, Rate), 0, 0.065);
    }

    [Theory]
    [InlineData("UiOpen", true)]
    [InlineData("UiClose", false)]
    public void OpeningRisesAndClosingFalls(string name, bool rises)
    {
        double[] x = SoundAssets.Mono(name);
        // The two windows leave out 50 to 56 ms, so each should hold one of the two notes.
        double first = Features.DominantHz(x, Rate, 0, 0.05, 300, 4000);
        double second = Features.DominantHz(x, Rate, 0.056, 0.11, 300, 4000);
        // The factor 1.3 is about four and a half semitones, and the flag decides which note has
        // to be the higher.
        Assert.True(rises ? second > 1.3 * first : first > 1.3 * second, $"{first:0} Hz then {second:0} Hz");
    }
}
