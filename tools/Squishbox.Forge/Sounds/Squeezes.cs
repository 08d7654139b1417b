using Squishbox.Forge.Sounds.Dsp;

namespace Squishbox.Forge.Sounds;

/// <summary>
/// How one squeeze is tuned: pitch offset in semitones, body length (seconds), where the swell peaks (fraction of
/// the length), the two formants of the squelch (Hz), and how wet it is (the squelch bursts' level, 1 as the
/// shared set).
/// </summary>
public readonly record struct SqueezeVoice(double Semitones, double Length, double PeakAt, double F1, double F2, double Wetness = 1)
{
    /// <summary>This voice varied for variant <paramref name="variant"/> of a toy's set: other pitch, length and formants.</summary>
    public SqueezeVoice Variant(int variant)
    {
        (double semitones, double length, double peak, double formants) = Squeezes.VariantSteps[variant];
        return this with
        {
            Semitones = Semitones + semitones,
            Length = Length * length,
            PeakAt = Math.Clamp(PeakAt + peak, 0.2, 0.7),
            F1 = F1 * formants,
            F2 = F2 * formants,
        };
    }
}

/// <summary>
/// Soft, wet squeezes of the squishy toys: pink noise through a resonant low-pass that opens from 400 to 1,500 Hz and
/// closes to 600 Hz, under a slow swell, with two short formant bursts and rising bubble blips for the squelch, and
/// everything rolled off above 1.5 kHz. The first toys share one set of five; a toy with a voice of its own gets
/// its own three.
/// </summary>
public static class Squeezes
{
    /// <summary>Number of squeezes in the shared set (squeeze_0 …).</summary>
    public const int VariantCount = 5;

    private static readonly SqueezeVoice[] Shared =
    [
        new(0.0, 0.34, 0.42, 420, 1050),
        new(2.5, 0.28, 0.36, 500, 1300),
        new(-3.0, 0.40, 0.48, 360, 850),
        new(1.2, 0.31, 0.30, 470, 1200),
        new(-1.5, 0.37, 0.55, 390, 960),
    ];

    /// <summary>How the variants of a toy's own set step away from its voice: semitones, and factors or offsets of length, peak and formants.</summary>
    internal static readonly (double Semitones, double Length, double Peak, double Formants)[] VariantSteps =
    [
        (0.0, 1.0, 0.0, 1.0),
        (2.5, 0.84, -0.06, 1.18),
        (-2.5, 1.16, 0.06, 0.84),
    ];

    /// <summary>Number of squeezes in a toy's own set.</summary>
    public static int SetSize => VariantSteps.Length;

    /// <summary>Raw samples of shared squeeze <paramref name="variant"/> (0 to <see cref="VariantCount"/> − 1).</summary>
    public static double[] Make(int variant) => Make(Shared[variant], 0x5C5C + (ulong)variant);

    /// <summary>Raw samples of a squeeze in <paramref name="v"/>'s voice; <paramref name="seed"/> seeds its noise.</summary>
    public static double[] Make(SqueezeVoice v, ulong seed)
    {
        double pitch = Signal.Semitones(v.Semitones);
        double length = v.Length;
        double[] buffer = Signal.Silence(length + 0.06);
        var rng = new Rng(seed);

        var pink = new PinkNoise(rng);
        var rumble = Biquad.HighPass(140, 0.707);
        var filter = new Svf();
        var flutter = new SmoothNoise(rng, 28);
        Curve cutoff = Curve.Geometric((0, 400 * pitch), (length * 0.45, 1500 * pitch), (length, 600 * pitch));
        int frames = Signal.Frames(length);
        for (int i = 0; i < frames; i++)
        {
            double t = (double)i / Signal.Rate;
            filter.Tick(rumble.Process(pink.Next()), cutoff.At(t), 1.5);
            buffer[i] = 0.9 * filter.Low * Envelope.Swell(t, length, v.PeakAt) * (1 + 0.3 * flutter.Next());
        }

        Squelch(buffer, rng, length * 0.30, v.F1 * pitch, v.F2 * pitch, 0.8 * v.Wetness);
        Squelch(buffer, rng, length * 0.62, v.F1 * pitch * 1.15, v.F2 * pitch * 0.9, 0.6 * v.Wetness);

        // A few tiny bubbles under the swell keep it wet between the two bursts.
        for (int i = 0; i < 6; i++)
        {
            double at = length * rng.Range(0.15, 0.8);
            double hz = rng.Range(300, 600) * pitch;
            Strikes.Glide(buffer, at, hz, hz * 1.8, 0.02, 0.2 * v.Wetness * Envelope.Swell(at, length, v.PeakAt), 0.002, 0.008);
        }

        // Nothing bright: the toy is soft.
        Biquad.LowPass(1500, 0.707).Run(buffer);
        Biquad.LowPass(1500, 0.707).Run(buffer);
        return buffer;
    }

    // A wet burst: noise through two narrow formant bands with a soft 4 ms attack, and a bubble whose pitch rises.
    private static void Squelch(double[] buffer, Rng rng, double at, double f1, double f2, double amp)
    {
        Strikes.NoiseBurst(buffer, at, rng, Biquad.BandPass(f1, 5), amp * 2.2, 0.004, 0.012);
        Strikes.NoiseBurst(buffer, at + 0.003, rng, Biquad.BandPass(f2, 6), amp * 1.2, 0.004, 0.010);
        Strikes.Glide(buffer, at + 0.006, f1 * 0.7, f1 * 1.7, 0.03, amp * 0.45, 0.003, 0.012);
    }
}
