using Squishbox.Engine.Hosting;
using Squishbox.Game;
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Benchmarks.Squeeze;

/// <summary>
/// One squeezed toy as the game runs it: a <see cref="SqueezerOpt"/> on a unit icosphere in a headless host, made
/// at 60 frames per second, a camera looking along +z, and up to four fingers pressing the sphere's front and
/// dragging along small circles (their slots are written as the touch router's moves would write them, without the
/// grab rotation, so the toy keeps facing the camera). <see cref="Step"/> is one frame step.
/// </summary>
internal sealed class SqueezeFrameRig : IDisposable
{
    public const float Dt = 1f / 60f;

    private static readonly Vec3[] FingerCentres =
    [
        new(0, 0, -1), new(0.45f, 0.3f, -0.84f), new(-0.4f, 0.35f, -0.85f), new(0.05f, -0.5f, -0.86f),
    ];

    private readonly GameHost host;
    private readonly SqueezerOpt squeezer;
    private readonly int touches;
    private int frame;

    public SqueezeFrameRig(IcosphereMesh mesh, int touches, JobWorkerPool pool)
    {
        this.touches = touches;
        EngineServices services = HeadlessServices.Create();
        (services.Physics as IDisposable)?.Dispose();
        services.Physics = NullPhysics.Instance;

        // Meshes this large reach the pass cap every frame and log its error; the engine's memory log keeps every
        // line, which is its cost, not the frame step's.
        services.Log = new DiscardingLog();
        host = new GameHost(services, AppContext.BaseDirectory, [GameAssembly.Assembly]);

        var cameraObject = new SceneObject("Camera");
        cameraObject.transform.position = new Vec3(0, 0, -3);
        Camera camera = cameraObject.AddComponent<Camera>();

        var toy = new SceneObject("Toy");
        toy.SetActive(false);
        MeshFilter filter = toy.AddComponent<MeshFilter>();
        filter.sharedMesh = new Mesh { name = "icosphere", vertices = mesh.Positions, triangles = mesh.Triangles };
        squeezer = toy.AddComponent<SqueezerOpt>();
        squeezer.camera = camera;
        squeezer.meshFilter = filter;
        squeezer.verticesCache = mesh.Cache;
        squeezer.WorkerPool = pool;
        toy.SetActive(true);
        squeezer.Create(Dt);
        if (!squeezer.IsReady)
        {
            throw new InvalidOperationException("the benchmark toy did not build");
        }

        for (int id = 0; id < touches; id++)
        {
            squeezer.StartTouch(id, FingerCentres[id], Vec3.back);
        }
    }

    /// <summary>
    /// A rig made after a throwaway toy on <paramref name="mesh"/> has run for a second, pressing, dragging and
    /// springing back, so the tiered JIT has finished optimising the frame step before anything is measured (a game
    /// runs it for minutes).
    /// </summary>
    public static SqueezeFrameRig WarmedUp(IcosphereMesh mesh, int touches, JobWorkerPool pool)
    {
        WarmUp(mesh, pool);
        return new SqueezeFrameRig(mesh, touches, pool);
    }

    private static void WarmUp(IcosphereMesh mesh, JobWorkerPool pool)
    {
        using var rig = new SqueezeFrameRig(mesh, 4, pool);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 1000)
        {
            rig.Press();
            for (int i = 0; i < 20; i++)
            {
                rig.Step();
            }

            rig.Release();
            for (int i = 0; i < 20; i++)
            {
                rig.StepStill();
            }
        }
    }

    /// <summary>Passes of the last frame.</summary>
    public int LastPasses => squeezer.LastPassCount;

    /// <summary>The fingers move a little, then one frame step: the passes, the write-back and the normals.</summary>
    public void Step()
    {
        frame++;
        for (int id = 0; id < touches; id++)
        {
            Move(id);
        }

        squeezer.UpdateVertecies();
        squeezer.UpdateMesh();
    }

    /// <summary>A frame step with the fingers as they are (none moving).</summary>
    public void StepStill()
    {
        frame++;
        squeezer.UpdateVertecies();
        squeezer.UpdateMesh();
    }

    /// <summary>Puts the fingers down again where they started (after <see cref="Release"/>).</summary>
    public void Press()
    {
        for (int id = 0; id < touches; id++)
        {
            squeezer.StartTouch(id, FingerCentres[id], Vec3.back);
        }
    }

    /// <summary>Lifts every finger: the following steps spring the toy back.</summary>
    public void Release()
    {
        for (int id = 0; id < touches; id++)
        {
            squeezer.StopTouch(id);
        }
    }

    public void Dispose() => host.Dispose();

    private sealed class DiscardingLog : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
        }
    }

    // A drag along a circle of radius 0.05 about the finger's start, one turn every two seconds.
    private void Move(int id)
    {
        Touch t = squeezer.GetTouchFromJob(id);
        float a = frame * Dt * MathF.PI + id;
        Vec3 p = FingerCentres[id] + new Vec3(MathF.Cos(a), MathF.Sin(a), 0) * 0.05f;
        t.MoveTo(p, squeezer.squeezerJob.toPressureSpace, squeezer.maxMoveDistance);
        squeezer.SetTouchToJob(id, t);
    }
}
