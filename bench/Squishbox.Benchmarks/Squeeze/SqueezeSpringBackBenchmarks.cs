using BenchmarkDotNet.Attributes;
using Squishbox.Game.Squeeze;

namespace Squishbox.Benchmarks.Squeeze;

/// <summary>
/// The frame step with no finger down while the toy is still springing back: four fingers squeeze it for a second,
/// lift, and the next 30 frame steps are measured (every vertex moving, so the mesh and its normals are rewritten).
/// A toy at rest, which the no-finger case of <see cref="SqueezeFrameBenchmarks"/> measures, leaves its mesh alone.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(30, 1)]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 20)]
public class SqueezeSpringBackBenchmarks
{
    private JobWorkerPool pool = null!;
    private SqueezeFrameRig rig = null!;

    [Params(10_000, 40_000)]
    public int Vertices { get; set; }

    [Params(ThreadUse.One, ThreadUse.All)]
    public ThreadUse Threads { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        pool = Threads.NewPool();
        rig = SqueezeFrameRig.WarmedUp(IcosphereMesh.WithAbout(Vertices), 4, pool);
    }

    [IterationSetup]
    public void SqueezeAndLift()
    {
        rig.Press();
        for (int i = 0; i < 60; i++)
        {
            rig.Step();
        }

        rig.Release();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        rig.Dispose();
        pool.Dispose();
    }

    /// <summary>One frame step of the toy springing back.</summary>
    [Benchmark]
    public int FrameStep()
    {
        rig.StepStill();
        return rig.LastPasses;
    }
}
