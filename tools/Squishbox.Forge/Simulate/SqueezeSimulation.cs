using Squishbox.Engine.Hosting;
using Squishbox.Game;
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Forge.Simulate;

/// <summary>One frame of a simulation, after its step.</summary>
/// <param name="Passes">Job passes the frame ran (0 when the squeezer could not simulate).</param>
/// <param name="Euler">The toy's local Euler angles, each in [0, 360).</param>
/// <param name="Positions">The mesh vertex positions written in the frame.</param>
/// <param name="Log">Lines logged during the frame ("error: …", "warning: …", "info: …").</param>
public sealed record SimulatedFrame(int Passes, Vec3 Euler, Vec3[] Positions, string[] Log);

/// <summary>
/// Runs the real <see cref="SqueezerOpt"/> headless on a toy and a camera, making each frame's touch calls before
/// that frame's step as the touch router would (from a frame update that comes before the toy's).
/// </summary>
public static class SqueezeSimulation
{
    /// <param name="scenario">What to run.</param>
    /// <param name="assetsRoot">An existing folder for the headless host (nothing is loaded from it).</param>
    public static IReadOnlyList<SimulatedFrame> Run(Scenario scenario, string assetsRoot)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        EngineServices services = HeadlessServices.Create();
        (services.Physics as IDisposable)?.Dispose();
        services.Physics = NullPhysics.Instance;
        services.ScreenWidth = scenario.ScreenWidth;
        services.ScreenHeight = scenario.ScreenHeight;
        var log = (MemoryLog)services.Log;
        using var host = new GameHost(services, assetsRoot, [GameAssembly.Assembly]);

        var cameraObject = new SceneObject("Camera") { tag = "MainCamera" };
        cameraObject.transform.position = scenario.Camera.Position;
        cameraObject.transform.rotation = Quat.Euler(scenario.Camera.Euler);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = scenario.FieldOfView;

        ScenarioCalls calls = new SceneObject("Touch calls").AddComponent<ScenarioCalls>();

        var toy = new SceneObject("Toy");
        toy.SetActive(false);
        toy.transform.position = scenario.Toy.Position;
        toy.transform.rotation = Quat.Euler(scenario.Toy.Euler);
        toy.transform.localScale = scenario.ToyScale;
        MeshFilter filter = toy.AddComponent<MeshFilter>();
        filter.sharedMesh = RestMesh(scenario.Cache);
        SqueezerOpt squeezer = toy.AddComponent<SqueezerOpt>();
        foreach ((string name, object value) in scenario.Settings)
        {
            typeof(SqueezerOpt).GetField(name)!.SetValue(squeezer, value);
        }

        squeezer.camera = camera;
        squeezer.meshFilter = filter;
        squeezer.verticesCache = scenario.Cache.Entries;
        calls.squeezer = squeezer;
        toy.SetActive(true);

        var frames = new List<SimulatedFrame>(scenario.Frames.Count);
        int logged = 0;
        foreach (IReadOnlyList<TouchCall> frame in scenario.Frames)
        {
            calls.calls = frame;
            host.RunFrame(scenario.Dt);
            IReadOnlyList<string> lines = log.Lines;
            frames.Add(new SimulatedFrame(
                squeezer.IsReady ? squeezer.LastPassCount : 0,
                toy.transform.localEulerAngles,
                (Vec3[])filter.mesh!.vertices.Clone(),
                lines.Skip(logged).ToArray()));
            logged = lines.Count;
        }

        return frames;
    }

    // The toy's mesh at rest: every vertex the cache covers at its entry's position, the others at the origin.
    private static Mesh RestMesh(Game.Squeeze.VertexCacheFile.Contents cache)
    {
        var positions = new Vec3[cache.MeshVertexCount];
        foreach (VertexCache e in cache.Entries)
        {
            positions[e.index] = e.position;
            foreach (int d in e.duplicatedMeshIndexes ?? [])
            {
                positions[d] = e.position;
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
