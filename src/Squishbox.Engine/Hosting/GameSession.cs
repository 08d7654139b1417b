using System.Reflection;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Files;
using Squishbox.Engine.Preferences;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Scripting;
using Squishbox.Platform;

namespace Squishbox.Engine.Hosting;

/// <summary>
/// One run of the game as the command line asks for it: services, preferences, log, the first scene, a script,
/// frames until done, and the state dump. The desktop adds the window; headless runs use it as it is.
/// </summary>
public sealed class GameSession : IDisposable
{
    // Lines a run without a state dump keeps in memory: enough for the fault report, bounded however long the game is played.
    private const int KeptLinesWithoutDump = 1000;

    // A script is a list of steps; one far larger than this is not a script.
    private const long MaxScriptBytes = 16L * 1024 * 1024;

    private readonly MemoryLog log;

    /// <summary>
    /// Makes the run's services, preferences and script. Lines go to <paramref name="logFile"/> too when one is given
    /// (the executable passes the game's log file; sessions made in tests keep their log in memory only).
    /// </summary>
    /// <exception cref="StartupException">A path option or the preference file cannot be used as given.</exception>
    public GameSession(GameOptions options, IEnumerable<Assembly> gameAssemblies, EngineServices? services = null, string? assetsRoot = null, ILogSink? logFile = null)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        PathOptions.Check(options);

        // The state dump lists every line of the run; without one, only the latest are kept.
        log = new MemoryLog(options.StateOut != null ? 0 : KeptLinesWithoutDump);
        EngineServices s = services ?? HeadlessServices.Create();
        log.Next = logFile;
        s.Log = log;
        s.Random.Reseed(options.SeedGiven ? options.Seed : Environment.TickCount);
        if (options.ScreenWidth is int w && options.ScreenHeight is int h)
        {
            s.ScreenWidth = w;
            s.ScreenHeight = h;
        }

        Host = new GameHost(s, assetsRoot ?? AssetLocator.RuntimeRoot(), gameAssemblies);
        s.Preferences = new FilePreferences(options.Prefs ?? FilePreferences.DefaultPath(), m => log.Write(LogLevel.Warning, m));
        if (options.Script != null)
        {
            Script = new ScriptDriver(DataFile.ReadAllText(options.Script, MaxScriptBytes), options.Script);
            Host.Input = Script;
        }
    }

    public GameOptions Options { get; }

    public GameHost Host { get; }

    public ScriptDriver? Script { get; }

    public World World => Host.World;

    public IReadOnlyList<string> LogLines => log.Lines;

    /// <summary>Runs before the first scene starts (the desktop sets the gallery's toy through this).</summary>
    public event Action? BeforeFirstScene;

    /// <summary>The file names of the player's own toys, for the state dump (none unless set).</summary>
    public Func<IReadOnlyList<string>>? PlayerToyNames { get; set; }

    /// <summary>Loads the first scene; throws <see cref="SceneLoadException"/> on a bad scene.</summary>
    public void Start()
    {
        BeforeFirstScene?.Invoke();
        if (Options.SceneFile != null)
        {
            Host.LoadFirstSceneFile(Options.SceneFile);
        }
        else
        {
            Host.LoadFirstScene(Options.Scene);

            // The scenes the game goes on to are made ready while this one plays.
            Host.PrepareScenes();
        }
    }

    /// <summary>The run should end now: frame limit reached, or the script finished or failed.</summary>
    public bool ShouldStop => (Options.Frames is long n && World.FrameCount >= n) || (Script != null && (Script.Done || Script.Failure != null));

    /// <summary>Runs headless frames of the fixed (or a 1/60 s) length until the run should end. Returns the exit code.</summary>
    public int RunHeadless()
    {
        float dt = Options.FixedDt ?? 1f / 60f;
        while (!ShouldStop)
        {
            if (Options.Frames == null && Options.Script == null && World.FrameCount >= 600)
            {
                break; // a headless run with no end given stops after 10 s of game time
            }

            Host.RunFrame(dt);
        }

        return Finish();
    }

    /// <summary>Writes the state dump and reports a failed script. Returns the exit code.</summary>
    public int Finish()
    {
        Host.EndFrameTiming();
        if (Options.StateOut != null)
        {
            StateDump.Write(World, log.Lines, Options.StateOut, PlayerToyNames?.Invoke());
        }

        if (Script?.Failure is string why)
        {
            Console.Error.WriteLine(why);
            return 3;
        }

        return 0;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>The headless backends: no window, no sound card; audio plays on the game clock.</summary>
public static class HeadlessServices
{
    /// <summary>Physics backend factory: a fresh Jitter2 world for every set of services.</summary>
    public static Func<IPhysicsBackend> PhysicsFactory { get; set; } = () => new Physics.JitterPhysics();

    public static EngineServices Create() => new()
    {
        Physics = PhysicsFactory(),
        Audio = new HeadlessAudio(),
        Haptics = new CountingHaptics(),
        Browser = new RecordingBrowser(),
        Preferences = new MemoryPreferences(),
    };
}
