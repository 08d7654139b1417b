using Squishbox.Forge.Sounds.Dsp;

namespace Squishbox.Forge.Sounds;

/// <summary>
/// Rewards: rising arpeggios of soft bell tones (a sine with its 2nd and 3rd partials, a gentle attack) in a small room.
/// Level complete is four notes longer and ends in a shimmer of tiny high bells over a trembling final chord.
/// </summary>
public static class Bells
{
    /// <summary>The toy comes out of its box: C major rising over four notes.</summary>
    public static double[] ToyAppears()
    {
        double[] dry = Signal.Silence(1.6);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            Bell(dry, 0.001 + 0.085 * i, Signal.Hz(notes[i]), i == notes.Length - 1 ? 1.0 : 0.8, i == notes.Length - 1 ? 0.55 : 0.35);
        }

        return WithRoom(dry, 0.25);
    }

    /// <summary>A level is complete: eight notes rising two octaves, a held final chord that trembles, and a sparkle above it.</summary>
    public static double[] LevelComplete()
    {
        double[] dry = Signal.Silence(3.0);
        var rng = new Rng(0x1E7E);
        int[] notes = [67, 72, 76, 79, 84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++)
        {
            Bell(dry, 0.001 + 0.1 * i, Signal.Hz(notes[i]), 0.75, 0.35);
        }

        // The final chord, trembling a little (two slightly detuned voices beating at a few hertz).
        const double chord = 0.82;
        foreach (int note in (int[])[84, 88, 91, 96])
        {
            Bell(dry, chord, Signal.Hz(note), 0.45, 0.9);
            Bell(dry, chord + 0.004, Signal.Hz(note) * 1.004, 0.3, 0.9);
        }

        // The shimmer: tiny high bells scattered over the chord, thinning out.
        int[] sparkle = [96, 100, 103, 108];
        for (int i = 0; i < 14; i++)
        {
            double at = chord + 0.05 + 1.3 * Math.Pow(rng.Next(), 1.5);
            Bell(dry, at, Signal.Hz(sparkle[(int)(rng.Next() * sparkle.Length)]), rng.Range(0.06, 0.16), 0.18);
        }

        return WithRoom(dry, 0.3);
    }

    // A soft bell: fundamental with 2nd and 3rd partials (slightly stretched, as bells are), each shorter than the one below.
    private static void Bell(double[] buffer, double at, double hz, double amp, double decay)
    {
        const double attack = 0.006;
        Strikes.Mode(buffer, at, hz, amp, decay, attack);
        Strikes.Mode(buffer, at, hz * 2.005, amp * 0.35, decay * 0.6, attack);
        Strikes.Mode(buffer, at, hz * 3.01, amp * 0.12, decay * 0.35, attack);
    }

    private static double[] WithRoom(double[] dry, double wetShare)
    {
        double[] wet = new Reverb(1.4, 0.35).WetMono(dry);
        for (int i = 0; i < dry.Length; i++)
        {
            dry[i] += wetShare * 3 * wet[i];
        }

        return dry;
    }
}
