using Squishbox.Forge.Sounds.Dsp;

namespace Squishbox.Forge.Sounds;

/// <summary>Opening the chocolate egg: it appears, its foil peels, the shell is knocked and cracks, and the box lid pops (breaks: <see cref="EggBreaks"/>).</summary>
public static class EggSounds
{
    /// <summary>The capsule is tapped and the egg takes the stage: a rising swish ending in a soft round pop and three tiny sparkles.</summary>
    public static double[] Appear()
    {
        double[] buffer = Signal.Silence(0.9);
        var rng = new Rng(0xA99E);
        var filter = new Svf();
        var soften = Biquad.LowPass(5000, 0.707);
        Curve sweep = Curve.Geometric((0, 500), (0.35, 4000));
        const double swish = 0.36;
        for (int i = 0; i < Signal.Frames(swish); i++)
        {
            double t = (double)i / Signal.Rate;
            filter.Tick(rng.Bipolar(), sweep.At(t), 1.4);
            buffer[i] += 0.4 * Envelope.Swell(t, swish, 0.8) * soften.Process(filter.Band);
        }

        Strikes.Glide(buffer, 0.33, 620, 300, 0.05, 0.8, 0.001, 0.025, 0.2);
        double[] sparkle = [Signal.Hz(88), Signal.Hz(91), Signal.Hz(96)];
        for (int i = 0; i < sparkle.Length; i++)
        {
            Strikes.Mode(buffer, 0.36 + 0.06 * i, sparkle[i], 0.16, 0.12, 0.002);
            Strikes.Mode(buffer, 0.36 + 0.06 * i, sparkle[i] * 2.01, 0.04, 0.05, 0.002);
        }

        return buffer;
    }

    /// <summary>
    /// The foil wrapper peels: a crinkle of many tiny noise grains in bright random bands (some loud crackles among
    /// many quiet ones), thickest in the middle, over a thin tearing hiss.
    /// </summary>
    public static double[] Peel()
    {
        const double length = 0.52;
        double[] buffer = Signal.Silence(length + 0.03);
        var rng = new Rng(0x9EE1);
        int grains = 170;
        for (int g = 0; g < grains; g++)
        {
            // Draw grain times from the swell shape so they crowd the middle of the peel.
            double t;
            do
            {
                t = rng.Range(0, length);
            }
            while (rng.Next() > Envelope.Swell(t, length, 0.4));

            double loud = Math.Pow(rng.Next(), 3);
            Strikes.NoiseBurst(buffer, t, rng, Biquad.BandPass(rng.Range(2000, 9000), rng.Range(2, 5)),
                0.15 + 0.85 * loud, 0.0001, rng.Range(0.0002, 0.0012));
        }

        var band = Biquad.BandPass(3500, 0.7);
        var flutter = new SmoothNoise(rng, 45);
        for (int i = 0; i < Signal.Frames(length); i++)
        {
            double t = (double)i / Signal.Rate;
            buffer[i] += 0.08 * Envelope.Swell(t, length, 0.4) * (0.6 + 0.4 * flutter.Next()) * band.Process(rng.Bipolar());
        }

        return buffer;
    }

    /// <summary>A knuckle on the chocolate shell: a damped 180 Hz knock with two overtones and a short dull tap of noise.</summary>
    public static double[] Hit()
    {
        double[] buffer = Signal.Silence(0.28);
        var rng = new Rng(0x4171);
        Strikes.Glide(buffer, 0.001, 192, 178, 0.02, 0.9, 0.0008, 0.045);
        Strikes.Mode(buffer, 0.001, 414, 0.40, 0.022, 0.0008);
        Strikes.Mode(buffer, 0.001, 702, 0.20, 0.010, 0.0008);
        Strikes.NoiseBurst(buffer, 0.001, rng, Biquad.LowPass(2500, 0.707), 0.45, 0.0003, 0.002);
        return buffer;
    }

    /// <summary>The shell cracks: a sharp bright burst, a few crackles right behind it, and a body whose pitch drops from 320 to 110 Hz.</summary>
    public static double[] Crack()
    {
        double[] buffer = Signal.Silence(0.38);
        var rng = new Rng(0xC4AC);
        Strikes.NoiseBurst(buffer, 0.001, rng, Biquad.HighPass(1000, 0.707), 0.6, 0.0003, 0.005);
        Strikes.Glide(buffer, 0.001, 320, 110, 0.05, 0.9, 0.001, 0.08, 0.25);
        Strikes.Mode(buffer, 0.001, 1250, 0.3, 0.01, 0.0005);
        double at = 0.008;
        for (int i = 0; i < 7; i++)
        {
            at += rng.Range(0.004, 0.011);
            Strikes.NoiseBurst(buffer, at, rng, Biquad.BandPass(rng.Range(2500, 6000), 2), 0.45 * Math.Exp(-i / 3.0), 0.0001, 0.0006);
        }

        return buffer;
    }

    /// <summary>The plastic box's lid flies off: a bright pop (a higher, quicker chirp than a bubble) and the lid's small snap.</summary>
    public static double[] BoxCap()
    {
        double[] buffer = Signal.Silence(0.18);
        var rng = new Rng(0xB0C4);
        Strikes.Glide(buffer, 0.001, 1300, 480, 0.035, 1.0, 0.0004, 0.018, 0.3, 0.1);
        Strikes.NoiseBurst(buffer, 0.001, rng, Biquad.BandPass(4500, 1.0), 0.5, 0.0002, 0.0007);
        Strikes.Mode(buffer, 0.004, 2200, 0.25, 0.004);
        return buffer;
    }
}
