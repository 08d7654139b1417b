namespace Squishbox.Forge.Sounds;

/// <summary>A finished sound: interleaved samples at 44.1 kHz, full scale ±1, and what the finishing measured.</summary>
/// <param name="Name">File name without extension, as the game's clip table spells it.</param>
/// <param name="Family">The family that set its loudness and fades.</param>
/// <param name="Channels">1 for effects, 2 for the music.</param>
/// <param name="Samples">Interleaved samples.</param>
/// <param name="LoudnessLufs">Loudness after finishing (loudest 400 ms).</param>
/// <param name="PeakDbfs">Sample peak after finishing.</param>
public sealed record SoundClip(string Name, SoundFamily Family, int Channels, double[] Samples, double LoudnessLufs, double PeakDbfs)
{
    /// <summary>Length in frames.</summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public double Seconds => (double)Frames / Dsp.Signal.Rate;
}
