using Squishbox.Engine.Assets;

namespace Squishbox.Forge.Tests.Sounds.Analysis;

/// <summary>
/// Simple measurements of a sound that say what it is like: level, envelope, brightness (spectral centroid), how
/// tonal it is (spectral flatness) and its strongest partial. Frequencies in hertz, times in seconds.
/// </summary>
public static class Features
{
    private const int FrameSize = 512;
    private const int Hop = 128;

    /// <summary>Channel <paramref name="channel"/> of a file as doubles.</summary>
    public static double[] Channel(WavFile wav, int channel)
    {
        double[] x = new double[wav.FrameCount];
        for (int f = 0; f < x.Length; f++)
        {
            x[f] = wav.Sample(f, channel);
        }

        return x;
    }

    /// <summary>The file's samples interleaved, as doubles.</summary>
    public static double[] Interleaved(WavFile wav) => wav.Samples.Select(s => (double)s).ToArray();

    /// <summary>Largest absolute sample in dBFS.</summary>
    public static double PeakDbfs(ReadOnlySpan<double> x)
    {
        double peak = 0;
        foreach (double s in x)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return 20 * Math.Log10(peak);
    }

    /// <summary>Root mean square of samples <paramref name="start"/> … start + count − 1.</summary>
    public static double Rms(ReadOnlySpan<double> x, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++)
        {
            sum += x[i] * x[i];
        }

        return Math.Sqrt(sum / count);
    }

    /// <summary>Seconds from the start to the loudest 5 ms of the sound.</summary>
    public static double SecondsToPeak(double[] x, int rate)
    {
        int window = rate / 200;
        double best = -1;
        int at = 0;
        for (int start = 0; start + window <= x.Length; start += window / 2)
        {
            double rms = Rms(x, start, window);
            if (rms > best)
            {
                best = rms;
                at = start;
            }
        }

        return (at + window / 2.0) / rate;
    }

    /// <summary>
    /// Spectral centroid of each short frame (512 samples, hop 128) with the frame's energy: brightness over time.
    /// The sound is padded with half a frame of silence on both sides, so its first and last moments are seen whole.
    /// </summary>
    public static List<(double Energy, double Centroid)> CentroidTrack(double[] x, int rate)
    {
        double[] padded = new double[x.Length + FrameSize];
        x.CopyTo(padded, FrameSize / 2);
        var track = new List<(double, double)>();
        for (int start = 0; start + FrameSize <= padded.Length; start += Hop)
        {
            double[] power = Fft.Power(padded, start, FrameSize, FrameSize);
            double energy = 0;
            double moment = 0;
            for (int k = 1; k < power.Length; k++)
            {
                energy += power[k];
                moment += power[k] * k * rate / (double)FrameSize;
            }

            track.Add((energy, energy > 0 ? moment / energy : 0));
        }

        return track;
    }

    /// <summary>Energy-weighted mean centroid of the frames from <paramref name="from"/> to <paramref name="to"/> (fractions of the sound's energy).</summary>
    public static double Centroid(double[] x, int rate, double from = 0, double to = 1)
    {
        List<(double Energy, double Centroid)> track = CentroidTrack(x, rate);
        double total = track.Sum(f => f.Energy);
        double running = 0;
        double weight = 0;
        double sum = 0;
        foreach ((double energy, double centroid) in track)
        {
            double before = running / total;
            running += energy;
            if (before >= from && before < to)
            {
                weight += energy;
                sum += energy * centroid;
            }
        }

        return sum / weight;
    }

    /// <summary>
    /// Spectral flatness (geometric over arithmetic mean of the power) of the whole sound between the two frequencies:
    /// near 1 for noise, near 0 for a few clean partials.
    /// </summary>
    public static double Flatness(double[] x, int rate, double lowHz, double highHz)
    {
        int size = Fft.Ceiling(x.Length);
        double[] power = Fft.Power(x, 0, x.Length, size);
        int lo = (int)(lowHz * size / rate);
        int hi = (int)(highHz * size / rate);
        double logSum = 0;
        double sum = 0;
        for (int k = lo; k <= hi; k++)
        {
            double p = power[k] + 1e-20;
            logSum += Math.Log(p);
            sum += p;
        }

        int n = hi - lo + 1;
        return Math.Exp(logSum / n) / (sum / n);
    }

    /// <summary>Frequency of the strongest spectral line between the two frequencies, in the given stretch of the sound.</summary>
    public static double DominantHz(double[] x, int rate, double fromSeconds, double toSeconds, double lowHz = 60, double highHz = 16000)
    {
        int start = (int)(fromSeconds * rate);
        int count = Math.Min((int)((toSeconds - fromSeconds) * rate), x.Length - start);
        int size = Math.Max(16384, Fft.Ceiling(count));
        double[] power = Fft.Power(x, start, count, size);
        int lo = (int)(lowHz * size / rate);
        int hi = (int)(highHz * size / rate);
        int best = lo;
        for (int k = lo; k <= hi; k++)
        {
            if (power[k] > power[best])
            {
                best = k;
            }
        }

        return best * rate / (double)size;
    }

    /// <summary>
    /// Times of distinct clicks: local peaks of the 1 ms energy of the sound's first difference (which favours
    /// transients over steady low tones) above <paramref name="threshold"/> times the loudest one, at least
    /// <paramref name="minGapSeconds"/> apart.
    /// </summary>
    public static List<double> Onsets(double[] x, int rate, double minGapSeconds, double threshold = 0.05)
    {
        int window = rate / 1000;
        var energy = new List<double>();
        double previous = 0;
        for (int start = 0; start + window <= x.Length; start += window)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++)
            {
                double d = x[i] - previous;
                previous = x[i];
                sum += d * d;
            }

            energy.Add(sum);
        }

        double loudest = energy.Max();
        var onsets = new List<double>();
        double last = double.NegativeInfinity;
        for (int i = 1; i + 1 < energy.Count; i++)
        {
            bool peak = energy[i] >= energy[i - 1] && energy[i] > energy[i + 1] && energy[i] > threshold * loudest;
            double t = i * window / (double)rate;
            if (peak && t - last >= minGapSeconds)
            {
                onsets.Add(t);
                last = t;
            }
        }

        return onsets;
    }

    /// <summary>Largest normalised cross-correlation of two sounds over lags up to ±<paramref name="maxLag"/> samples: 1 for copies differing only in gain.</summary>
    public static double Similarity(double[] a, double[] b, int maxLag)
    {
        double ea = a.Sum(v => v * v);
        double eb = b.Sum(v => v * v);
        double best = 0;
        for (int lag = -maxLag; lag <= maxLag; lag++)
        {
            double sum = 0;
            for (int i = 0; i < a.Length; i++)
            {
                int j = i + lag;
                if (j >= 0 && j < b.Length)
                {
                    sum += a[i] * b[j];
                }
            }

            best = Math.Max(best, Math.Abs(sum) / Math.Sqrt(ea * eb));
        }

        return best;
    }
}
