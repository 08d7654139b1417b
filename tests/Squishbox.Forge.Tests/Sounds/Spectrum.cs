using Squishbox.Forge.Tests.Sounds.Analysis;

namespace Squishbox.Forge.Tests.Sounds;

/// <summary>Band measurements on a sound's whole power spectrum.</summary>
public static class Spectrum
{
    /// <summary>Share of the sound's power at or above <paramref name="hz"/>.</summary>
    public static double ShareAbove(double[] x, int rate, double hz)
    {
        int size = Fft.Ceiling(x.Length);
        double[] power = Fft.Power(x, 0, x.Length, size);
        int split = (int)(hz * size / rate);
        return power[split..].Sum() / power.Sum();
    }

    /// <summary>Power of the strongest line within ±<paramref name="tolerance"/> (a fraction) of <paramref name="hz"/>.</summary>
    public static double LinePower(double[] x, int rate, double hz, double tolerance)
    {
        int size = Math.Max(16384, Fft.Ceiling(x.Length));
        double[] power = Fft.Power(x, 0, x.Length, size);
        return power[(int)(hz * (1 - tolerance) * size / rate)..((int)(hz * (1 + tolerance) * size / rate) + 1)].Max();
    }

    /// <summary>
    /// How far the strongest line within ±<paramref name="tolerance"/> (a fraction) of <paramref name="hz"/> stands
    /// above the median power between 1 and 16 kHz, in dB.
    /// </summary>
    public static double LineAboveFloorDb(double[] x, int rate, double hz, double tolerance)
    {
        int size = Fft.Ceiling(x.Length);
        double[] power = Fft.Power(x, 0, x.Length, size);
        double Bin(double f) => f * size / rate;
        double line = power[(int)Bin(hz * (1 - tolerance))..((int)Bin(hz * (1 + tolerance)) + 1)].Max();
        double[] band = power[(int)Bin(1000)..(int)Bin(16000)].Order().ToArray();
        return 10 * Math.Log10(line / band[band.Length / 2]);
    }
}
