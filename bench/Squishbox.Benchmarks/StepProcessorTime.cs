using System.Globalization;
using System.Runtime.InteropServices;

namespace Squishbox.Benchmarks;

/// <summary>
/// Adds up, inside the benchmark process, the processor time a paced step costs: the benchmark thread's own time
/// while each step runs (read from its thread clock around the step, so the harness's work between iterations is left
/// out) and the squeeze workers' time from the first step to the end (they sleep between paced steps, so all their
/// time is the steps': the work, the spinning and the waking). The runtime's own threads (the tiered compiler
/// finishing its work, the finalizer) are not counted. <see cref="ProcessorTimeDiagnoser"/> shows the result.
/// Linux only (it reads /proc); elsewhere nothing is reported.
/// </summary>
public static unsafe class StepProcessorTime
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    private static double mainNanoseconds;
    private static double stepStart;
    private static double workersAtStart = double.NaN;
    private static long steps;

    /// <summary>Where the figure for the process <paramref name="processId"/> is left for the host.</summary>
    public static string ResultFile(int processId) => Path.Combine(Path.GetTempPath(), $"squishbox-bench-cpu-{processId}.txt");

    /// <summary>Call just before a step (the end of the iteration's setup).</summary>
    public static void StepStarts()
    {
        if (double.IsNaN(workersAtStart))
        {
            workersAtStart = WorkerNanoseconds();
        }

        stepStart = ThreadNanoseconds();
    }

    /// <summary>Call just after a step (the start of the iteration's cleanup).</summary>
    public static void StepEnded()
    {
        mainNanoseconds += ThreadNanoseconds() - stepStart;
        steps++;
    }

    /// <summary>Leaves the processor time per step for the host, and starts over (the end of the benchmark, before the pool is disposed).</summary>
    public static void Report()
    {
        if (steps > 0 && !double.IsNaN(workersAtStart) && OperatingSystem.IsLinux())
        {
            double perStep = (mainNanoseconds + WorkerNanoseconds() - workersAtStart) / steps;
            File.WriteAllText(ResultFile(Environment.ProcessId), perStep.ToString("R", CultureInfo.InvariantCulture));
        }

        mainNanoseconds = 0;
        workersAtStart = double.NaN;
        steps = 0;
    }

    private static double ThreadNanoseconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        TimeSpec t;
        return clock_gettime(ThreadCpuClock, &t) == 0 ? t.Seconds * 1e9 + t.Nanoseconds : 0;
    }

    // Time on the processor of every squeeze worker of this process (nanoseconds, from each thread's schedstat).
    private static double WorkerNanoseconds()
    {
        double total = 0;
        if (!Directory.Exists("/proc/self/task"))
        {
            return 0;
        }

        foreach (string task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).StartsWith("squeeze-work", StringComparison.Ordinal))
                {
                    total += double.Parse(File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ')[0], CultureInfo.InvariantCulture);
                }
            }
            catch (IOException)
            {
                // The thread ended while it was being read.
            }
        }

        return total;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime(int clock, TimeSpec* time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
