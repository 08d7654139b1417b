using System.Diagnostics;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// How many threads each part of one squeezer's frame step runs on: pass 0 (or the relaxing pass of a frame with no
/// finger), the ring passes, and the mesh update. Each part has a <see cref="ThreadChooser"/> of its own that learns
/// from the part's cost on earlier frames, per unit of the work it had (vertices, ring entries, changed blocks), so a
/// small toy or a small dent stays on the calling thread and a large one gets as many threads as pay. The parts
/// affect each other (a part on several threads leaves its records in other caches than the next part's), so the
/// whole step is watched too: each step's wall time is set against what its work would cost on one thread by the
/// parts' own one-thread figures, now and then a step runs every part on the calling thread to set that measure, and
/// while the parts' choices together are not clearly faster than that, every step does so for a while. A fixed plan (<see cref="Fixed"/>) runs
/// every part on the same number of threads instead (tests, measurements). The results are the same bit for bit
/// whatever the plan. Main thread.
/// </summary>
public sealed class StepThreads
{
    // Every this many steps one runs on the calling thread alone, to compare with.
    private const int OneThreadStepEvery = 32;

    // The parts' choices must make the step at least this much faster than one thread, or one thread it is.
    private const double StepGain = 0.97;

    // Steps on the calling thread alone once the parts' choices did not pay, before they are tried again.
    private const int OneThreadSpell = 256;

    private readonly int? fixedThreads;
    private readonly Func<long> clock;
    private readonly RecentRuns chosenSteps = new();
    private readonly RecentRuns oneThreadSteps = new();
    private long steps;
    private long oneThreadUntil;
    private bool oneThreadStep;
    private long stepStarted;
    private double stepOneThreadCost;

    /// <param name="maxThreads">Most threads any part may use (the pool's participants).</param>
    public StepThreads(int maxThreads)
        : this(maxThreads, null, Stopwatch.GetTimestamp)
    {
    }

    /// <param name="maxThreads">Most threads any part may use.</param>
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
        FirstPass = new ThreadChooser(MaxThreads);
        Relax = new ThreadChooser(MaxThreads);
        Rings = new ThreadChooser(MaxThreads);
        Mesh = new ThreadChooser(MaxThreads);
    }

    /// <summary>Most threads any part may use.</summary>
    public int MaxThreads { get; }

    /// <summary>Pass 0 of a frame with a finger down (units: vertices).</summary>
    public ThreadChooser FirstPass { get; }

    /// <summary>The one pass of a frame with no finger down (units: vertices).</summary>
    public ThreadChooser Relax { get; }

    /// <summary>The ring passes (units: ring entries spread in the frame).</summary>
    public ThreadChooser Rings { get; }

    /// <summary>The mesh update: write-back and normals (units: changed record blocks).</summary>
    public ThreadChooser Mesh { get; }

    /// <summary>A plan that runs every part on <paramref name="threads"/> threads (at most <paramref name="maxThreads"/>).</summary>
    public static StepThreads Fixed(int maxThreads, int threads) => new(maxThreads, Math.Clamp(threads, 1, Math.Max(1, maxThreads)), Stopwatch.GetTimestamp);

    /// <summary>Whether every part runs on one fixed number of threads.</summary>
    public bool IsFixed => fixedThreads != null;

    /// <summary>The thread count for this frame's run of <paramref name="part"/>.</summary>
    public int Next(ThreadChooser part)
    {
        ArgumentNullException.ThrowIfNull(part);
        return fixedThreads ?? (oneThreadStep ? 1 : part.Next());
    }

    /// <summary>Whether the step under way runs every part on the calling thread.</summary>
    public bool OneThreadStep => oneThreadStep;

    /// <summary>A frame step begins (before its first part).</summary>
    public void BeginStep()
    {
        steps++;
        oneThreadStep = fixedThreads == null
            && (oneThreadSteps.Count < 3 || steps < oneThreadUntil || steps % OneThreadStepEvery == 0);
        stepStarted = clock();
        stepOneThreadCost = 0;
    }

    /// <summary>The frame step begun by <see cref="BeginStep"/> is over.</summary>
    public void EndStep()
    {
        if (fixedThreads != null || stepStarted == 0)
        {
            return;
        }

        // The step's time against what its parts' work costs on one thread, by their own figures.
        long took = clock() - stepStarted;
        stepStarted = 0;
        if (double.IsNaN(stepOneThreadCost) || stepOneThreadCost <= 0)
        {
            return;
        }

        double ratio = took / stepOneThreadCost;
        if (oneThreadStep)
        {
            oneThreadSteps.Add(ratio);
            return;
        }

        chosenSteps.Add(ratio);
        if (chosenSteps.Count >= 3 && chosenSteps.Median() >= StepGain * oneThreadSteps.Median())
        {
            // Judged afresh after the spell, on new steps only.
            oneThreadUntil = steps + OneThreadSpell;
            chosenSteps.Clear();
        }
    }

    /// <summary>
    /// Measures one frame's run of a part: <see cref="Begin"/> before its runs on the pool, <see cref="End"/> after.
    /// </summary>
    public Measure Begin(ThreadChooser part, JobWorkerPool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        return new Measure(part, Next(part), clock(), pool.ThreadTicks);
    }

    /// <summary>Hands the part's chooser what the runs since <paramref name="m"/> cost over <paramref name="units"/> units of work.</summary>
    public void End(in Measure m, JobWorkerPool pool, double units)
    {
        ArgumentNullException.ThrowIfNull(pool);
        if (fixedThreads == null)
        {
            m.Part.Record(m.Threads, units, clock() - m.Started, pool.ThreadTicks - m.ThreadTicks);

            // A part whose one-thread cost is not known yet leaves the step unjudged.
            double cost = m.Part.OneThreadCost;
            stepOneThreadCost = cost > 0 ? stepOneThreadCost + cost * units : double.NaN;
        }
    }

    /// <summary>One frame's run of a part being measured: its chooser, the threads it runs on, and where the clocks stood.</summary>
    public readonly record struct Measure(ThreadChooser Part, int Threads, long Started, long ThreadTicks);
}
