using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// A persistent pool of worker threads, made once, that runs a job on the calling thread and as many workers as the
/// caller asks for: a pass of an <see cref="IRangeJob"/> over indices 0 to N − 1 in work items of
/// <see cref="ItemSize"/> consecutive indices (<see cref="Run{TJob}"/>), or an <see cref="ITeamJob"/> whose members
/// work together (<see cref="RunTeam{TJob}"/>).
/// </summary>
/// <remarks>
/// <para>A run with <c>threads</c> = n uses participants 0 (the caller) to n − 1 (worker i is participant i + 1), so
/// the same few workers do a squeezer's work in every run and frame and find its data in their caches. In a range
/// run each participant has a home share of the items, the same share in every run of the same size and thread
/// count; once its share is done it takes items from the others'. Each share is one 64-bit claim word (generation,
/// next item, end item); items are taken several at a time with a compare-and-swap that also checks the generation,
/// so a worker that wakes late can never take items of a run it did not read. A range run returns once every item is
/// done: a worker that misses a run finds nothing left, and its share has been done by the others.</para>
/// <para>A team run returns when the caller's part has returned and every worker that joined has left; a worker
/// that comes after that does not join (the job must finish whoever joins).</para>
/// <para>Workers spin for the next run only briefly after their last one (a frame step's runs follow each other
/// within microseconds) and then block; <see cref="Rest"/> sends them to sleep at once when the caller knows no run
/// follows soon (the end of a frame step). A blocked worker is woken only by a run that needs it. Only one thread may
/// run jobs at a time (see <see cref="Gate"/>).</para>
/// </remarks>
public sealed unsafe class JobWorkerPool : IDisposable
{
    /// <summary>Indices per work item.</summary>
    public const int ItemSize = 64;

    /// <summary>Most work items one pass can hold (the claim word keeps item numbers in 16 bits).</summary>
    public const int MaxItems = ushort.MaxValue;

    /// <summary>Most worker threads a pool can have (the blocked ones are kept as bits of one 64-bit word).</summary>
    public const int MaxWorkers = 63;

    /// <summary>How long an idle worker spins for the next run by default before it blocks, microseconds.</summary>
    public const int DefaultSpinMicroseconds = 20;

    // Largest number of items one claim takes; smaller claims near the end of a share balance the load.
    private const int MaxItemsPerClaim = 16;

    // How many blocked workers a thread wakes when a run starts: the caller wakes a few, and every worker it wakes
    // wakes as many more, so the cost of waking spreads over a tree instead of falling on the caller.
    private const int WakeFanOut = 2;

    // Bytes of the shared job copy: room for any job the squeezer runs.
    private const int JobRoom = 2048;

    // The run word: generation in the high half, then the kind and the number of participants.
    private const long TeamBit = 1L << 8;

    // A team run's entry word: generation in the high half, the number of members that joined in the low half, and
    // this bit once the run is closed to latecomers.
    private const long ClosedBit = 1L << 31;

    [ThreadStatic]
    private static int participantOfThread;

    private readonly Thread[] threads;
    // One wake-up signal per worker: waking one never makes the others queue on a shared lock.
    private readonly SemaphoreSlim[] wake;
    private readonly long spinTicks;
    private readonly int participants;
    private long* shares;
    private Counters* counters;
    private void* jobCopy;
    private delegate*<void*, int, int, void> execute;
    private delegate*<void*, int, void> executeMember;
    private int indexCount;
    private Exception? fault;
    private volatile bool disposed;

