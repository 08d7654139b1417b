using BenchmarkDotNet.Attributes;
using Squishbox.Game.Squeeze;

namespace Squishbox.Benchmarks.Squeeze;

/// <summary>
/// One frame step of the squeezed toy (<c>UpdateVertecies</c> and <c>UpdateMesh</c>, normals included) on unit
/// icospheres with a texture seam, with no finger, one finger, or four fingers pressing and dragging, on the calling
/// thread alone or on the whole worker pool.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public abstract class SqueezeFrameBenchmarkBase
{
    private static readonly Dictionary<int, IcosphereMesh> Meshes = [];
    private JobWorkerPool pool = null!;
    private SqueezeFrameRig rig = null!;

    /// <summary>Welded vertices of the toy (the nearest icosphere: 2,562, 10,242, 40,962 or 163,842).</summary>
    [Params(2_500, 10_000, 40_000, 160_000)]
    public int Vertices { get; set; }

    [Params(0, 1, 4)]
    public int Touches { get; set; }

    [Params(ThreadUse.One, ThreadUse.All)]
    public ThreadUse Threads { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (!Meshes.TryGetValue(Vertices, out IcosphereMesh? mesh))
        {
            mesh = IcosphereMesh.WithAbout(Vertices);
            Meshes[Vertices] = mesh;
        }

        pool = Threads.NewPool();
        rig = SqueezeFrameRig.WarmedUp(mesh, Touches, pool);

        // Two seconds of squeezing first, so the dents are deep and spread as in play.
        for (int i = 0; i < 120; i++)
        {
            rig.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        StepProcessorTime.Report();
        rig.Dispose();
        pool.Dispose();
    }

    /// <summary>One frame step; returns the passes it ran.</summary>
    [Benchmark]
    public int FrameStep()
    {
        rig.Step();
        return rig.LastPasses;
    }
}

/// <summary>The frame step with frames back to back.</summary>
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class SqueezeFrameBenchmarks : SqueezeFrameBenchmarkBase
{
}

/// <summary>
/// The same frame step paced as the game runs it: one step every 16.7 ms, the workers idle (and blocked) in between,
/// so each frame's first pass finds them asleep. Besides the wall time, "CPU/op" is the processor time of all the
/// threads that ran each step (<see cref="StepProcessorTime"/>). BenchmarkDotNet's full garbage collection after every
/// iteration is off: with one step per iteration it would come before every measured step, which the game
/// (allocating nothing per frame) never pays for.
/// </summary>
[GcForce(false)]
[InvocationCount(1, 1)]
[ProcessorTimeDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 20, iterationCount: 120)]
public class SqueezeFramePacedBenchmarks : SqueezeFrameBenchmarkBase
{
    [IterationSetup]
    public void Idle()
    {
        Thread.Sleep(16);
        StepProcessorTime.StepStarts();
    }

    [IterationCleanup]
    public void StepDone() => StepProcessorTime.StepEnded();
}
