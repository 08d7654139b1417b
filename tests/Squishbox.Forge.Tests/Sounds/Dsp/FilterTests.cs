/*
 * Measures the gain of the biquad and state-variable filters by comparing a sine's level before
 * and after filtering, and drives the state-variable filter with noise under a moving cutoff.
 * Through hides the difference between the two filter types, so one table of expected gains serves
 * both.
 */
using Squishbox.Forge.Sounds.Dsp;

namespace Squishbox.Forge.Tests.Sounds.Dsp;

public class FilterTests
{
    public enum Kind
    {
        LowPass,
        HighPass,
        BandPass,
        SvfLow,
        SvfBand,
        SvfHigh,
    }

    private static double[] Through(Kind kind, double cutoff, double q, double[] x)
    {
        // A biquad gets its cutoff and q once, at creation; null marks the kinds that take the
        // state-variable path below.
        Biquad? biquad = kind switch
        {
            Kind.LowPass => Biquad.LowPass(cutoff, q),
            Kind.HighPass => Biquad.HighPass(cutoff, q),
            Kind.BandPass => Biquad.BandPass(cutoff, q),
            _ => null,
        };
        var svf = new Svf();
        // The filters carry state from sample to sample, so the query must run once and in order,
        // which ToArray ensures.
        return x.Select(s =>
        {
            if (biquad != null)
            {
                return biquad.Process(s);
            }

            svf.Tick(s, cutoff, q);
            return kind switch { Kind.SvfLow => svf.Low, Kind.SvfBand => svf.Band, _ => svf.High };
        }).ToArray();
    }

    [Theory]
    [InlineData(Kind.LowPass, 100, 0, 0.2)]
    [InlineData(Kind.LowPass, 1000, -3, 0.2)]
    [InlineData(Kind.LowPass, 10000, -42, 2)]
    [InlineData(Kind.HighPass, 10000, 0, 0.2)]
    [InlineData(Kind.HighPass, 1000, -3, 0.2)]
    [InlineData(Kind.HighPass, 100, -40, 1)]
    [InlineData(Kind.BandPass, 1000, 0, 0.2)]
    [InlineData(Kind.SvfLow, 100, 0, 0.2)]
    [InlineData(Kind.SvfLow, 1000, -3, 0.2)]
    [InlineData(Kind.SvfLow, 10000, -42, 2)]
    [InlineData(Kind.SvfBand, 1000, 0, 0.2)]
    [InlineData(Kind.SvfHigh, 1000, -3, 0.2)]
    [InlineData(Kind.SvfHigh, 10000, 0, 0.2)]
    public void GainAtAFrequencyMatchesTheDesign(Kind kind, double hz, double expectedDb, double toleranceDb)
    {
        // Cutoff 1 kHz with q = 0.707: flat in the pass band, −3 dB at the cutoff, 12 dB per octave beyond (a little
        // more near the top, where the bilinear transform squeezes the response towards its zero at Nyquist).
        double[] sine = TestSignals.Sine(hz, 0.4);
        // Subtracting the input level leaves the filter's gain alone. At 1000 Hz a full-scale sine
        // measures -3.01 dB going in and about -6.02 dB coming out, a gain of -3.01 dB.
        double gain = TestSignals.SettledDb(Through(kind, 1000, 0.707, sine)) - TestSignals.SettledDb(sine);
        Assert.InRange(gain, expectedDb - toleranceDb, expectedDb + toleranceDb);
    }

    [Theory]
    [InlineData(Kind.BandPass)]
    [InlineData(Kind.SvfBand)]
    public void ANarrowBandPassRejectsTwoOctavesAway(Kind kind)
    {
        double[] sine = TestSignals.Sine(250, 0.4);
        // By the standard band-pass formula, q 5 at a quarter of the centre frequency gives about
        // -25 dB, which leaves some room under the limit.
        Assert.True(TestSignals.SettledDb(Through(kind, 1000, 5, sine)) - TestSignals.SettledDb(sine) < -20);
    }

    [Fact]
    public void TheStateVariableFilterStaysStableUnderAFastSweep()
    {
        var svf = new Svf();
        var rng = new Rng(1);
        double peak = 0;
        for (int i = 0; i < Signal.Rate; i++)
        {
            // The exponent swings between 0 and 1, so the cutoff runs from 100 to 15000 Hz and
            // back 40 times a second, passing about 1225 Hz midway.
            double hz = 100 * Math.Pow(150, 0.5 + 0.5 * Math.Sin(2 * Math.PI * 40 * i / Signal.Rate));
            svf.Tick(rng.Bipolar(), hz, 8);
            peak = Math.Max(peak, Math.Abs(svf.Low));
        }

        // The lower bound catches a filter that outputs nothing, the upper one a runaway. Math.Max
        // passes NaN on, and NaN fails the range too.
        Assert.InRange(peak, 0.01, 20);
    }
}
