using BenchmarkDotNet.Attributes;
using Squishbox.Game.Squeeze;

namespace Squishbox.Benchmarks.Squeeze;

/// <summary>
/// Our frame step against the alternative a C# developer would reach for, a Jitter2 pressurised soft sphere pressed
/// by a kinematic finger, on the same icosphere and with the same mesh update, measured in one run (Ratio column).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class SoftBodyComparisonBenchmarks
{
    private JobWorkerPool pool = null!;
    private SqueezeFrameRig squeeze = null!;
    private JitterSoftSphere jitter = null!;

    [Params(2_500, 10_000)]
    public int Vertices { get; set; }

    [Params(ThreadUse.One, ThreadUse.All)]
    public ThreadUse Threads { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        IcosphereMesh mesh = IcosphereMesh.WithAbout(Vertices);
        pool = Threads.NewPool();
        squeeze = new SqueezeFrameRig(mesh, 1, pool);
        jitter = new JitterSoftSphere(mesh, Threads == ThreadUse.All, pool);
        for (int i = 0; i < 60; i++)
        {
            squeeze.Step();
            jitter.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        squeeze.Dispose();
        jitter.Dispose();
        pool.Dispose();
    }

    /// <summary>Our squeezer, one finger.</summary>
    [Benchmark(Baseline = true)]
    public int SqueezeFrame()
    {
        squeeze.Step();
        return squeeze.LastPasses;
    }

    /// <summary>One 1/60 s Jitter2 world step of the soft sphere and the mesh update.</summary>
    [Benchmark]
    public void JitterSoftBody() => jitter.Step();
}
