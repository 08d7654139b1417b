/*
 * Checks that the limiter, which works in place, holds its ceiling, leaves distant samples alone
 * and gives both channels the same gain.
 */
using Squishbox.Forge.Sounds.Dsp;

namespace Squishbox.Forge.Tests.Sounds.Dsp;

public class PeakLimiterTests
{
    [Fact]
    public void NoSampleEndsAboveTheCeiling()
    {
        var rng = new Rng(11);
        double[] x = new double[Signal.Rate];
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = 0.3 * rng.Bipolar() + (i % 4000 == 17 ? 1.6 : 0);
        }

        PeakLimiter.Apply(x, 1, 0.8);
        Assert.True(Signal.Peak(x) <= 0.8 + 1e-12);
    }

    [Fact]
    public void OnlyTheNeighbourhoodOfASpikeIsTouched()
    {
        double[] x = TestSignals.Sine(440, 0.2, 0.5);
        double[] original = (double[])x.Clone();
        int spike = Signal.Frames(0.1);
        x[spike] = 1.5;
        PeakLimiter.Apply(x, 1, 1.0);

        // The gain may start to fall one lookahead before the spike, so samples earlier than that,
        // less one frame of margin, must be exactly unchanged.
        int before = spike - Signal.Frames(PeakLimiter.LookaheadSeconds) - 1;
        // Recovery is gradual, so after ten release times the samples need only match within 1e-4.
        int after = spike + Signal.Frames(10 * PeakLimiter.ReleaseSeconds);
        Assert.Equal(original[..before], x[..before]);
        for (int i = after; i < x.Length; i++)
        {
            Assert.Equal(original[i], x[i], 1e-4);
        }
    }

    [Fact]
    public void BothChannelsDipTogether()
    {
        double[] stereo = new double[2000];
        stereo[2 * 500] = 2.0;
        stereo[2 * 500 + 1] = 0.5;
        PeakLimiter.Apply(stereo, 2, 1.0);
        Assert.True(stereo[1000] <= 1.0 + 1e-12);
        // Output over input is each channel's gain. The right sample is already under the ceiling,
        // yet must drop with the left: 2.0 to 1.0 means 0.5 to 0.25.
        Assert.Equal(stereo[1000] / 2.0, stereo[1001] / 0.5, 9);
    }
}
