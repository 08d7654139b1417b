namespace Squishbox.Forge.Sounds.Dsp;

/// <summary>
/// A state-variable filter (trapezoidal, zero-delay feedback) whose cutoff and resonance may change on every
/// sample without clicks or blowing up: the filter for sweeps. One <see cref="Tick"/> gives all three outputs.
/// </summary>
public sealed class Svf
{
    private double ic1, ic2;

    /// <summary>Low-pass output of the last tick.</summary>
    public double Low { get; private set; }

    /// <summary>Band-pass output of the last tick, 0 dB at the cutoff.</summary>
    public double Band { get; private set; }

    /// <summary>High-pass output of the last tick.</summary>
    public double High { get; private set; }

    /// <summary>Filters one sample with cutoff <paramref name="hz"/> and quality <paramref name="q"/> (0.5 soft, 5 ringing).</summary>
    public void Tick(double x, double hz, double q)
    {
        double g = Math.Tan(Math.PI * Math.Min(hz, 0.45 * Signal.Rate) / Signal.Rate);
        double k = 1 / q;
        double a1 = 1 / (1 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = x - ic2;
        double v1 = a1 * ic1 + a2 * v3;
        double v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        Low = v2;
        Band = k * v1;
        High = x - k * v1 - v2;
    }
}
