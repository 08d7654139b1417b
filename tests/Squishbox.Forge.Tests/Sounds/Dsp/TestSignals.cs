using Squishbox.Forge.Sounds.Dsp;

namespace Squishbox.Forge.Tests.Sounds.Dsp;

/// <summary>Plain test signals at 44.1 kHz.</summary>
public static class TestSignals
{
    /// <summary>A sine of <paramref name="hz"/> and peak <paramref name="amp"/>, starting at phase 0.</summary>
    public static double[] Sine(double hz, double seconds, double amp = 1)
    {
        double[] x = Signal.Silence(seconds);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = amp * Math.Sin(2 * Math.PI * hz * i / Signal.Rate);
        }

        return x;
    }

    /// <summary>RMS level in dB of the second half of a buffer (after filters have settled).</summary>
    public static double SettledDb(double[] x)
    {
        double sum = 0;
        for (int i = x.Length / 2; i < x.Length; i++)
        {
            sum += x[i] * x[i];
        }

        return 10 * Math.Log10(sum / (x.Length - x.Length / 2));
    }
}
