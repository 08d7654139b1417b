using System.Reflection;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Scenes;
using Squishbox.Platform;

namespace Squishbox.Engine.Hosting;

/// <summary>
/// Runs the game's frame loop on one world: input, fixed physics steps (0.02 s, at most 5 a frame), frame updates,
/// timed sequences, tweens, audio, the interface pass, rendering, then the end of frame (removals, scene loads).
/// The same loop runs headless and in the window.
/// </summary>
public sealed class GameHost : IDisposable
{
    private const int MaxStepsPerFrame = 5;
    private readonly PointerRouter pointer = new();
    private readonly RawInput raw = new();
    private double physicsDebt;
    private bool loadedLastFrame;
    private float? steadyDelta;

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
        Loader.LoadBuildIndex(World, buildIndex);
        loadedLastFrame = true;
        SceneLoaded?.Invoke(buildIndex);
    }

    /// <summary>Loads the first scene from a file that is not one of the game's build-index scenes.</summary>
    public void LoadFirstSceneFile(string file)
    {
        World.Current = World;
        StartFile = file;
        Loader.LoadFile(World, file);
        loadedLastFrame = true;
        SceneLoaded?.Invoke(World.ActiveSceneIndex);
    }

    /// <summary>
    /// Runs one frame lasting <paramref name="deltaTime"/> seconds. The first frame after a scene load reports the
    /// steady frame time instead of the time the load took.
    /// </summary>
    public void RunFrame(float deltaTime, float? unscaledDeltaTime = null)
    {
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

    private void EndFrame()
    {
        World.FlushDestroyed();
        if (World.RequestedScene is int next)
        {
            World.RequestedScene = null;
            World.UnloadScenes();
            World.ActiveSceneIndex = next;
            Loader.LoadBuildIndex(World, next);
            loadedLastFrame = true;
            SceneLoaded?.Invoke(next);
        }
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
