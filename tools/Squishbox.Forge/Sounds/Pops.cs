using Squishbox.Forge.Sounds.Dsp;

namespace Squishbox.Forge.Sounds;

/// <summary>
/// How one pop is tuned and voiced: pitch offset in semitones, how far the chirp falls (start over end frequency),
/// glide length and decay (seconds), click centre (Hz) and level, the shares of the 2nd and 3rd harmonics (the
/// dome's brightness) and the pitch of the snap as a multiple of the chirp's start.
/// </summary>
public readonly record struct PopVoice(double Semitones, double Fall, double Glide, double Decay, double ClickHz, double Click, double Second, double Third, double Snap)
{
    /// <summary>
    /// This voice varied for variant <paramref name="variant"/> of a board's set: variants differ in pitch (within
    /// ±3 semitones) and timbre, not just in gain.
    /// </summary>
    public PopVoice Variant(int variant)
    {
        (double semitones, double fall, double glide, double second, double third, double snap) = Pops.VariantSteps[variant];
        return this with
        {
            Semitones = Semitones + semitones,
            Fall = Fall * fall,
            Glide = Glide * glide,
            Second = Math.Clamp(Second + second, 0, 1),
            Third = Math.Clamp(Third + third, 0, 1),
            Snap = Snap * snap,
        };
    }
}

/// <summary>
/// Bubble pops of the pop-it boards: a sine chirp falling from about 900 to 250 Hz with a fast decay (the hollow
/// "pok" of the dome), a 4 ms bright mode for the plastic snapping through, and a 3 ms band-passed noise click on
/// its front. The first boards share one set of eight; a board with a voice of its own gets its own four.
/// </summary>
public static class Pops
{
    /// <summary>Number of pops in the shared set (popit_0 …).</summary>
    public const int VariantCount = 8;

    private const double Onset = 0.001;

    // The shared set: eight pops spread over ±3 semitones, each tuned and voiced on its own (pitch offset, how far the
    // chirp falls, glide, decay, click centre and level, the 2nd and 3rd harmonics' shares, the snap's pitch), so a
    // run of pops never sounds like one sample played again and again.
    private static readonly PopVoice[] Shared =
    [
        new(0.0, 3.6, 0.050, 0.0170, 3300, 1.00, 0.50, 0.25, 2.1),
        new(3.0, 3.0, 0.042, 0.0160, 4000, 0.90, 0.40, 0.32, 2.6),
        new(-3.0, 4.2, 0.066, 0.0185, 2800, 1.05, 0.60, 0.20, 2.9),
        new(1.5, 2.6, 0.055, 0.0165, 3600, 0.85, 0.35, 0.38, 1.7),
        new(-1.5, 3.3, 0.060, 0.0200, 3000, 0.95, 0.70, 0.15, 2.4),
        new(2.2, 4.0, 0.038, 0.0140, 4400, 1.10, 0.30, 0.45, 3.1),
        new(-2.2, 2.4, 0.070, 0.0190, 2600, 0.80, 0.55, 0.30, 1.9),
        new(2.8, 2.2, 0.062, 0.0220, 4800, 0.70, 0.20, 0.50, 3.4),
    ];

    /// <summary>How the variants of a board's own set step away from its voice: semitones, and factors or offsets of fall, glide, harmonics and snap.</summary>
    internal static readonly (double Semitones, double Fall, double Glide, double Second, double Third, double Snap)[] VariantSteps =
    [
        (0.0, 1.0, 1.0, 0.0, 0.0, 1.0),
        (2.5, 0.85, 0.85, -0.1, 0.08, 1.2),
        (-2.5, 1.1, 1.06, 0.1, -0.06, 1.35),
        (-1.2, 1.25, 0.9, 0.15, -0.1, 0.82),
    ];

    /// <summary>Number of pops in a board's own set.</summary>
    public static int SetSize => VariantSteps.Length;

    /// <summary>Raw samples of shared pop <paramref name="variant"/> (0 to <see cref="VariantCount"/> − 1).</summary>
    public static double[] Make(int variant) => Make(Shared[variant], 0x9090 + (ulong)variant);

    /// <summary>Raw samples of a pop in <paramref name="v"/>'s voice; <paramref name="seed"/> seeds its click.</summary>
    public static double[] Make(PopVoice v, ulong seed)
    {
        double pitch = Signal.Semitones(v.Semitones);
        double[] buffer = Signal.Silence(0.125);
        Strikes.Glide(buffer, Onset, 900 * pitch, 900 * pitch / v.Fall, v.Glide, 1.0, 0.0004, v.Decay, v.Second, v.Third);

        // The dome's plastic snapping through: a bright, very short mode over the chirp.
        Strikes.Mode(buffer, Onset, v.Snap * 900 * pitch, 0.6, 0.004, 0.0003);

        var rng = new Rng(seed);
        Strikes.NoiseBurst(buffer, Onset, rng, Biquad.BandPass(v.ClickHz * pitch, 0.9), v.Click, 0.0002, 0.001);
        return buffer;
    }
}
