using Squishbox.Engine.Assets;
using Squishbox.Forge.Tests.Sounds.Analysis;

namespace Squishbox.Forge.Tests.Sounds;

/// <summary>The background music: long enough, in whole bars at 90 bpm, truly stereo, and its loop point cannot be heard.</summary>
public class MusicLoopTests
{
    private const int Rate = SoundAssets.Rate;
    private const int FramesPerBar = Rate * 60 / 90 * 4;

    private static WavFile Music => SoundAssets.Load("music");

    public static TheoryData<int> Channels() => new([0, 1]);

    [Fact]
    public void LastsAtLeast45SecondsOfWholeBarsAt90Bpm()
    {
        Assert.True(Music.LengthSeconds >= 45);
        Assert.Equal(0, Music.FrameCount % FramesPerBar);
    }

    [Fact]
    public void IsRealStereo()
    {
        double[] left = Features.Channel(Music, 0);
        double[] right = Features.Channel(Music, 1);
        double lr = 0, ll = 0, rr = 0;
        for (int i = 0; i < left.Length; i++)
        {
            lr += left[i] * right[i];
            ll += left[i] * left[i];
            rr += right[i] * right[i];
        }

        Assert.InRange(lr / Math.Sqrt(ll * rr), 0.3, 0.99);
    }

    [Theory]
    [MemberData(nameof(Channels))]
    public void TheLastSampleRunsSmoothlyIntoTheFirst(int channel)
    {
        double[] x = Features.Channel(Music, channel);
        int n = x.Length;

        // Compare the seam with every other join in the file: its step and its bend (second difference, which a cut
        // ringing tail would show even when the step is small) must be ordinary.
        double[] steps = new double[n - 1];
        double[] bends = new double[n - 2];
        for (int i = 1; i < n; i++)
        {
            steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
            if (i + 1 < n)
            {
                bends[i - 1] = Math.Abs(x[i + 1] - 2 * x[i] + x[i - 1]);
            }
        }

        double step = Math.Abs(x[0] - x[n - 1]);
        double bend = Math.Max(Math.Abs(x[0] - 2 * x[n - 1] + x[n - 2]), Math.Abs(x[1] - 2 * x[0] + x[n - 1]));
        Assert.True(step <= Percentile(steps, 0.99), $"step {step:0.00000} at the seam");
        Assert.True(bend <= Percentile(bends, 0.99), $"bend {bend:0.00000} at the seam");
    }

    [Theory]
    [MemberData(nameof(Channels))]
    public void WhatRingsAtTheEndRingsOnAtTheStart(int channel)
    {
        // The strongest partial of the last 100 ms (notes and room ringing over the bar line) must carry on into the
        // first 100 ms at nearly the same strength, as it would if the music went on.
        double[] x = Features.Channel(Music, channel);
        int window = Rate / 10;
        double[] end = x[^window..];
        double[] start = x[..window];
        double hz = Features.DominantHz(end, Rate, 0, 0.1, 100, 5000);
        double before = Spectrum.LinePower(end, Rate, hz, 0.01);
        double after = Spectrum.LinePower(start, Rate, hz, 0.01);
        Assert.True(10 * Math.Log10(after / before) > -6, $"{hz:0} Hz drops by {10 * Math.Log10(before / after):0.0} dB across the seam");
    }

    [Theory]
    [MemberData(nameof(Channels))]
    public void AWindowAcrossTheSeamIsAsLoudAsTheRest(int channel)
    {
        double[] x = Features.Channel(Music, channel);
        int half = Rate / 4;
        double[] seam = [.. x[^half..], .. x[..half]];
        double seamRms = Features.Rms(seam, 0, seam.Length);

        var windows = new List<double>();
        for (int start = 0; start + 2 * half <= x.Length; start += half)
        {
            windows.Add(Features.Rms(x, start, 2 * half));
        }

        double mean = windows.Average();
        Assert.InRange(20 * Math.Log10(seamRms / mean), -3.0, 3.0);
        Assert.InRange(seamRms, windows.Min(), windows.Max());
    }

    [Fact]
    public void NeverDropsOut()
    {
        double[] x = Features.Channel(Music, 0);
        for (int start = 0; start + Rate <= x.Length; start += Rate)
        {
            Assert.True(Features.Rms(x, start, Rate) > 0.005, $"second {start / Rate} is nearly silent");
        }
    }

    [Fact]
    public void ItsBeatRepeatsEveryTwoThirdsOfASecond()
    {
        // Autocorrelate the 10 ms transient energy: the beat at 90 bpm shows as the strongest period between 0.4 and 1 s.
        double[] x = Features.Channel(Music, 0);
        int hop = Rate / 100;
        double[] energy = new double[x.Length / hop];
        for (int f = 0; f < energy.Length; f++)
        {
            for (int i = f * hop + 1; i < (f + 1) * hop; i++)
            {
                double d = x[i] - x[i - 1];
                energy[f] += d * d;
            }
        }

        double mean = energy.Average();
        int bestLag = 0;
        double best = double.NegativeInfinity;
        for (int lag = 40; lag <= 100; lag++)
        {
            double sum = 0;
            for (int f = 0; f + lag < energy.Length; f++)
            {
                sum += (energy[f] - mean) * (energy[f + lag] - mean);
            }

            if (sum > best)
            {
                best = sum;
                bestLag = lag;
            }
        }

        Assert.InRange(bestLag / 100.0, 0.65, 0.69);
    }

    private static double Percentile(double[] values, double fraction)
    {
        double[] sorted = values.Order().ToArray();
        return sorted[(int)(fraction * (sorted.Length - 1))];
    }
}
