using System.Diagnostics;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// How many threads each part of one squeezer's frame step runs on: pass 0 (or the relaxing pass of a frame with no
/// finger), the ring passes, and the mesh update. Each part has a <see cref="ThreadChooser"/> of its own that learns
/// from the part's cost on earlier frames, per unit of the work it had (vertices, ring entries, changed blocks), so a
/// small toy or a small dent stays on the calling thread and a large one gets as many threads as pay. A fixed plan
/// (<see cref="Fixed"/>) runs every part on the same number of threads instead (tests, measurements). The results
/// are the same bit for bit whatever the plan. Main thread.
/// </summary>
public sealed class StepThreads
{
    private readonly int? fixedThreads;

    /// <param name="maxThreads">Most threads any part may use (the pool's participants).</param>
    public StepThreads(int maxThreads)
        : this(maxThreads, null)
    {
    }

    private StepThreads(int maxThreads, int? fixedThreads)
    {
        MaxThreads = Math.Max(1, maxThreads);
        this.fixedThreads = fixedThreads;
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
    public static StepThreads Fixed(int maxThreads, int threads) => new(maxThreads, Math.Clamp(threads, 1, Math.Max(1, maxThreads)));

    /// <summary>Whether every part runs on one fixed number of threads.</summary>
    public bool IsFixed => fixedThreads != null;

    /// <summary>The thread count for this frame's run of <paramref name="part"/>.</summary>
    public int Next(ThreadChooser part) => fixedThreads ?? part.Next();

    /// <summary>
    /// Measures one frame's run of a part: <see cref="Begin"/> before its runs on the pool, <see cref="End"/> after.
    /// </summary>
    public Measure Begin(ThreadChooser part, JobWorkerPool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        return new Measure(part, Next(part), Stopwatch.GetTimestamp(), pool.ThreadTicks);
    }

    /// <summary>Hands the part's chooser what the runs since <paramref name="m"/> cost over <paramref name="units"/> units of work.</summary>
    public void End(in Measure m, JobWorkerPool pool, double units)
    {
        ArgumentNullException.ThrowIfNull(pool);
        if (fixedThreads == null)
        {
            m.Part.Record(m.Threads, units, Stopwatch.GetTimestamp() - m.Started, pool.ThreadTicks - m.ThreadTicks);
        }
    }

    /// <summary>One frame's run of a part being measured: its chooser, the threads it runs on, and where the clocks stood.</summary>
    public readonly record struct Measure(ThreadChooser Part, int Threads, long Started, long ThreadTicks);
}
