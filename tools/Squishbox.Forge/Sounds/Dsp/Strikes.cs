namespace Squishbox.Forge.Sounds.Dsp;

/// <summary>
/// One-shot sound events added into a mono buffer: decaying sine modes, gliding sines and filtered noise bursts, the
/// atoms every effect is built from. <c>at</c> is the start in seconds; each event runs until it has decayed by about
/// 100 dB or the buffer ends. Sines start at phase 0, so an event never starts with a step.
/// </summary>
public static class Strikes
{
    /// <summary>A decaying sine mode: amplitude <paramref name="amp"/>, decay time constant <paramref name="tau"/>.</summary>
    public static void Mode(double[] buffer, double at, double hz, double amp, double tau, double attack = 0.0003)
    {
        int start = Signal.Frames(at);
        int length = Math.Min(Signal.Frames(attack + 11.5 * tau), buffer.Length - start);
        double w = 2 * Math.PI * hz / Signal.Rate;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Signal.Rate;
            buffer[start + i] += amp * Envelope.Strike(t, attack, tau) * Math.Sin(w * i);
        }
    }

    /// <summary>
    /// A sine whose pitch glides from <paramref name="fromHz"/> to <paramref name="toHz"/> over <paramref name="glide"/>
    /// seconds (fast at first, settling gently), with a struck envelope; <paramref name="second"/> and
    /// <paramref name="third"/> add the 2nd and 3rd harmonics at those shares, decaying twice and three times as fast.
    /// </summary>
    public static void Glide(double[] buffer, double at, double fromHz, double toHz, double glide, double amp,
        double attack, double tau, double second = 0, double third = 0)
    {
        int start = Signal.Frames(at);
        int length = Math.Min(Signal.Frames(attack + 11.5 * tau), buffer.Length - start);
        double phase = 0;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Signal.Rate;
            double u = Math.Min(t / glide, 1);
            double hz = fromHz * Math.Pow(toHz / fromHz, 1 - (1 - u) * (1 - u));
            double env = Envelope.Strike(t, attack, tau);
            double tone = Math.Sin(phase)
                + second * Math.Exp(-t / tau) * Math.Sin(2 * phase)
                + third * Math.Exp(-2 * t / tau) * Math.Sin(3 * phase);
            buffer[start + i] += amp * env * tone;
            phase += 2 * Math.PI * hz / Signal.Rate;
        }
    }

    /// <summary>
    /// A burst of white noise with a struck envelope, sent through <paramref name="filter"/> (if any), whose ringing is
    /// kept for 30 ms after the noise has died away.
    /// </summary>
    public static void NoiseBurst(double[] buffer, double at, Rng rng, Biquad? filter, double amp, double attack, double tau)
    {
        int start = Signal.Frames(at);
        int noise = Signal.Frames(attack + 11.5 * tau);
        int length = Math.Min(noise + Signal.Frames(filter == null ? 0 : 0.03), buffer.Length - start);
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Signal.Rate;
            double x = i < noise ? amp * Envelope.Strike(t, attack, tau) * rng.Bipolar() : 0;
            buffer[start + i] += filter == null ? x : filter.Process(x);
        }
    }
}
