namespace Squishbox.Platform;

/// <summary>
/// The outside world as the game reaches it: one backend per service. The engine fills it with headless
/// backends (tests, CI) or desktop ones (window, sound card); the game only ever sees these interfaces.
/// </summary>
public sealed class EngineServices
{
    public IPhysicsBackend Physics { get; set; } = NullPhysics.Instance;

    public IAudioBackend Audio { get; set; } = new HeadlessAudio();

    public InputState Input { get; set; } = new();

    public IHaptics Haptics { get; set; } = new CountingHaptics();

    public IBrowser Browser { get; set; } = new RecordingBrowser();

    public IPreferenceBackend Preferences { get; set; } = new MemoryPreferences();

    public ILogSink Log { get; set; } = new MemoryLog();

    public GameRandom Random { get; set; } = new(0);

    /// <summary>Screen (or the game frame inside the window) in pixels.</summary>
    public int ScreenWidth { get; set; } = 1080;

    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Counters for what the state dump reports and no object shows.</summary>
    public Counters Counters { get; } = new();
}

/// <summary>Things asked of the outside world that leave no trace in the scene.</summary>
public sealed class Counters
{
    public int Vibrations { get; set; }

    public int SoundsStarted { get; set; }

    public int SceneLoads { get; set; }

    public int BrowserOpens { get; set; }

    /// <summary>The longest wall-clock frame so far after the first, scene loads included, milliseconds.</summary>
    public double LongestFrameMs { get; set; }

    /// <summary>Wall time of the last scene load, milliseconds (what the frame loop waited for it).</summary>
    public double SceneLoadMs { get; set; }
}
