namespace Squishbox.Forge.Sounds;

/// <summary>A note of the score: start and length in beats from the loop start, MIDI pitch, velocity 0–1.</summary>
public readonly record struct ScoreNote(double Beat, int Pitch, double Beats, double Velocity);

/// <summary>
/// The background loop's score: 90 bpm in 4/4, C major, the chords C – Am – F – G one per bar, five four-bar phrases
/// (A, A′, B, B′ and a quieter C that leads back to the top). Everything is written out; nothing is random here.
/// </summary>
public static class MusicScore
{
    /// <summary>Tempo in beats per minute.</summary>
    public const int Bpm = 90;

    /// <summary>Beats in one bar.</summary>
    public const int BeatsPerBar = 4;

    /// <summary>Bars in the loop.</summary>
    public const int Bars = 20;

    /// <summary>Frames of one beat at 44.1 kHz (exact: 29,400).</summary>
    public const int FramesPerBeat = Dsp.Signal.Rate * 60 / Bpm;

    /// <summary>Frames of the whole loop: a whole number of bars, so the loop point falls on a bar line.</summary>
    public const int LoopFrames = Bars * BeatsPerBar * FramesPerBeat;

    /// <summary>Seconds of one beat.</summary>
    public const double BeatSeconds = 60.0 / Bpm;

    // Roots of the sub bass (C2, A1, F1, G1) and the piano's four-note voicings around middle C.
    private static readonly int[] Roots = [36, 33, 29, 31];
    private static readonly int[][] Voicings = [[55, 60, 64, 67], [57, 60, 64, 69], [57, 60, 65, 69], [55, 59, 62, 67]];

    // The music-box tune, one line per bar: (beat in bar, pitch, beats).
    private static readonly (double Beat, int Pitch, double Beats)[][] Tune =
    [
        // A
        [(0, 76, 1), (1, 79, 1), (2, 84, 1.5), (3.5, 83, 0.5)],
        [(0, 84, 1), (1, 81, 1), (2, 76, 2)],
        [(0, 77, 1), (1, 81, 1), (2, 84, 1.5), (3.5, 86, 0.5)],
        [(0, 83, 1.5), (1.5, 81, 0.5), (2, 79, 2)],
        // A'
        [(0, 76, 0.5), (0.5, 79, 0.5), (1, 84, 1), (2, 88, 1.5), (3.5, 86, 0.5)],
        [(0, 84, 1.5), (1.5, 83, 0.5), (2, 81, 2)],
        [(0, 81, 1), (1, 84, 1), (2, 89, 1), (3, 88, 1)],
        [(0, 86, 2), (2, 83, 1), (3, 79, 1)],
        // B
        [(0, 91, 1), (1, 88, 0.5), (1.5, 86, 0.5), (2, 84, 1), (3, 88, 0.5), (3.5, 91, 0.5)],
        [(0, 93, 1.5), (1.5, 91, 0.5), (2, 88, 2)],
        [(0, 89, 0.5), (0.5, 88, 0.5), (1, 84, 1), (2, 81, 1), (3, 84, 1)],
        [(0, 86, 1.5), (1.5, 83, 0.5), (2, 79, 1), (3, 83, 0.5), (3.5, 86, 0.5)],
        // B'
        [(0, 88, 1), (1, 91, 1), (2, 96, 2)],
        [(0, 93, 1), (1, 88, 1), (2, 84, 1), (3, 88, 1)],
        [(0, 89, 1.5), (1.5, 88, 0.5), (2, 86, 0.5), (2.5, 84, 0.5), (3, 81, 1)],
        [(0, 83, 1), (1, 86, 1), (2, 91, 2)],
        // C: sparse, and its last bar climbs back to the first note of A
        [(0, 84, 2), (2, 79, 2)],
        [(0, 81, 2), (2, 76, 2)],
        [(0, 77, 1), (1, 81, 1), (2, 84, 2)],
        [(0, 83, 1), (1, 86, 1), (2, 79, 1), (3, 83, 0.5), (3.5, 74, 0.5)],
    ];

    /// <summary>Loudness of each phrase, so the loop breathes: A, A′, B, B′, C.</summary>
    private static readonly double[] PhraseLevels = [0.9, 1.0, 1.0, 1.05, 0.85];