    /// <summary>Makes a pool with <paramref name="workerCount"/> threads besides the caller (0: everything runs on the caller).</summary>
    /// <param name="workerCount">Worker threads to start (at most <see cref="MaxWorkers"/>); they live until <see cref="Dispose"/>.</param>
    /// <param name="spinMicroseconds">How long an idle worker spins for the next run before it blocks.</param>
    public JobWorkerPool(int workerCount, int spinMicroseconds = DefaultSpinMicroseconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(workerCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(workerCount, MaxWorkers);
        ArgumentOutOfRangeException.ThrowIfNegative(spinMicroseconds);
        spinTicks = Stopwatch.Frequency * spinMicroseconds / 1_000_000;
        participants = workerCount + 1;

        // One claim word per cache line, and the shared counters on lines of their own.
        shares = (long*)NativeMemory.AlignedAlloc((nuint)(participants * 64), 64);
        new Span<byte>(shares, participants * 64).Clear();
        counters = (Counters*)NativeMemory.AlignedAlloc((nuint)sizeof(Counters), 64);
        *counters = default;
        jobCopy = NativeMemory.AlignedAlloc(JobRoom, 64);

        threads = new Thread[workerCount];
        wake = new SemaphoreSlim[workerCount];
        for (int i = 0; i < workerCount; i++)
        {
            wake[i] = new SemaphoreSlim(0, int.MaxValue);
        }

        for (int i = 0; i < workerCount; i++)
        {
            int participant = i + 1;
            threads[i] = new Thread(() => WorkerLoop(participant)) { IsBackground = true, Name = $"squeeze-worker-{i}" };
            threads[i].Start();
        }
    }

    /// <summary>A pool with one worker per processor besides the caller.</summary>
    public static JobWorkerPool ForAllProcessors() => new(Math.Clamp(Environment.ProcessorCount - 1, 0, MaxWorkers));

    /// <summary>Number of worker threads besides the caller.</summary>
    public int WorkerCount => threads.Length;

    /// <summary>
    /// Held by a user of the pool around a run of passes, so that users on different threads (parallel tests, tools)
    /// take turns: the pool itself takes one caller at a time.
    /// </summary>
    public object Gate { get; } = new();

    /// <summary>Number of threads that may run a job: the workers and the caller.</summary>
    public int ParticipantCount => participants;

    /// <summary>
    /// Which participant the current thread is inside a job: 0 on the thread that called the run, i + 1 on worker i.
    /// Lets a job keep per-participant output without atomics.
    /// </summary>
    public static int CurrentParticipant => participantOfThread;

    /// <summary>
    /// Runs <paramref name="work"/> over indices 0 to <paramref name="count"/> − 1 on the caller and up to
    /// <paramref name="threads"/> − 1 workers, and returns when all are done. Every thread shares this one copy of the
    /// job. An exception thrown by the job is rethrown here after the pass. Calling thread only; allocates nothing.
    /// </summary>
    /// <param name="work">The pass's job; copied once, shared read-only.</param>
    /// <param name="count">Number of indices, at most <see cref="MaxItems"/> × <see cref="ItemSize"/>.</param>
    /// <param name="threads">Most threads to use, the caller included (1 or less: the caller alone; more than
    /// <see cref="ParticipantCount"/>: every thread); never more than there are work items.</param>
    public void Run<TJob>(TJob work, int count, int threads = int.MaxValue)
        where TJob : unmanaged, IRangeJob
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (count <= 0)
        {
            return;
        }

        int items = (count + ItemSize - 1) / ItemSize;
        ArgumentOutOfRangeException.ThrowIfGreaterThan(items, MaxItems, nameof(count));
        int n = Math.Clamp(Math.Min(threads, items), 1, participants);
        long started = Stopwatch.GetTimestamp();
        if (n == 1)
        {
            ExecuteThunk<TJob>(&work, 0, count);
            Account(started, 0);
            return;
        }

        // The shared copy sits in lines of its own that nothing writes during the run (the caller's stack would);
        // no worker reads it outside a run that is still going.
        EnsureJobRoom(sizeof(TJob));
        *(TJob*)jobCopy = work;
        execute = &ExecuteThunk<TJob>;
        indexCount = count;
        counters->itemsDone = 0;
        int generation = ++counters->lastGeneration;
        for (int p = 0; p < n; p++)
        {
            int first = (int)((long)items * p / n);
            int end = (int)((long)items * (p + 1) / n);
            Volatile.Write(ref Share(p), Word(generation, first, end));
        }

        Start(generation, n, team: false);
        Work(generation, 0, n);
        var spin = default(SpinWait);
        while (Volatile.Read(ref counters->itemsDone) != items || Volatile.Read(ref counters->inRun) != 0)
        {
            // Never sleep a whole millisecond: the missing items are being worked on right now.
            spin.SpinOnce(sleep1Threshold: -1);
        }

        Account(started, Interlocked.Exchange(ref counters->workerTicks, 0));
        ThrowFault();
    }

