using Squishbox.Forge.Sounds.Dsp;

namespace Squishbox.Forge.Sounds;

/// <summary>
/// The loop's instruments, each adding one note into a mono bus at <c>at</c> seconds. Every voice has an explicit end,
/// so a note started near the loop's end has died out within the few seconds of tail that are folded onto its start.
/// </summary>
public static class MusicInstruments
{
    /// <summary>
    /// A soft electric piano: a sine phase-modulated by its own pitch (FM 1:1) with a modulation index that starts
    /// bright and mellows within a third of a second, plus a quick high "tine" at 14 times the pitch.
    /// </summary>
    public static void ElectricPiano(double[] bus, double at, double hz, double velocity, double gate)
    {
        const double release = 0.25;
        int start = Signal.Frames(at);
        int length = Math.Min(Signal.Frames(gate + release), bus.Length - start);
        double w = 2 * Math.PI * hz / Signal.Rate;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Signal.Rate;
            double env = Envelope.Note(t, 0.003, 1.1, 0.35, gate, release);
            double index = (0.5 + 1.1 * velocity) * Math.Exp(-t / 0.35) + 0.2;
            double tone = Math.Sin(w * i + index * Math.Sin(w * i));
            double tine = hz * 14 < 16000 ? 0.1 * velocity * Math.Exp(-t / 0.012) * Math.Sin(14 * w * i) : 0;
            bus[start + i] += velocity * env * (tone + tine);
        }
    }

    /// <summary>A round sub bass: a sine with a little of its 2nd and 3rd harmonics so small speakers still carry it.</summary>
    public static void SubBass(double[] bus, double at, double hz, double velocity, double gate)
    {
        const double release = 0.09;
        int start = Signal.Frames(at);
        int length = Math.Min(Signal.Frames(gate + release), bus.Length - start);
        double w = 2 * Math.PI * hz / Signal.Rate;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Signal.Rate;
            double env = Envelope.Note(t, 0.012, 0.5, 0.75, gate, release);
            double phase = w * i;
            bus[start + i] += velocity * env * (Math.Sin(phase) + 0.22 * Math.Sin(2 * phase) + 0.06 * Math.Sin(3 * phase));
        }
    }

    /// <summary>
    /// A music-box tooth: a plucked sine with a soft 2nd harmonic and the comb's high partial at 6.27 times the pitch,
    /// damped after two seconds.
    /// </summary>
    public static void MusicBox(double[] bus, Rng rng, double at, double hz, double velocity)
    {
        const double ring = 2.0;
        const double damp = 0.35;
        int start = Signal.Frames(at);
        int length = Math.Min(Signal.Frames(ring + damp), bus.Length - start);
        double w = 2 * Math.PI * hz / Signal.Rate;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Signal.Rate;
            double end = 1 - Envelope.Rise((t - ring) / damp);
            double tone = Envelope.Strike(t, 0.0015, 0.8) * Math.Sin(w * i)
                + 0.12 * Envelope.Strike(t, 0.0015, 0.3) * Math.Sin(2 * w * i)
                + (hz * 6.27 < 18000 ? 0.07 * Envelope.Strike(t, 0.001, 0.05) * Math.Sin(6.27 * w * i) : 0);
            bus[start + i] += velocity * end * tone;
        }

        Strikes.NoiseBurst(bus, at, rng, Biquad.HighPass(4000, 0.707), 0.05 * velocity, 0.0001, 0.0005);
    }

    /// <summary>A soft kick: a sine dropping from 95 to 48 Hz with a muffled click.</summary>
    public static void Kick(double[] bus, Rng rng, double at, double velocity)
    {
        Strikes.Glide(bus, at, 95, 48, 0.05, velocity, 0.002, 0.11);
        Strikes.NoiseBurst(bus, at, rng, Biquad.LowPass(1500, 0.707), 0.15 * velocity, 0.0005, 0.002);
    }

    /// <summary>A brush stroke on the snare: a soft swish of band-passed noise, the bristles' contact and a faint drum body.</summary>
    public static void Brush(double[] bus, Rng rng, double at, double velocity)
    {
        Strikes.NoiseBurst(bus, at, rng, Biquad.BandPass(2200, 0.6), 0.9 * velocity, 0.008, 0.08);
        Strikes.NoiseBurst(bus, at, rng, Biquad.HighPass(5000, 0.707), 0.25 * velocity, 0.0005, 0.015);
        Strikes.Mode(bus, at, 185, 0.12 * velocity, 0.03, 0.002);
    }

    /// <summary>A light brush tap on the off-beat: a short tick of very high noise.</summary>
    public static void Tap(double[] bus, Rng rng, double at, double velocity) =>
        Strikes.NoiseBurst(bus, at, rng, Biquad.HighPass(6000, 0.707), 0.35 * velocity, 0.001, 0.018);
}
