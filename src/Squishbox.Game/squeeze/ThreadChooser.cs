namespace Squishbox.Game.Squeeze;

/// <summary>
/// Chooses how many threads one part of a squeezer's frame step runs on, from what that part cost on earlier frames:
/// the wall time and the threads' time per unit of work (a vertex, a ring entry, a changed block) measured for each
/// thread count it has tried. It takes the fastest count whose threads' time stays within
/// <see cref="ProcessorBudget"/> times the one-thread wall time and which is faster than one thread at all; it climbs
/// one thread at a time while that pays, and now and then measures the counts next to its choice, and one thread,
/// again, so that its choice follows the machine's load. Main thread; allocates nothing after construction.
/// </summary>
public sealed class ThreadChooser
{
    /// <summary>Most processor time, as a multiple of the one-thread time, that a choice may cost.</summary>
    public const double ProcessorBudget = 1.3;

    // Every this many frames a count next to the choice is measured again; every eighth of those, one thread.
    private const int RecheckEvery = 16;

    // A count must be this much faster than the one below it to be taken: noise alone does not add threads.
    private const double Gain = 0.95;

    // Weight of a new measurement in the running estimates: a faster one counts more (a slow run may have lost its
    // processor; a fast one shows what the count can do).
    private const double NewWeight = 0.25;
    private const double FasterWeight = 0.5;

    // The first runs of a part carry one-off costs (tables built, pages touched for the first time) and are not
    // counted; then some one-thread runs are measured before any other count is tried.
    private const int UncountedRuns = 2;
    private const int FirstOneThreadRuns = 3;

    private readonly double[] wall;
    private readonly double[] busy;
    private int choice = 1;
    private long frames;
    private long rechecks;
    private int oneThreadRuns;
    private int runs;

    /// <param name="maxThreads">Most threads it may choose (the pool's participants).</param>
    public ThreadChooser(int maxThreads)
    {
        MaxThreads = Math.Max(1, maxThreads);
        wall = new double[MaxThreads + 1];
        busy = new double[MaxThreads + 1];
    }

    /// <summary>Most threads it may choose.</summary>
    public int MaxThreads { get; }

    /// <summary>The count it takes when it is not measuring another one.</summary>
    public int Choice => choice;

    /// <summary>The thread count for this frame's run of the part.</summary>
    public int Next()
    {
        frames++;
        if (MaxThreads == 1 || oneThreadRuns < FirstOneThreadRuns)
        {
            return 1;
        }

        // Climbing: the next count up has not been measured yet.
        if (choice < MaxThreads && wall[choice + 1] == 0)
        {
            return choice + 1;
        }

        if (frames % RecheckEvery != 0)
        {
            return choice;
        }

        rechecks++;
        if (rechecks % 8 == 0)
        {
            return 1;
        }

        int up = Math.Min(choice + 1, MaxThreads);
        int down = Math.Max(choice - 1, 1);
        return (rechecks & 1) == 1 ? (up != choice ? up : down) : (down != choice ? down : up);
    }

    /// <summary>
    /// What a run of the part cost: <paramref name="threads"/> threads over <paramref name="units"/> units of work took
    /// <paramref name="wallTicks"/> of wall time and <paramref name="threadTicks"/> of the threads' time together.
    /// </summary>
    public void Record(int threads, double units, long wallTicks, long threadTicks)
    {
        if (units <= 0 || threads < 1 || threads > MaxThreads || wallTicks <= 0)
        {
            return;
        }

        if (++runs <= UncountedRuns)
        {
            return;
        }

        double w = wallTicks / units;
        double b = Math.Max(threadTicks, wallTicks) / units;
        if (threads == 1)
        {
            oneThreadRuns++;
        }

        if (wall[threads] == 0)
        {
            wall[threads] = w;
            busy[threads] = b;
        }
        else
        {
            // A run that lost its processor for a while counts as no worse than twice the estimate.
            wall[threads] = Blend(wall[threads], w);
            busy[threads] = Blend(busy[threads], b);
        }

        choice = Best(MaxThreads);
    }

    private static double Blend(double estimate, double sample)
        => estimate + (sample < estimate ? FasterWeight : NewWeight) * (Math.Min(sample, 2 * estimate) - estimate);

    // The fastest measured count up to `limit` within the budget, taking a count over the one below only when it
    // gains; one thread when nothing beats it.
    private int Best(int limit)
    {
        int best = 1;
        for (int n = 2; n <= limit; n++)
        {
            if (wall[n] == 0)
            {
                break;
            }

            if (busy[n] <= ProcessorBudget * wall[1] && wall[n] < Gain * wall[best])
            {
                best = n;
            }
        }

        return best;
    }
}