    /// <summary>
    /// Time the threads have spent on runs since the pool was made, added up (stopwatch ticks): the caller's whole run
    /// and each worker's time awake until it left a run (its spinning for the run, or since it was woken, included).
    /// The difference over some runs is what they cost in processor time, as near as the pool can tell.
    /// </summary>
    public long ThreadTicks { get; private set; }

    private void Account(long started, long workerTicks) => ThreadTicks += Stopwatch.GetTimestamp() - started + workerTicks;

    /// <summary>
    /// Runs <paramref name="work"/> as a team of the caller (participant 0) and up to <paramref name="threads"/> − 1
    /// workers (participants 1, 2, …): every member calls <see cref="ITeamJob.RunAsMember"/> once. Returns when the
    /// caller's part has returned and every worker that joined has left; a worker that arrives after the caller's part
    /// has returned does not join, so the job must be able to finish with whoever joins. Calling thread only;
    /// allocates nothing. An exception a member throws is rethrown here.
    /// </summary>
    public void RunTeam<TJob>(TJob work, int threads)
        where TJob : unmanaged, ITeamJob
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        int n = Math.Clamp(threads, 1, participants);
        long started = Stopwatch.GetTimestamp();
        if (n == 1)
        {
            work.RunAsMember(0);
            Account(started, 0);
            return;
        }

        EnsureJobRoom(sizeof(TJob));
        *(TJob*)jobCopy = work;
        executeMember = &TeamThunk<TJob>;
        int generation = ++counters->lastGeneration;
        counters->teamLeft = 0;
        Volatile.Write(ref counters->teamEntry, (long)generation << 32);
        Start(generation, n, team: true);

        try
        {
            work.RunAsMember(0);
        }
        catch
        {
            // The caller's own fault is the one reported; the members' would only be older news.
            CloseTeam();
            Interlocked.Exchange(ref fault, null);
            throw;
        }

