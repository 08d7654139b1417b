namespace Squishbox.Game.Squeeze;

/// <summary>
/// Chooses how many threads a piece of work that comes again and again runs on (a squeezer's frame step, see
/// <see cref="StepThreads"/>), from what it cost before: the wall time and the threads' time per unit of work, the
/// median of the last few runs on each thread count it has tried. It takes the fastest count whose threads' time stays within
/// <see cref="ProcessorBudget"/> times the one-thread wall time, and only a count clearly faster than the one below
/// it; it climbs one thread at a time while that pays, and now and then measures the counts next to its choice, and
/// one thread, again, so that its choice follows the machine's load. Main thread; allocates nothing after
/// construction.
/// </summary>
public sealed class ThreadChooser
{
    /// <summary>Most processor time, as a multiple of the one-thread time, that a choice may cost.</summary>
    public const double ProcessorBudget = 1.2;

    // Every this many frames a count next to the choice is measured again; every eighth of those, one thread.
    private const int RecheckEvery = 16;

    // A count must be this much faster than the one below it to be taken: noise alone does not add threads.
    private const double Gain = 0.9;

    // Runs kept per count, and how many a count needs before it is judged.
    private const int Kept = 8;
    private const int Judged = 3;

    // The first runs carry one-off costs (tables built, pages touched for the first time) and are not
    // counted.
    private const int UncountedRuns = 2;

    private readonly RecentRuns[] wall;
    private readonly RecentRuns[] busy;
    private int choice = 1;
    private long frames;
    private long rechecks;
    private int runs;

    /// <param name="maxThreads">Most threads it may choose (the pool's participants).</param>
    public ThreadChooser(int maxThreads)
    {
        MaxThreads = Math.Max(1, maxThreads);
        wall = new RecentRuns[MaxThreads + 1];
        busy = new RecentRuns[MaxThreads + 1];
        for (int n = 0; n <= MaxThreads; n++)
        {
            wall[n] = new RecentRuns(Kept);
            busy[n] = new RecentRuns(Kept);
        }
    }

    /// <summary>Most threads it may choose.</summary>
    public int MaxThreads { get; }

    /// <summary>The count it takes when it is not measuring another one.</summary>
    public int Choice => choice;

    /// <summary>The thread count for the next run.</summary>
    public int Next()
    {
        frames++;
        if (MaxThreads == 1 || !Known(1))
        {
            return 1;
        }

        // Climbing: the next count up has not been measured enough yet.
        if (choice < MaxThreads && !Known(choice + 1))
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
    /// What a run cost: <paramref name="threads"/> threads over <paramref name="units"/> units of work took
    /// <paramref name="wallTicks"/> of wall time and <paramref name="threadTicks"/> of the threads' time together.
    /// </summary>
    public void Record(int threads, double units, long wallTicks, long threadTicks)
    {
        if (units <= 0 || threads < 1 || threads > MaxThreads || wallTicks <= 0 || ++runs <= UncountedRuns)
        {
            return;
        }

        wall[threads].Add(wallTicks / units);
        busy[threads].Add(Math.Max(threadTicks, wallTicks) / units);
        choice = Best();
    }

    private bool Known(int threads) => wall[threads].Count >= Judged;

    // The fastest judged count within the budget, each count taken over the one below only when it gains clearly;
    // one thread when nothing beats it.
    private int Best()
    {
        if (!Known(1))
        {
            return 1;
        }

        double oneThread = wall[1].Median();
        int best = 1;
        double bestWall = oneThread;
        for (int n = 2; n <= MaxThreads && Known(n); n++)
        {
            double w = wall[n].Median();
            if (busy[n].Median() <= ProcessorBudget * oneThread && w < Gain * bestWall)
            {
                best = n;
                bestWall = w;
            }
        }

        return best;
    }
}