    /// <summary>Chord of bar <paramref name="bar"/>: 0 = C, 1 = Am, 2 = F, 3 = G.</summary>
    public static int ChordOf(int bar) => bar % 4;

    /// <summary>Phrase of bar <paramref name="bar"/>, 0 (A) to 4 (C).</summary>
    public static int PhraseOf(int bar) => bar / 4;

    /// <summary>Level of the phrase holding bar <paramref name="bar"/>.</summary>
    public static double LevelOf(int bar) => PhraseLevels[PhraseOf(bar)];

    /// <summary>The music-box melody.</summary>
    public static IEnumerable<ScoreNote> Melody()
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            foreach ((double beat, int pitch, double beats) in Tune[bar])
            {
                bool downbeat = beat % 1 == 0;
                yield return new ScoreNote(bar * BeatsPerBar + beat, pitch, beats, LevelOf(bar) * (downbeat ? 0.85 : 0.7));
            }
        }
    }

    /// <summary>The electric-piano chords: each note of the voicing at every hit of the bar's rhythm.</summary>
    public static IEnumerable<ScoreNote> Chords()
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            bool busy = PhraseOf(bar) is 2 or 3;
            (double Beat, double Beats, double Velocity)[] hits = busy
                ? [(0, 1.4, 0.8), (1.5, 0.9, 0.5), (3, 0.45, 0.6), (3.5, 0.45, 0.42)]
                : [(0, 1.4, 0.8), (1.5, 0.9, 0.5), (3, 0.9, 0.6)];
            foreach ((double beat, double beats, double velocity) in hits)
            {
                foreach (int pitch in Voicings[ChordOf(bar)])
                {
                    yield return new ScoreNote(bar * BeatsPerBar + beat, pitch, beats, LevelOf(bar) * velocity);
                }
            }
        }
    }

    /// <summary>The sub bass: the root held, a push before beat 3 and the fifth on beat 4; whole notes in phrase C.</summary>
    public static IEnumerable<ScoreNote> Bass()
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            int root = Roots[ChordOf(bar)];
            double at = bar * BeatsPerBar;
            double level = LevelOf(bar);
            if (PhraseOf(bar) == 4)
            {
                yield return new ScoreNote(at, root, 3.8, level * 0.85);
                continue;
            }

            yield return new ScoreNote(at, root, 2.3, level * 0.9);
            yield return new ScoreNote(at + 2.5, root, 0.45, level * 0.6);
            yield return new ScoreNote(at + 3, root + 7, 0.9, level * 0.65);
        }
    }

    /// <summary>Soft kick hits (pitch unused): beats 1 and 3, a ghost on the "and" of 3 in phrase B, beat 1 only in phrase C.</summary>
    public static IEnumerable<ScoreNote> Kicks()
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            double at = bar * BeatsPerBar;
            double level = LevelOf(bar);
            yield return new ScoreNote(at, 0, 0, level * 0.8);
            if (PhraseOf(bar) == 4)
            {
                continue;
            }

            yield return new ScoreNote(at + 2, 0, 0, level * 0.6);
            if (PhraseOf(bar) is 2 or 3)
            {
                yield return new ScoreNote(at + 2.5, 0, 0, level * 0.3);
            }
        }
    }

    /// <summary>Brush strokes on the snare (pitch unused): the backbeat on beats 2 and 4.</summary>
    public static IEnumerable<ScoreNote> Brushes()
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            double at = bar * BeatsPerBar;
            yield return new ScoreNote(at + 1, 0, 0, LevelOf(bar) * 0.7);
            yield return new ScoreNote(at + 3, 0, 0, LevelOf(bar) * 0.75);
        }
    }

    /// <summary>Light brush taps on every off-beat eighth (pitch unused).</summary>
    public static IEnumerable<ScoreNote> Taps()
    {
        for (int beat = 0; beat < Bars * BeatsPerBar; beat++)
        {
            int bar = beat / BeatsPerBar;
            yield return new ScoreNote(beat + 0.5, 0, 0, LevelOf(bar) * (beat % 2 == 0 ? 0.4 : 0.32));
        }
    }
}