        CloseTeam();
        Account(started, Interlocked.Exchange(ref counters->workerTicks, 0));
        ThrowFault();
    }

    // Closes the team run to latecomers, then waits for the members inside to leave.
    private void CloseTeam()
    {
        long entry = Interlocked.Or(ref counters->teamEntry, ClosedBit);
        int joined = (int)(entry & (ClosedBit - 1));
        var spin = default(SpinWait);
        while (Volatile.Read(ref counters->teamLeft) != joined)
        {
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    /// <summary>
    /// Sends every idle worker to sleep now instead of after its short spin: for the end of a frame step, when no run
    /// follows for a while. Calling thread only.
    /// </summary>
    public void Rest()
    {
        if (!disposed)
        {
            Interlocked.Increment(ref counters->restEpoch);
        }
    }

    /// <summary>Stops and joins the workers.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (SemaphoreSlim w in wake)
        {
            w.Release();
        }

        foreach (Thread t in threads)
        {
            t.Join();
        }

        foreach (SemaphoreSlim w in wake)
        {
            w.Dispose();
        }

        NativeMemory.AlignedFree(jobCopy);
        NativeMemory.AlignedFree(shares);
        NativeMemory.AlignedFree(counters);
        jobCopy = null;
        shares = null;
        counters = null;
    }

    private static long Word(int generation, int next, int end) => ((long)generation << 32) | ((long)(ushort)next << 16) | (ushort)end;

    private static long RunWord(int generation, int threads, bool team) => ((long)generation << 32) | (team ? TeamBit : 0) | (uint)threads;

    // The workers a run of n threads needs: bits 0 to n − 2 (bit i for worker i, participant i + 1).
    private static long Needed(int threads) => threads >= 64 ? -1L : (1L << (threads - 1)) - 1;

    private ref long Share(int participant) => ref *(long*)((byte*)shares + participant * 64);

    private void EnsureJobRoom(int size)
    {
        if (size > JobRoom)
        {
            throw new ArgumentException($"a job of {size} bytes is larger than the pool's {JobRoom}-byte job buffer");
        }
    }

    // Publishes the run (a full fence, so that the blocked set read next cannot be older than this write: a worker
    // announcing itself then sees the run) and wakes the first of the blocked workers it needs.
    private void Start(int generation, int threads, bool team)
    {
        Interlocked.Exchange(ref counters->run, RunWord(generation, threads, team));
        WakeBlocked(WakeFanOut, Needed(threads));
    }

    // Rethrows, once, what a participant's job threw.
    private void ThrowFault()
    {
        Exception? e = Interlocked.Exchange(ref fault, null);
        if (e != null)
        {
            ExceptionDispatchInfo.Capture(e).Throw();
        }
    }

    // Never inlined: the job's kernel gets a method of its own for the JIT to optimise, instead of being folded
    // into whatever calls Run until the inliner's budget runs out and leaves the vector maths as calls.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ExecuteThunk<TJob>(void* work, int start, int end)
        where TJob : unmanaged, IRangeJob
        => Unsafe.AsRef<TJob>(work).ExecuteRange(start, end);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void TeamThunk<TJob>(void* work, int participant)
        where TJob : unmanaged, ITeamJob
    {
        TJob copy = Unsafe.AsRef<TJob>(work);
        copy.RunAsMember(participant);
    }

    // Adds a worker's time awake since `since` to the run it is leaving.
    private void CountTime(ref long since)
    {
        long now = Stopwatch.GetTimestamp();
        Interlocked.Add(ref counters->workerTicks, now - since);
        since = now;
    }

    // A worker's part of a team run: it joins only while the run is open, so the job and its data are still there.
    private void JoinTeam(int generation, int participant, ref long since)
    {
        ref long entry = ref counters->teamEntry;
        while (true)
        {
            long e = Volatile.Read(ref entry);
            if ((int)(e >> 32) != generation || (e & ClosedBit) != 0)
            {
                return;
            }

            if (Interlocked.CompareExchange(ref entry, e + 1, e) == e)
            {
                break;
            }
        }

        try
        {
            executeMember(jobCopy, participant);
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref fault, e, null);
        }
        finally
        {
            CountTime(ref since);
            Interlocked.Increment(ref counters->teamLeft);
        }
    }

    // The participant's own share first, then the others' in turn, until no share of this run has items left.
    private void Work(int generation, int participant, int threads)
    {
        for (int k = 0; k < threads; k++)
        {
            int share = participant + k < threads ? participant + k : participant + k - threads;
            WorkOn(generation, share);
        }
    }

    private void WorkOn(int generation, int share)
    {
        ref long word = ref Share(share);
        while (true)
        {
            long w = Volatile.Read(ref word);
            int next = (int)((w >> 16) & 0xFFFF);
            int end = (int)(w & 0xFFFF);
            if ((int)(w >> 32) != generation || next >= end)
            {
                return;
            }

            int take = Math.Clamp((end - next) / 2, 1, MaxItemsPerClaim);
            if (Interlocked.CompareExchange(ref word, Word(generation, next + take, end), w) != w)
            {
                continue;
            }

            // Holding unfinished items of this run keeps its job and count in place until they are counted done.
            int start = next * ItemSize;
            int stop = Math.Min(indexCount, (next + take) * ItemSize);
            try
            {
                execute(jobCopy, start, stop);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref fault, e, null);
            }

            Interlocked.Add(ref counters->itemsDone, take);
        }
    }

    // Wakes up to `wanted` blocked workers among those whose bits `among` holds (bit i for worker i): each bit taken
    // from the blocked set is one signal released.
    private void WakeBlocked(int wanted, long among)
    {
        while (wanted > 0)
        {
            long m = Volatile.Read(ref counters->blocked);
            long eligible = m & among;
            if (eligible == 0)
            {
                return;
            }

            long bit = eligible & -eligible;
            if (Interlocked.CompareExchange(ref counters->blocked, m & ~bit, m) == m)
            {
                wake[System.Numerics.BitOperations.TrailingZeroCount(bit)].Release();
                wanted--;
            }
        }
    }

    private void WorkerLoop(int participant)
    {
        participantOfThread = participant;
        int seen = 0;
        long until = 0;
        int rest = 0;

        // Since when this worker has been awake and not counted: its spinning before a run is part of what the run costs.
        long since = Stopwatch.GetTimestamp();
        while (!disposed)
        {
            long run = Volatile.Read(ref counters->run);
            int generation = (int)(run >> 32);
            if (generation == seen)
            {
                // Spin for the next run while the last one this worker took part in is recent, unless the caller has
                // sent everyone to rest since; then block.
                if (Stopwatch.GetTimestamp() >= until || Volatile.Read(ref counters->restEpoch) != rest)
                {
                    Park(participant - 1, seen);
                    since = Stopwatch.GetTimestamp();
                }
                else
                {
                    Thread.SpinWait(8);
                }

                continue;
            }

            seen = generation;
            int n = (int)(run & 0xFF);
            if (participant >= n)
            {
                continue;
            }

            // Read before taking part, so that a rest asked for as the run ends is not missed.
            rest = Volatile.Read(ref counters->restEpoch);

            // Pass the wake-up on to the next workers the run needs, then take part.
            WakeBlocked(WakeFanOut, Needed(n));
            if ((run & TeamBit) != 0)
            {
                JoinTeam(generation, participant, ref since);
            }
            else
            {
                // Counted in while inside, so the run returns only once this worker is out of it (and its time is
                // counted); one that comes after the run's items are all done finds nothing and leaves at once.
                Interlocked.Increment(ref counters->inRun);
                Work(generation, participant, n);
                CountTime(ref since);
                Interlocked.Decrement(ref counters->inRun);
            }

            until = Stopwatch.GetTimestamp() + spinTicks;
        }
    }

    // Blocks until a run wakes this worker; a run published while it was announcing itself is not missed.
    private void Park(int worker, int seen)
    {
        long bit = 1L << worker;
        Interlocked.Or(ref counters->blocked, bit);
        if ((int)(Volatile.Read(ref counters->run) >> 32) != seen || disposed)
        {
            // Take the announcement back; if a waker already took it, take the signal it released for it.
            if ((Interlocked.And(ref counters->blocked, ~bit) & bit) != 0)
            {
                return;
            }
        }

        wake[worker].Wait();
    }

    // The words every thread hits, each on its own cache line.
    [StructLayout(LayoutKind.Explicit, Size = 512)]
    private struct Counters
    {
        // The current run: generation, kind and thread count (RunWord).
        [FieldOffset(0)]
        public long run;

        [FieldOffset(64)]
        public int itemsDone;

        [FieldOffset(128)]
        public long blocked;

        // Written by the caller only.
        [FieldOffset(192)]
        public int lastGeneration;

        [FieldOffset(196)]
        public int restEpoch;

        // A team run's members: who joined (and whether it is closed), and who has left.
        [FieldOffset(256)]
        public long teamEntry;

        [FieldOffset(320)]
        public int teamLeft;

        // Workers inside a range run, and the time the last run's workers spent inside it.
        [FieldOffset(384)]
        public int inRun;

        [FieldOffset(448)]
        public long workerTicks;
    }
}
