using System.Diagnostics;
using Squishbox.Game.Squeeze;

namespace Squishbox.Benchmarks.Squeeze;

/// <summary>
/// A fast look at the frame step without BenchmarkDotNet (<c>-- --quick</c>): the median of many steps for each mesh
/// size, finger count and thread count, back to back or paced at 16 ms with idle workers in between, and the process's
/// processor time per step over the steps (the sleeps between paced steps included).
/// </summary>
internal static class QuickTiming
{
    private static void RunJitter(int[] args2)
    {
        foreach (int size in args2)
        {
            IcosphereMesh mesh = IcosphereMesh.WithAbout(size);
            foreach (ThreadUse threads in new[] { ThreadUse.One, ThreadUse.All })
            {
                using JobWorkerPool pool = threads.NewPool();
                using var sphere = new JitterSoftSphere(mesh, threads == ThreadUse.All, pool);
                var times = new double[120];
                for (int i = 0; i < 60; i++)
                {
                    sphere.Step();
                }

                for (int i = 0; i < times.Length; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    sphere.Step();
                    times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                }

                Array.Sort(times);
                Console.WriteLine($"jitter {mesh.Cache.Length,7} v  {Label(threads),3} threads  median {times[times.Length / 2],9:F1} µs  {sphere.Describe()}");
            }
        }
    }

    private static string Label(ThreadUse threads) => threads == ThreadUse.All ? "all" : "1";

    public static void Run(string[] args)
    {
        if (args.Contains("--jitter"))
        {
            RunJitter(args.Contains("--small") ? [2_500] : [2_500, 10_000]);
            return;
        }

        bool paced = args.Contains("--paced");
        int[] sizes = [2_500, 10_000, 40_000, 160_000];
        foreach (int size in sizes)
        {
            IcosphereMesh mesh = IcosphereMesh.WithAbout(size);
            foreach (int touches in new[] { 0, 1, 4 })
            {
                foreach (ThreadUse threads in new[] { ThreadUse.One, ThreadUse.All })
                {
                    using JobWorkerPool pool = threads.NewPool();
                    using var rig = new SqueezeFrameRig(mesh, touches, pool);
                    // Long enough for the tiered JIT to finish optimising the hot loops.
                    long warm = Stopwatch.GetTimestamp();
                    while (Stopwatch.GetElapsedTime(warm).TotalMilliseconds < 700)
                    {
                        rig.Step();
                    }

                    int n = paced ? 120 : 400;
                    var times = new double[n];
                    // Bytes allocated on any thread during the steps themselves (not during the sleeps between them,
                    // where the runtime's own background work may allocate).
                    long allocated = 0;
                    TimeSpan cpu = Process.GetCurrentProcess().TotalProcessorTime;
                    for (int i = 0; i < n; i++)
                    {
                        if (paced)
                        {
                            Thread.Sleep(16);
                        }

                        long before = GC.GetTotalAllocatedBytes(precise: true);
                        long t0 = Stopwatch.GetTimestamp();
                        rig.Step();
                        times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                        allocated += GC.GetTotalAllocatedBytes(precise: true) - before;
                    }

                    double cpuPerStep = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMicroseconds / n;
                    Array.Sort(times);
                    Console.WriteLine($"{mesh.Cache.Length,7} v  {touches} touches  {Label(threads),3} threads  median {times[n / 2],8:F1} µs  p90 {times[n * 9 / 10],8:F1} µs  cpu {cpuPerStep,8:F1} µs/step  passes {rig.LastPasses,2}  alloc {allocated / n} B/step");
                }
            }
        }
    }
}
