namespace Squishbox.Forge.Sounds.Dsp;

/// <summary>
/// A small stereo room: six damped feedback combs in parallel into two allpass diffusers per side, the two sides
/// tuned a little apart for width. Gives the wet signal only; mix it under the dry one.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombLengths = [1213, 1361, 1493, 1627, 1741, 1867];
    private static readonly int[] AllpassLengths = [421, 163];
    private const int Spread = 31;

    private readonly DampedComb[] left;
    private readonly DampedComb[] right;
    private readonly Diffuser[] leftDiffusers;
    private readonly Diffuser[] rightDiffusers;

    /// <summary>A room whose tail falls 60 dB in <paramref name="decaySeconds"/>; <paramref name="damping"/> in [0, 1) dulls the tail's highs.</summary>
    public Reverb(double decaySeconds, double damping)
    {
        left = CombLengths.Select(n => new DampedComb(n, decaySeconds, damping)).ToArray();
        right = CombLengths.Select(n => new DampedComb(n + Spread, decaySeconds, damping)).ToArray();
        leftDiffusers = AllpassLengths.Select(n => new Diffuser(n)).ToArray();
        rightDiffusers = AllpassLengths.Select(n => new Diffuser(n + Spread)).ToArray();
    }

    /// <summary>Runs one stereo frame through the room and returns the wet frame.</summary>
    public (double Left, double Right) Process(double inLeft, double inRight)
    {
        double input = 0.5 * (inLeft + inRight);
        double l = 0;
        double r = 0;
        for (int i = 0; i < left.Length; i++)
        {
            l += left[i].Process(input);
            r += right[i].Process(input);
        }

        l /= left.Length;
        r /= right.Length;
        foreach (Diffuser d in leftDiffusers)
        {
            l = d.Process(l);
        }

        foreach (Diffuser d in rightDiffusers)
        {
            r = d.Process(r);
        }

        return (l, r);
    }

    /// <summary>The wet signal of a mono buffer (the mean of both sides), same length.</summary>
    public double[] WetMono(double[] dry)
    {
        double[] wet = new double[dry.Length];
        for (int i = 0; i < dry.Length; i++)
        {
            (double l, double r) = Process(dry[i], dry[i]);
            wet[i] = 0.5 * (l + r);
        }

        return wet;
    }

    private sealed class DampedComb(int length, double decaySeconds, double damping)
    {
        private readonly double[] line = new double[length];
        private readonly double feedback = Math.Pow(10, -3.0 * length / (decaySeconds * Signal.Rate));
        private double store;
        private int index;

        public double Process(double x)
        {
            double y = line[index];
            store = y * (1 - damping) + store * damping;
            line[index] = x + store * feedback;
            index = index + 1 == line.Length ? 0 : index + 1;
            return y;
        }
    }

    private sealed class Diffuser(int length)
    {
        private readonly double[] line = new double[length];
        private int index;

        public double Process(double x)
        {
            double delayed = line[index];
            line[index] = x + 0.5 * delayed;
            index = index + 1 == line.Length ? 0 : index + 1;
            return delayed - 0.5 * x - 0.25 * delayed;
        }
    }
}
