/*
 * Checks the random generators statistically over long runs, with fixed seeds so that each run
 * sees the same numbers. Pink noise is judged by its spectrum, peak and RMS, smooth noise by its
 * range and its step from one sample to the next.
 */
using Squishbox.Forge.Sounds.Dsp;
using Squishbox.Forge.Tests.Sounds.Analysis;

namespace Squishbox.Forge.Tests.Sounds.Dsp;

public class NoiseTests
{
    [Fact]
    public void PinkNoiseHasEqualPowerInEveryOctave()
    {
        var pink = new PinkNoise(new Rng(7));
        // The length must be a power of two, because it is also the transform size.
        double[] x = new double[1 << 18];
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = pink.Next();
        }

        double[] power = Fft.Power(x, 0, x.Length, x.Length);
        // Bin = frequency * length / rate, so at 44.1 kHz the octave from 1000 Hz covers bins 5944
        // up to 11888. Pink noise halves its power per bin as the bin count doubles, which keeps
        // the sums equal.
        double Octave(double low) => power[(int)(low * x.Length / Signal.Rate)..(int)(2 * low * x.Length / Signal.Rate)].Sum();
        double reference = Octave(1000);
        foreach (double low in (double[])[62.5, 125, 250, 500, 2000, 4000, 8000])
        {
            Assert.InRange(10 * Math.Log10(Octave(low) / reference), -1.5, 1.5);
        }
    }

    [Fact]
    public void PinkNoiseStaysWithinFullScale()
    {
        var pink = new PinkNoise(new Rng(3));
        double peak = 0;
        double sum = 0;
        for (int i = 0; i < 10 * Signal.Rate; i++)
        {
            double s = pink.Next();
            peak = Math.Max(peak, Math.Abs(s));
            sum += s * s;
        }

        Assert.InRange(peak, 0.3, 1.0);
        Assert.InRange(Math.Sqrt(sum / (10.0 * Signal.Rate)), 0.05, 0.2);
    }

    [Fact]
    public void SmoothNoiseNeverJumps()
    {
        var smooth = new SmoothNoise(new Rng(5), 30);
        double previous = smooth.Next();
        for (int i = 0; i < Signal.Rate; i++)
        {
            double next = smooth.Next();
            Assert.InRange(next, -1, 1);
            Assert.True(Math.Abs(next - previous) < 0.01);
            previous = next;
        }
    }
}
