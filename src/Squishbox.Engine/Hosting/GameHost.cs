using System.Diagnostics;
using System.Reflection;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Scenes;
using Squishbox.Platform;

namespace Squishbox.Engine.Hosting;

/// <summary>
/// Runs the game's frame loop on one world: input, fixed physics steps (0.02 s, at most 5 a frame), frame updates,
/// timed sequences, tweens, audio, the interface pass, rendering, then the end of frame (removals, scene loads).
/// The same loop runs headless and in the window. A scene's file is parsed and its assets are loaded off the main
/// thread (<see cref="PrepareScenes"/> does it for every scene ahead of its load), so a load on the main thread only
/// builds objects; with <see cref="DeferLoadsWhilePreparing"/> a requested load waits, frame after frame, until its
/// scene is ready.
/// </summary>
public sealed class GameHost : IDisposable
{
    private const int MaxStepsPerFrame = 5;
    private readonly PointerRouter pointer = new();
    private readonly RawInput raw = new();
    private double physicsDebt;
    private bool loadedLastFrame;
    private float? steadyDelta;
    private long lastFrameStart;

    public GameHost(EngineServices services, string assetsRoot, IEnumerable<Assembly> gameAssemblies)
    {
        ArgumentNullException.ThrowIfNull(services);
        World = new World(services);
        World.Current = World;
        var registry = new ComponentRegistry(gameAssemblies);
        Loader = new SceneLoader(registry, new AssetCache(assetsRoot, registry.Assemblies));
    }

    public World World { get; }

    public SceneLoader Loader { get; }

    public EngineServices Services => World.Services;

    public IRenderBackend Renderer { get; set; } = new HeadlessRenderer();

    /// <summary>
    /// Whether a requested scene load waits until its scene is prepared, the current scene going on meanwhile (the
    /// window in real time: drawing never stops for the load), instead of being carried out at the end of the frame
    /// that asked for it, waiting for the preparation there (headless and fixed-step runs, which must repeat frame for
    /// frame).
    /// </summary>
    public bool DeferLoadsWhilePreparing { get; set; }

    /// <summary>Fills each frame's raw input; none means no pointer and no fingers.</summary>
    public IInputProvider? Input { get; set; }

    /// <summary>Called after a scene has been loaded (the desktop uploads its meshes).</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Called on the main thread at the start of every frame, before its input (work finished elsewhere joins the game here).</summary>
    public event Action? FrameStarting;

    /// <summary>The file of the scene started with <c>--scene-file</c>; reloads of other indices use the build order.</summary>
    public string? StartFile { get; private set; }

    /// <summary>Loads the first scene, by build index.</summary>
    public void LoadFirstScene(int buildIndex)
    {
        World.Current = World;
        World.ActiveSceneIndex = buildIndex;

        // Its assets are loaded several at a time.
        Loader.Prepare(buildIndex);
        long started = Stopwatch.GetTimestamp();
        Loader.LoadBuildIndex(World, buildIndex);
        Loaded(started);
    }

    /// <summary>
    /// Starts making every build-index scene ready off the main thread (files parsed, assets loaded), so that the
    /// game's later loads find everything in memory. The game calls it once its first scene runs.
    /// </summary>
    public void PrepareScenes()
    {
        for (int i = 0; Loader.FindSceneFile(i) != null; i++)
        {
            Loader.Prepare(i);
        }
    }

    /// <summary>Loads the first scene from a file that is not one of the game's build-index scenes.</summary>
    public void LoadFirstSceneFile(string file)
    {
        World.Current = World;
        StartFile = file;
        long started = Stopwatch.GetTimestamp();
        Loader.LoadFile(World, file);
        Loaded(started);
    }

    /// <summary>
    /// Runs one frame lasting <paramref name="deltaTime"/> seconds. The first frame after a scene load reports the
    /// steady frame time instead of the time the load took.
    /// </summary>
    public void RunFrame(float deltaTime, float? unscaledDeltaTime = null)
    {
        NoteFrameStart();
        World.Current = World;
        FrameStarting?.Invoke();
        float dt = deltaTime;
        if (loadedLastFrame)
        {
            // The frame that carried out a load took the load's time; report the steady frame time instead.
            dt = steadyDelta ?? deltaTime;
            loadedLastFrame = false;
        }
        else
        {
            steadyDelta = deltaTime;
        }

        World.BeginFrame(dt, unscaledDeltaTime ?? dt);

        raw.BeginFrame();
        Input?.Fill(World, raw);
        pointer.Route(World, raw);

        physicsDebt += dt;
        int steps = 0;
        double step = World.FixedDeltaTime;
        while (physicsDebt + 1e-9 >= step && steps < MaxStepsPerFrame)
        {
            World.RunFixedUpdates();
            Services.Physics.Step(World, World.FixedDeltaTime);
            physicsDebt -= step;
            steps++;
        }

        if (steps == MaxStepsPerFrame && physicsDebt > step)
        {
            physicsDebt = 0; // a long hitch: drop the backlog instead of spiralling
        }

        World.RunUpdates();
        World.RunSequences();
        World.Tweens.Update();
        Services.Audio.Update(World);
        World.RunGui();
        Renderer.Render(World);
        World.DrawQueue.Clear();
        EndFrame();
    }

    /// <summary>
    /// Closes the frame timing of the run: the last frame ends now (call once the last frame is drawn, before the
    /// state dump).
    /// </summary>
    public void EndFrameTiming()
    {
        NoteFrameStart();
        lastFrameStart = 0;
    }

    // A frame ends where the next begins, so its time holds everything done in between (drawing, the window's wait,
    // a scene load); the first frame of the run (which sets up much for the first time) is not counted.
    private void NoteFrameStart()
    {
        long now = Stopwatch.GetTimestamp();
        if (lastFrameStart != 0 && World.FrameCount > 1)
        {
            double ms = Stopwatch.GetElapsedTime(lastFrameStart, now).TotalMilliseconds;
            Services.Counters.LongestFrameMs = Math.Max(Services.Counters.LongestFrameMs, ms);
        }

        lastFrameStart = now;
    }

    private void EndFrame()
    {
        World.FlushDestroyed();
        if (World.RequestedScene is int next)
        {
            LoadRequested(next);
        }
    }

    // Asked again on every frame while a deferred load waits for its scene, so it allocates nothing.
    private void LoadRequested(int next)
    {
        Loader.Prepare(next);
        if (DeferLoadsWhilePreparing && !Loader.IsReady(next))
        {
            return; // the request stands; this scene goes on until the next one is ready
        }

        World.RequestedScene = null;
        World.UnloadScenes();
        World.ActiveSceneIndex = next;
        long started = Stopwatch.GetTimestamp();
        Loader.LoadBuildIndex(World, next);
        Loaded(started);
    }

    // Ends a scene load begun at the timestamp given (its wait for the scene's preparation included): the load is
    // announced and its time kept for the state dump.
    private void Loaded(long started)
    {
        loadedLastFrame = true;
        SceneLoaded?.Invoke(World.ActiveSceneIndex);
        Services.Counters.SceneLoadMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    public void Dispose()
    {
        World.Shutdown();
        (Services.Physics as IDisposable)?.Dispose();
        if (World.CurrentOrNull == World)
        {
            World.Current = null!;
        }
    }
}
