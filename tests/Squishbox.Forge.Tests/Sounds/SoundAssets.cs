using System.Collections.Concurrent;
using Squishbox.Engine.Assets;
using Squishbox.Forge.Sounds;
using Squishbox.Forge.Tests.Sounds.Analysis;

namespace Squishbox.Forge.Tests.Sounds;

/// <summary>
/// The committed sound files (read once per test run) and a fresh regeneration of them into a temporary folder
/// (made once, on first use), shared by every sound test.
/// </summary>
public static class SoundAssets
{
    private static readonly ConcurrentDictionary<string, WavFile> Loaded = new();
    private static readonly Lazy<Dictionary<string, byte[]>> Fresh = new(Regenerate);

    /// <summary>The committed folder, assets/sounds.</summary>
    public static string Folder => Path.Combine(AssetLocator.RepoAssets(), "sounds");

    /// <summary>Rate every file must have.</summary>
    public const int Rate = 44100;

    /// <summary>The committed file <paramref name="name"/>.wav, decoded.</summary>
    public static WavFile Load(string name) => Loaded.GetOrAdd(name, n => WavFile.Read(Path.Combine(Folder, n + ".wav")));

    /// <summary>The first channel of the committed file.</summary>
    public static double[] Mono(string name) => Features.Channel(Load(name), 0);

    /// <summary>The bytes of every file the sound maker writes now, by file name.</summary>
    public static IReadOnlyDictionary<string, byte[]> Regenerated => Fresh.Value;

    private static Dictionary<string, byte[]> Regenerate()
    {
        string root = Path.Combine(Path.GetTempPath(), "squishbox-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            new SoundMaker().Make(root);
            return Directory.GetFiles(Path.Combine(root, "sounds"))
                .ToDictionary(p => Path.GetFileName(p), File.ReadAllBytes);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
