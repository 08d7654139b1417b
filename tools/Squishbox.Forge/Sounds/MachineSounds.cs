using Squishbox.Forge.Sounds.Dsp;

namespace Squishbox.Forge.Sounds;

/// <summary>The capsule machine: eggs dropping into the globe, the spin ratchet over its motor, the capsule rolling out and landing.</summary>
public static class MachineSounds
{
    /// <summary>An egg lands among the others in the globe: a short hollow plastic clack and a small bounce. Played many times in a row, so kept short and soft-edged.</summary>
    public static double[] EggInit()
    {
        double[] buffer = Signal.Silence(0.22);
        var rng = new Rng(0xE661);
        Clack(buffer, rng, 0.001, 1.0, 1.0);
        Clack(buffer, rng, 0.047, 0.3, 1.06);
        return buffer;
    }

    /// <summary>The spin knob turns: nine ratchet clicks speeding up over a low motor hum that spins up and stops, then a heavier clunk.</summary>
    public static double[] Rotator()
    {
        const double length = 1.4;
        double[] buffer = Signal.Silence(length);
        var rng = new Rng(0x5714);
        Hum(buffer, rng, length);

        double at = 0.03;
        double gap = 0.15;
        for (int i = 0; i < 9; i++)
        {
            RatchetClick(buffer, rng, at, rng.Range(0.85, 1.0), rng.Range(0.96, 1.04));
            at += gap;
            gap *= 0.85;
        }

        // The catch lets go: a lower, heavier click with a thump behind it.
        RatchetClick(buffer, rng, at + 0.02, 1.1, 0.72);
        Strikes.Glide(buffer, at + 0.02, 130, 90, 0.03, 0.35, 0.001, 0.03);
        return buffer;
    }

    /// <summary>The capsule rolls down the chute: low rumbling noise pulsing with each turn, quickening, with the seam ticking.</summary>
    public static double[] EggSlide()
    {
        const double length = 1.05;
        double[] buffer = Signal.Silence(length);
        var rng = new Rng(0x511D);
        var lowPass = Biquad.LowPass(650, 0.9);
        var hollow = Biquad.Peak(230, 3, 8);
        var wobble = new SmoothNoise(rng, 9);
        double turn = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            double rate = 7 + 7 * t / length;
            double before = turn;
            turn += rate / Signal.Rate;
            if (Math.Floor(turn) > Math.Floor(before) && t < length - 0.15)
            {
                Strikes.Mode(buffer, t, rng.Range(1200, 1450), 0.12, 0.004);
            }

            double pulse = 0.55 + 0.45 * Math.Pow(Math.Sin(Math.PI * turn), 2);
            double env = Envelope.Swell(t, length, 0.55) * pulse * (1 + 0.25 * wobble.Next());
            buffer[i] += 0.9 * env * hollow.Process(lowPass.Process(rng.Bipolar()));
        }

        return buffer;
    }

    /// <summary>The capsule lands in front of the camera: a soft plastic thud at about 100 Hz with a click on top, and two small bounces.</summary>
    public static double[] EggArrived()
    {
        double[] buffer = Signal.Silence(0.45);
        var rng = new Rng(0xA441);
        Thud(buffer, rng, 0.001, 1.0);
        Thud(buffer, rng, 0.092, 0.35);
        Thud(buffer, rng, 0.150, 0.12);
        return buffer;
    }

    private static void Clack(double[] buffer, Rng rng, double at, double amp, double tune)
    {
        Strikes.Mode(buffer, at, 1350 * tune, 0.55 * amp, 0.018);
        Strikes.Mode(buffer, at, 2900 * tune, 0.30 * amp, 0.008);
        Strikes.Mode(buffer, at, 420 * tune, 0.6 * amp, 0.040, 0.001);
        Strikes.NoiseBurst(buffer, at, rng, Biquad.BandPass(4000, 1.2), 0.5 * amp, 0.0002, 0.0006);
    }

    private static void Thud(double[] buffer, Rng rng, double at, double amp)
    {
        Strikes.Glide(buffer, at, 118, 96, 0.03, 0.9 * amp, 0.0015, 0.06, 0.15);
        Strikes.Mode(buffer, at, 520, 0.25 * amp, 0.015, 0.001);
        Strikes.NoiseBurst(buffer, at, rng, Biquad.BandPass(1800, 1.5), 0.5 * amp, 0.0003, 0.001);
    }

    // A pawl snapping over a tooth: a noise tick and the plastic "tock" of the knob's body.
    private static void RatchetClick(double[] buffer, Rng rng, double at, double amp, double tune)
    {
        Strikes.NoiseBurst(buffer, at, rng, Biquad.BandPass(2400 * tune, 3), 0.9 * amp, 0.0002, 0.0007);
        Strikes.Mode(buffer, at, 850 * tune, 0.4 * amp, 0.009);
        Strikes.Mode(buffer, at, 4200 * tune, 0.12 * amp, 0.002);
    }

    // A small motor: a buzzy low tone rising from 55 to 75 Hz, softened by a low-pass, swelling in and dying away.
    private static void Hum(double[] buffer, Rng rng, double length)
    {
        var soften = Biquad.LowPass(380, 0.707);
        var wobble = new SmoothNoise(rng, 6);
        double phase = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            double hz = 55 + 20 * Envelope.Rise(t / 0.6);
            phase += 2 * Math.PI * hz * (1 + 0.01 * wobble.Next()) / Signal.Rate;
            double tone = 0;
            for (int h = 1; h <= 6; h++)
            {
                tone += Math.Sin(h * phase) / Math.Pow(h, 1.3);
            }

            double env = Envelope.Rise(t / 0.08) * (1 - Envelope.Rise((t - (length - 0.35)) / 0.3));
            buffer[i] += 0.2 * env * soften.Process(tone);
        }
    }
}
