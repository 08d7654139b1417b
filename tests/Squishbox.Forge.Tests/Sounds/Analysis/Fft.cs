using System.Numerics;

namespace Squishbox.Forge.Tests.Sounds.Analysis;

/// <summary>Radix-2 FFT and magnitude spectra for the sound checks.</summary>
public static class Fft
{
    /// <summary>In-place forward transform; the length must be a power of two.</summary>
    public static void Forward(Complex[] x)
    {
        int n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (x[i], x[j]) = (x[j], x[i]);
            }
        }

        for (int len = 2; len <= n; len <<= 1)
        {
            Complex step = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int start = 0; start < n; start += len)
            {
                Complex w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    Complex a = x[start + k];
                    Complex b = x[start + k + len / 2] * w;
                    x[start + k] = a + b;
                    x[start + k + len / 2] = a - b;
                    w *= step;
                }
            }
        }
    }

    /// <summary>
    /// Power spectrum (bins 0 … size/2) of <paramref name="count"/> samples from <paramref name="start"/>, Hann-windowed
    /// and zero-padded to <paramref name="size"/> (a power of two at least as large as count).
    /// </summary>
    public static double[] Power(ReadOnlySpan<double> samples, int start, int count, int size)
    {
        var x = new Complex[size];
        for (int i = 0; i < count && start + i < samples.Length; i++)
        {
            double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (count - 1));
            x[i] = samples[start + i] * hann;
        }

        Forward(x);
        double[] power = new double[size / 2 + 1];
        for (int k = 0; k < power.Length; k++)
        {
            power[k] = x[k].Real * x[k].Real + x[k].Imaginary * x[k].Imaginary;
        }

        return power;
    }

    /// <summary>The smallest power of two not below <paramref name="n"/>.</summary>
    public static int Ceiling(int n)
    {
        int size = 1;
        while (size < n)
        {
            size <<= 1;
        }

        return size;
    }
}
