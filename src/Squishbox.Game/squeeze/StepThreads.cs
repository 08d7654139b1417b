using System.Diagnostics;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// How many threads one squeezer's frame step runs on: every part of it (pass 0 or the relaxing pass of a frame with
/// no finger, the ring passes, the mesh update) on the same threads, so that the workers one part wakes are awake
/// for the next and find its records in their caches. The count is chosen by a <see cref="ThreadChooser"/> from what
/// earlier steps cost: each step's wall time and threads' time set against what its work would cost on one thread,
/// by each part's own one-thread cost per unit of its work (a vertex, a ring entry, a changed block) measured on the
/// steps that ran on one thread. So a small toy or a small dent stays on the calling thread, a large one gets as many
/// threads as pay within the chooser's processor budget, and steps with more or less work compare fairly. A fixed
/// plan (<see cref="Fixed"/>) runs every step on the same number of threads instead (tests, measurements). The
/// results are the same bit for bit whatever the plan. Main thread.
/// </summary>
public sealed class StepThreads
{
    private readonly int? fixedThreads;
    private readonly Func<long> clock;
    private int threads = 1;
    private long stepStarted;
    private long stepThreadTicks;
    private double stepOneThreadCost;

    /// <param name="maxThreads">Most threads a step may use (the pool's participants).</param>
    public StepThreads(int maxThreads)
        : this(maxThreads, null, Stopwatch.GetTimestamp)
    {
    }

    /// <param name="maxThreads">Most threads a step may use.</param>
    /// <param name="clock">The time in stopwatch ticks (a test's own clock).</param>
    internal StepThreads(int maxThreads, Func<long> clock)
        : this(maxThreads, null, clock)
    {
    }

    private StepThreads(int maxThreads, int? fixedThreads, Func<long> clock)
    {
        MaxThreads = Math.Max(1, maxThreads);
        this.fixedThreads = fixedThreads;
        this.clock = clock;
        threads = fixedThreads ?? 1;
        Chooser = new ThreadChooser(MaxThreads);
    }

    /// <summary>Most threads a step may use.</summary>
    public int MaxThreads { get; }

    /// <summary>Chooses each step's thread count.</summary>
    public ThreadChooser Chooser { get; }

    /// <summary>Pass 0 of a frame with a finger down (units: vertices).</summary>
    public StepPart FirstPass { get; } = new();

    /// <summary>The one pass of a frame with no finger down (units: vertices).</summary>
    public StepPart Relax { get; } = new();

    /// <summary>The ring passes (units: ring entries spread in the frame).</summary>
    public StepPart Rings { get; } = new();

    /// <summary>The mesh update: write-back and normals (units: changed record blocks).</summary>
    public StepPart Mesh { get; } = new();

    /// <summary>The threads the step under way runs on (the last step's between steps).</summary>
    public int Threads => threads;

    /// <summary>A plan that runs every step on <paramref name="threads"/> threads (at most <paramref name="maxThreads"/>).</summary>
    public static StepThreads Fixed(int maxThreads, int threads) => new(maxThreads, Math.Clamp(threads, 1, Math.Max(1, maxThreads)), Stopwatch.GetTimestamp);

    /// <summary>Whether every step runs on one fixed number of threads.</summary>
    public bool IsFixed => fixedThreads != null;

    /// <summary>A frame step begins: its thread count is chosen (before its first part).</summary>
    public void BeginStep(JobWorkerPool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        threads = fixedThreads ?? Chooser.Next();
        stepStarted = clock();
        stepThreadTicks = pool.ThreadTicks;
        stepOneThreadCost = 0;
    }

    /// <summary>Measures one part of the step: <see cref="Begin"/> before its runs on the pool, <see cref="End"/> after.</summary>
    public Measure Begin(StepPart part) => new(part, threads, clock());

    /// <summary>The runs of a part since <paramref name="m"/> are over; they had <paramref name="units"/> units of work.</summary>
    public void End(in Measure m, double units)
    {
        ArgumentNullException.ThrowIfNull(m.Part);
        if (fixedThreads != null || units <= 0)
        {
            return;
        }

        if (m.Threads == 1)
        {
            m.Part.OneThread.Add((clock() - m.Started) / units);
        }

        // A part whose one-thread cost is not known yet leaves the step unjudged.
        double cost = m.Part.OneThreadCost;
        stepOneThreadCost = cost > 0 ? stepOneThreadCost + cost * units : double.NaN;
    }

    /// <summary>The frame step begun by <see cref="BeginStep"/> is over; the chooser hears what it cost.</summary>
    public void EndStep(JobWorkerPool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        if (fixedThreads == null && stepStarted != 0 && stepOneThreadCost > 0)
        {
            // Its cost counted in what its work would cost on one thread: 1 means no faster than one thread.
            Chooser.Record(threads, stepOneThreadCost, clock() - stepStarted, pool.ThreadTicks - stepThreadTicks);
        }

        stepStarted = 0;
    }

    /// <summary>One part's runs being measured: the part, the threads they run on, and when they began.</summary>
    public readonly record struct Measure(StepPart Part, int Threads, long Started);
}

/// <summary>One part of a squeezer's frame step, and what a unit of its work costs on one thread.</summary>
public sealed class StepPart
{
    /// <summary>The part's wall time per unit of work on the steps that ran on one thread (stopwatch ticks).</summary>
    internal RecentRuns OneThread { get; } = new();

    /// <summary>The median cost of a unit of the part's work on one thread, stopwatch ticks (0 until measured).</summary>
    public double OneThreadCost => OneThread.Count > 0 ? OneThread.Median() : 0;
}
