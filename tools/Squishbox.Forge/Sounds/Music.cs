using Squishbox.Forge.Sounds.Dsp;

namespace Squishbox.Forge.Sounds;

/// <summary>
/// The background music: <see cref="MusicScore"/> played by <see cref="MusicInstruments"/>, mixed to stereo in a small
/// room. It is rendered a few seconds past the loop's last bar line and that tail (ringing notes, the room) is added
/// onto the start, so the file's end runs straight into its beginning.
/// </summary>
public static class Music
{
    /// <summary>Seconds rendered past the loop end and folded back; every voice and the room have died out by then.</summary>
    public const double TailSeconds = 4.0;

    // Bus levels, pans (−1 left … +1 right) and shares sent to the room.
    private const double PianoLevel = 0.16, PianoSend = 0.25;
    private const double BassLevel = 0.42;
    private const double KickLevel = 0.38;
    private const double BrushLevel = 0.22, BrushPan = -0.2, BrushSend = 0.15;
    private const double BoxLevel = 0.30, BoxPan = 0.3, BoxSend = 0.5;
    private const double RoomLevel = 2.2;

    /// <summary>Raw interleaved stereo samples of exactly <see cref="MusicScore.LoopFrames"/> frames.</summary>
    public static double[] Render()
    {
        int frames = MusicScore.LoopFrames + Signal.Frames(TailSeconds);
        var rng = new Rng(0x4D05);
        double[] piano = new double[frames], bass = new double[frames], kick = new double[frames];
        double[] brush = new double[frames], box = new double[frames];

        int strum = 0;
        double lastBeat = -1;
        foreach (ScoreNote n in MusicScore.Chords())
        {
            // Roll each chord upwards by a few milliseconds, with a little human unevenness.
            strum = n.Beat == lastBeat ? strum + 1 : 0;
            lastBeat = n.Beat;
            double at = Seconds(n.Beat) + 0.012 * strum + rng.Range(0, 0.003);
            MusicInstruments.ElectricPiano(piano, at, Signal.Hz(n.Pitch), n.Velocity * rng.Range(0.92, 1.0), n.Beats * MusicScore.BeatSeconds);
        }

        foreach (ScoreNote n in MusicScore.Bass())
        {
            MusicInstruments.SubBass(bass, Seconds(n.Beat), Signal.Hz(n.Pitch), n.Velocity, n.Beats * MusicScore.BeatSeconds);
        }

        foreach (ScoreNote n in MusicScore.Melody())
        {
            MusicInstruments.MusicBox(box, rng, Seconds(n.Beat) + rng.Range(0, 0.004), Signal.Hz(n.Pitch), n.Velocity);
        }

        foreach (ScoreNote n in MusicScore.Kicks())
        {
            MusicInstruments.Kick(kick, rng, Seconds(n.Beat), n.Velocity);
        }

        foreach (ScoreNote n in MusicScore.Brushes())
        {
            MusicInstruments.Brush(brush, rng, Seconds(n.Beat) - 0.006, n.Velocity * rng.Range(0.9, 1.0));
        }

        foreach (ScoreNote n in MusicScore.Taps())
        {
            MusicInstruments.Tap(brush, rng, Seconds(n.Beat) + rng.Range(0, 0.008), n.Velocity * rng.Range(0.8, 1.0));
        }

        Biquad.LowPass(4200, 0.707).Run(piano);
        Biquad.LowPass(320, 0.707).Run(bass);
        double[] stereo = Mix(frames, piano, bass, kick, brush, box);
        return FoldTail(stereo);
    }

    private static double Seconds(double beat) => beat * MusicScore.BeatSeconds;

    private static double[] Mix(int frames, double[] piano, double[] bass, double[] kick, double[] brush, double[] box)
    {
        double[] stereo = new double[2 * frames];
        var room = new Reverb(1.6, 0.4);
        (double brushLeft, double brushRight) = Pan(BrushPan);
        (double boxLeft, double boxRight) = Pan(BoxPan);
        for (int f = 0; f < frames; f++)
        {
            // The piano's tremolo pans it gently across the middle, three times a second: a whole number of sweeps per
            // loop, so the sweep also continues across the loop point.
            double sweep = 0.25 * Math.Sin(2 * Math.PI * 3.0 * f / Signal.Rate);
            (double pianoLeft, double pianoRight) = Pan(sweep);
            double centre = BassLevel * bass[f] + KickLevel * kick[f];
            double left = centre + PianoLevel * pianoLeft * piano[f] + BrushLevel * brushLeft * brush[f] + BoxLevel * boxLeft * box[f];
            double right = centre + PianoLevel * pianoRight * piano[f] + BrushLevel * brushRight * brush[f] + BoxLevel * boxRight * box[f];
            double send = PianoSend * PianoLevel * piano[f] + BrushSend * BrushLevel * brush[f] + BoxSend * BoxLevel * box[f];
            (double wetLeft, double wetRight) = room.Process(send, send);
            stereo[2 * f] = left + RoomLevel * wetLeft;
            stereo[2 * f + 1] = right + RoomLevel * wetRight;
        }

        return stereo;
    }

    // Equal-power pan: −1 all left, 0 centre (each side 0.707 × √2 = 1), +1 all right.
    private static (double Left, double Right) Pan(double position)
    {
        double angle = (position + 1) * Math.PI / 4;
        return (Math.Cos(angle) * Math.Sqrt(2), Math.Sin(angle) * Math.Sqrt(2));
    }

    // Adds everything after the loop's end onto its start and keeps exactly the loop.
    private static double[] FoldTail(double[] stereo)
    {
        int loop = 2 * MusicScore.LoopFrames;
        double[] looped = stereo[..loop];
        for (int i = loop; i < stereo.Length; i++)
        {
            looped[i - loop] += stereo[i];
        }

        return looped;
    }
}
