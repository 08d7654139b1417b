/*
 * Holds the loudness meter to known values: sines with a computable level, a doubled channel, a
 * short sound, a mostly silent buffer and pure silence.
 */
using Squishbox.Forge.Sounds.Dsp;

namespace Squishbox.Forge.Tests.Sounds.Dsp;

public class LoudnessMeterTests
{
    [Theory]
    [InlineData(1.0, -3.01)]
    [InlineData(0.1, -23.01)]
    public void ASineNear1kHzReadsAsTheStandardSays(double amp, double lufs)
    {
        // A full-scale sine has a mean square of 0.5, which is -3.01 dB; a tenth of the amplitude
        // is 20 dB less. The last argument compares to one decimal.
        Assert.Equal(lufs, LoudnessMeter.Loudest(TestSignals.Sine(997, 1, amp), 1), 1);
    }

    [Fact]
    public void TheSameSignalOnTwoChannelsReadsThreeDecibelsMore()
    {
        double[] mono = TestSignals.Sine(997, 1, 0.5);
        // Each sample is written twice to make interleaved stereo; the two equal channels add up
        // to double the power, 10 * log10(2) = 3.01 dB.
        double[] stereo = mono.SelectMany(s => new[] { s, s }).ToArray();
        Assert.Equal(LoudnessMeter.Loudest(mono, 1) + 3.01, LoudnessMeter.Loudest(stereo, 2), 1);
    }

    [Fact]
    public void HighsCountMoreThanLows()
    {
        // K-weighting: the shelf lifts the top octaves, the high-pass cuts the deep bass.
        double low = LoudnessMeter.Loudest(TestSignals.Sine(40, 1, 0.5), 1);
        double mid = LoudnessMeter.Loudest(TestSignals.Sine(997, 1, 0.5), 1);
        double high = LoudnessMeter.Loudest(TestSignals.Sine(8000, 1, 0.5), 1);
        Assert.True(low < mid - 1 && high > mid + 2, $"{low:0.0} / {mid:0.0} / {high:0.0}");
    }

    [Fact]
    public void ASoundShorterThanTheWindowIsMeasuredOverItsOwnLength()
    {
        Assert.Equal(-3.01, LoudnessMeter.Loudest(TestSignals.Sine(997, 0.1), 1), 0.3);
    }

    [Fact]
    public void TheLoudestWindowCounts()
    {
        // The quiet tone fills the first half second and the loud one runs from 2 to 2.5 s.
        // Averaging over all three seconds would read about -10.8, so only a meter that searches
        // for its window passes.
        double[] x = new double[Signal.Frames(3)];
        TestSignals.Sine(997, 0.5, 0.1).CopyTo(x, 0);
        TestSignals.Sine(997, 0.5, 1.0).CopyTo(x, Signal.Frames(2));
        Assert.Equal(-3.01, LoudnessMeter.Loudest(x, 1), 0.2);
    }

    [Fact]
    public void SilenceHasNoLoudness()
    {
        Assert.Equal(double.NegativeInfinity, LoudnessMeter.Loudest(new double[1000], 1));
    }
}
