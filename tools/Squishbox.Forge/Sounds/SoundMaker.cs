using Squishbox.Forge.Commands;

namespace Squishbox.Forge.Sounds;

/// <summary>
/// Writes every sound of the game to <c>assets/sounds/NAME.wav</c> (44.1 kHz, 16-bit PCM; effects mono, music stereo).
/// The sounds are rendered in parallel, each from its own seeded generator, so the bytes never change between runs.
/// </summary>
public sealed class SoundMaker : IAssetMaker
{
    public string Name => "sounds";

    public int Order => 10;

    public void Make(string assetsRoot)
    {
        string folder = Path.Combine(assetsRoot, "sounds");
        Directory.CreateDirectory(folder);
        foreach (SoundClip clip in MakeAll())
        {
            WavWriter.Write(Path.Combine(folder, clip.Name + ".wav"), clip);
            Console.WriteLine($"  {clip.Name + ".wav",-20} {clip.Seconds,7:0.000} s  {clip.LoudnessLufs,6:0.0} LUFS  peak {clip.PeakDbfs,5:0.0} dBFS");
        }
    }

    /// <summary>Renders and finishes every sound of <see cref="SoundCatalog"/>, in catalog order.</summary>
    public static SoundClip[] MakeAll()
    {
        IReadOnlyList<SoundRecipe> recipes = SoundCatalog.All;
        var clips = new SoundClip[recipes.Count];
        Parallel.For(0, recipes.Count, i => clips[i] = recipes[i].Make());
        return clips;
    }
}
