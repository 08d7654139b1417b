using Squishbox.Engine.Assets;
using Squishbox.Engine.Hosting;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.TestSupport;

/// <summary>
/// A headless game for one test: the real frame loop and physics over the test fixtures, memory preferences,
/// recording audio, counted haptics and scripted input.
/// </summary>
internal sealed class TestGame : IDisposable
{
    public const float Frame = 0.02f;

    public static readonly string FixtureRoot = Path.Combine(AssetLocator.RepoRoot(), "tests", "Squishbox.Game.Tests", "Fixtures");

    private readonly List<string> tempFiles = [];

    /// <summary>A game over <paramref name="assetsRoot"/> (the test fixtures unless given).</summary>
    public TestGame(string? assetsRoot = null)
    {
        Services = HeadlessServices.Create();
        Services.Audio = Audio;
        Services.Preferences = Prefs;

        Host = new GameHost(Services, assetsRoot ?? FixtureRoot, [GameAssembly.Assembly]) { Input = Input };
    }

    public EngineServices Services { get; }

    public GameHost Host { get; }

    public World World => Host.World;

    public RecordingAudio Audio { get; } = new();

    public MemoryPreferences Prefs { get; } = new();

    public ScriptedInput Input { get; } = new();

    public int Pulses => ((CountingHaptics)Services.Haptics).Pulses;

    public IReadOnlyList<string> Log => ((MemoryLog)Services.Log).Lines;

    public double Now => World.ClockTicks / (double)World.TicksPerSecond;

    /// <summary>Loads a scene file from the fixtures' folder.</summary>
    public void Load(string fixture) => Host.LoadFirstSceneFile(Path.Combine(FixtureRoot, fixture));

    /// <summary>Writes scene text to a temporary file and loads it.</summary>
    public void LoadText(string json)
    {
        string file = Path.Combine(Path.GetTempPath(), "squishbox-game-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, json);
        tempFiles.Add(file);
        Host.LoadFirstSceneFile(file);
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Host.RunFrame(Frame);
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds)
    {
        double end = Now + seconds - 1e-6;
        while (Now < end)
        {
            Host.RunFrame(Frame);
        }
    }

    public SceneObject Object(string path) => World.FindByPath(path) ?? throw new InvalidOperationException("no object " + path);

    public T Get<T>(string path)
        where T : class => Object(path).GetComponent<T>() ?? throw new InvalidOperationException(path + " has no " + typeof(T).Name);

    /// <summary>Screen position of a world point through the main camera.</summary>
    public static Vec2 ScreenOf(Vec3 world)
    {
        Vec3 s = Camera.main!.WorldToScreenPoint(world);
        return new Vec2(s.x, s.y);
    }

    public void Dispose()
    {
        Host.Dispose();
        foreach (string f in tempFiles)
        {
            File.Delete(f);
        }
    }
}
