using Squishbox.Engine.Hosting;
using Squishbox.Game;
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Forge.Simulate;

/// <summary>
/// The real <see cref="SqueezerOpt"/> running headless on a toy object and a camera, one frame at a time: each
/// <see cref="Step"/> makes its touch calls before the frame's step, as the touch router would (from a frame update
/// that comes before the toy's). The toy's mesh holds the cache's rest positions and no triangles.
/// </summary>
public sealed class SqueezeSession : IDisposable
{
    private readonly GameHost host;
    private readonly MemoryLog log;
    private readonly ScenarioCalls calls;
    private readonly MeshFilter filter;
    private readonly float dt;
    private int logged;

    /// <param name="scenario">The toy, camera, settings, cache and frame time; its frames are not used here.</param>
    /// <param name="assetsRoot">An existing folder for the headless host (nothing is loaded from it).</param>
    public SqueezeSession(Scenario scenario, string assetsRoot)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        EngineServices services = HeadlessServices.Create();
        (services.Physics as IDisposable)?.Dispose();
        services.Physics = NullPhysics.Instance;
        services.ScreenWidth = scenario.ScreenWidth;
        services.ScreenHeight = scenario.ScreenHeight;
        log = (MemoryLog)services.Log;
        host = new GameHost(services, assetsRoot, [GameAssembly.Assembly]);
        dt = scenario.Dt;

        var cameraObject = new SceneObject("Camera") { tag = "MainCamera" };
        cameraObject.transform.position = scenario.Camera.Position;
        cameraObject.transform.rotation = Quat.Euler(scenario.Camera.Euler);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.fieldOfView = scenario.FieldOfView;

        calls = new SceneObject("Touch calls").AddComponent<ScenarioCalls>();

        Toy = new SceneObject("Toy");
        Toy.SetActive(false);
        Toy.transform.position = scenario.Toy.Position;
        Toy.transform.rotation = Quat.Euler(scenario.Toy.Euler);
        Toy.transform.localScale = scenario.ToyScale;
        filter = Toy.AddComponent<MeshFilter>();
        filter.sharedMesh = RestMesh(scenario.Cache);
        Squeezer = Toy.AddComponent<SqueezerOpt>();
        foreach ((string name, object value) in scenario.Settings)
        {
            typeof(SqueezerOpt).GetField(name)!.SetValue(Squeezer, value);
        }

        Squeezer.camera = Camera;
        Squeezer.meshFilter = filter;
        Squeezer.verticesCache = scenario.Cache.Entries;
        calls.squeezer = Squeezer;
        Toy.SetActive(true);
    }

    /// <summary>The squeezed toy object (its transform turns under a one-finger drag).</summary>
    public SceneObject Toy { get; }

    public Camera Camera { get; }

    public SqueezerOpt Squeezer { get; }

    /// <summary>The mesh positions written by the last step (the live array: copy what must be kept).</summary>
    public Vec3[] Positions => filter.mesh!.vertices;

    /// <summary>Runs one frame with <paramref name="frameCalls"/> made before its step; returns what it did.</summary>
    public SimulatedFrame Step(IReadOnlyList<TouchCall> frameCalls)
    {
        calls.calls = frameCalls;
        host.RunFrame(dt);
        IReadOnlyList<string> lines = log.Lines;
        var frame = new SimulatedFrame(
            Squeezer.IsReady ? Squeezer.LastPassCount : 0,
            Toy.transform.localEulerAngles,
            Positions,
            lines.Skip(logged).ToArray());
        logged = lines.Count;
        return frame;
    }

    public void Dispose() => host.Dispose();

    // The toy's mesh at rest: every vertex the cache covers at its entry's position, the others at the origin.
    private static Mesh RestMesh(VertexCacheFile.Contents cache)
    {
        int[] entryOf = cache.EntryOfMeshVertex();
        var positions = new Vec3[entryOf.Length];
        for (int m = 0; m < entryOf.Length; m++)
        {
            if (entryOf[m] >= 0)
            {
                positions[m] = cache.Entries[entryOf[m]].position;
            }
        }

        return new Mesh { name = "simulated toy", vertices = positions };
    }

    /// <summary>Makes the current frame's calls from its frame update.</summary>
    private sealed class ScenarioCalls : Component
    {
        public SqueezerOpt? squeezer;

        [NotSetting]
        public IReadOnlyList<TouchCall> calls = [];

        protected override void OnUpdate()
        {
            foreach (TouchCall c in calls)
            {
                switch (c.Op)
                {
                    case TouchOp.Start:
                        squeezer!.StartTouch(c.Id, c.Point, c.Normal);
                        break;
                    case TouchOp.Update:
                        squeezer!.UpdateTouch(c.Id, c.Point);
                        break;
                    default:
                        squeezer!.StopTouch(c.Id);
                        break;
                }
            }
        }
    }
}
