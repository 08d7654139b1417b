using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// A persistent pool of worker threads, made once, that runs one pass of an <see cref="IRangeJob"/> over indices
/// 0 to N − 1 in work items of <see cref="ItemSize"/> consecutive indices. The calling thread works too.
/// </summary>
/// <remarks>
/// <para>Each participant (the caller is participant 0, worker i is participant i + 1) has a home share of the
/// items, the same share in every pass of the same size, so the data a participant touched last frame is still in
/// its cache; once its share is done it takes items from the others' shares. Each share is one 64-bit claim word
/// (generation, next item, end item); items are taken several at a time with a compare-and-swap that also checks the
/// generation, so a worker that wakes late can never take items of a pass it did not read.</para>
/// <para><see cref="Run{TJob}"/> returns once every item is done, not once every worker has checked in: a worker
/// that misses a pass finds nothing left to claim, and its share has been done by the others. Idle workers spin
/// briefly (passes of one frame follow each other within microseconds) and then block. While frames come at a steady
/// rate (a run after a pause of over a millisecond begins a frame), blocked workers get up a millisecond before the
/// next frame is due and wait for it spinning, so its first pass does not pay for waking them; when frames stop
/// coming, they stay blocked. Only one thread may call <see cref="Run{TJob}"/> or <see cref="RunTeam{TJob}"/> at a
/// time.</para>
/// <para><see cref="RunTeam{TJob}"/> runs one job on the caller and on invited workers together, for work whose
/// steps depend on each other (the squeeze's ring passes); it returns with the caller's part, and the job itself sees
/// to it that late members change nothing.</para>
/// </remarks>
public sealed unsafe class JobWorkerPool : IDisposable
{
    /// <summary>Indices per work item.</summary>
    public const int ItemSize = 64;

    /// <summary>Most work items one pass can hold (the claim word keeps item numbers in 16 bits).</summary>
    public const int MaxItems = ushort.MaxValue;

    // Largest number of items one claim takes; smaller claims near the end of a share balance the load.
    private const int MaxItemsPerClaim = 16;

    [ThreadStatic]
    private static int participantOfThread;

    private readonly Thread[] threads;
    // One wake-up signal per worker: waking one never makes the others queue on a shared lock.
    private readonly SemaphoreSlim[] wake;
    private readonly long spinTicks;
    private readonly long teamSpinTicks;
    private readonly long burstGapTicks = Stopwatch.Frequency / 1000;
    private readonly long minFramePeriodTicks = Stopwatch.Frequency / 250;
    private readonly long maxFramePeriodTicks = Stopwatch.Frequency / 20;
    private readonly long frameLeadTicks = Stopwatch.Frequency / 1000;
    private readonly long frameSlackTicks = Stopwatch.Frequency / 1000;
    private long lastFrameStart;
    private long lastRunEnd;

    // How long a worker left out of a team run waits spinning for the pass after it.
    private const int TeamSpinMicroseconds = 3000;
    private readonly int participants;
    private long* shares;
    private Counters* counters;
    private void* job;
    private void* jobCopy;

    // Bytes of the shared job copy: room for any job the squeezer runs.
    private const int JobRoom = 2048;
    private delegate*<void*, int, int, void> execute;
    private delegate*<void*, int, int*, int, void> executeMember;
    private int indexCount;
    private Exception? fault;
    private volatile bool disposed;

    /// <summary>Most worker threads a pool can have (the blocked ones are kept as bits of one 64-bit word).</summary>
    public const int MaxWorkers = 63;

    // How many blocked workers a thread wakes when a pass starts: the caller wakes a few, and every worker it wakes
    // wakes as many more, so the cost of waking spreads over a tree instead of falling on the caller.
    private const int WakeFanOut = 2;

    /// <summary>Makes a pool with <paramref name="workerCount"/> threads besides the caller (0: everything runs on the caller).</summary>
    /// <param name="workerCount">Worker threads to start (at most <see cref="MaxWorkers"/>); they live until <see cref="Dispose"/>.</param>
    /// <param name="spinMicroseconds">How long an idle worker spins for the next pass before it blocks.</param>
    public JobWorkerPool(int workerCount, int spinMicroseconds = 100)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(workerCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(workerCount, MaxWorkers);
        ArgumentOutOfRangeException.ThrowIfNegative(spinMicroseconds);
        spinTicks = Stopwatch.Frequency * spinMicroseconds / 1_000_000;
        teamSpinTicks = Math.Max(spinTicks, Stopwatch.Frequency * TeamSpinMicroseconds / 1_000_000);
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
    /// take turns: <see cref="Run{TJob}"/> itself takes one caller at a time.
    /// </summary>
    public object Gate { get; } = new();

    /// <summary>Number of threads that may run a pass: the workers and the caller.</summary>
    public int ParticipantCount => participants;

    /// <summary>
    /// Which participant the current thread is inside a job: 0 on the thread that called <see cref="Run{TJob}"/>,
    /// i + 1 on worker i. Lets a job keep per-participant output without atomics.
    /// </summary>
    public static int CurrentParticipant => participantOfThread;

    /// <summary>
    /// Runs <paramref name="work"/> over indices 0 to <paramref name="count"/> − 1 and returns when all are done.
    /// Every thread shares this one copy of the job. An exception thrown by the job is rethrown here after the pass.
    /// Calling thread only; allocates nothing.
    /// </summary>
    /// <param name="work">The pass's job; copied once, shared read-only.</param>
    /// <param name="count">Number of indices, at most <see cref="MaxItems"/> × <see cref="ItemSize"/>.</param>
    /// <param name="inlineItems">A pass of at most this many work items runs on the calling thread alone, where
    /// handing it out would cost more than the work.</param>
    public void Run<TJob>(TJob work, int count, int inlineItems = 1)
        where TJob : unmanaged, IRangeJob
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (count <= 0)
        {
            return;
        }

        int items = (count + ItemSize - 1) / ItemSize;
        ArgumentOutOfRangeException.ThrowIfGreaterThan(items, MaxItems, nameof(count));
        NoteRunStart();
        if (threads.Length == 0 || items <= inlineItems)
        {
            ExecuteThunk<TJob>(&work, 0, count);
            lastRunEnd = Stopwatch.GetTimestamp();
            return;
        }

        // The shared copy sits in lines of its own that nothing writes during the pass (the caller's stack would). A
        // late member of an earlier team run may be reading it: mark it as no team's first.
        EnsureJobRoom(sizeof(TJob));
        Volatile.Write(ref counters->teamJobVersion, 0);
        Interlocked.MemoryBarrier();
        *(TJob*)jobCopy = work;
        job = jobCopy;
        execute = &ExecuteThunk<TJob>;
        indexCount = count;
        counters->itemsDone = 0;
        counters->items = items;
        int generation = ++counters->lastGeneration;
        for (int p = 0; p < participants; p++)
        {
            int first = (int)((long)items * p / participants);
            int end = (int)((long)items * (p + 1) / participants);
            Volatile.Write(ref Share(p), Word(generation, first, end));
        }

        // Publishing the generation releases everything above to every worker that reads it; a full fence, so that
        // the blocked set read next cannot be older than this write (a worker announcing itself then sees the pass).
        Interlocked.Exchange(ref counters->generation, generation);
        WakeBlocked(Math.Min(items - 1, WakeFanOut));

        Work(generation, 0);
        WaitForItems(items);
        lastRunEnd = Stopwatch.GetTimestamp();

        job = null;
        ThrowFault();
    }

    /// <summary>
    /// Invites the workers in <paramref name="members"/> (bit p for participant p) to run <paramref name="work"/>
    /// alongside the caller, runs the caller's part (participant 0) and returns as soon as that part returns, without
    /// waiting for the others: a team job must be able to finish whoever joins, and its members must leave on their
    /// own, also those that join late (a member that joins after the caller has moved on to the next run never
    /// starts). Calling thread only; allocates nothing. An exception a member throws is rethrown by a later run.
    /// </summary>
    public void RunTeam<TJob>(TJob work, ulong members)
        where TJob : unmanaged, ITeamJob
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        NoteRunStart();
        members &= participants < 64 ? ((1UL << participants) - 1) & ~1UL : ~1UL;
        if (members != 0)
        {
            // The shared copy is marked invalid while it is rewritten: a member that read an older run copies it
            // only while it still carries that run's generation.
            EnsureJobRoom(sizeof(TJob));
            Volatile.Write(ref counters->teamJobVersion, 0);
            Interlocked.MemoryBarrier();
            *(TJob*)jobCopy = work;
            executeMember = &TeamThunk<TJob>;
            counters->teamMembers = members;
            int generation = ++counters->lastGeneration;
            counters->teamGeneration = generation;
            Volatile.Write(ref counters->teamJobVersion, generation);
            Interlocked.Exchange(ref counters->generation, generation);
            WakeBlocked(int.MaxValue, (long)(members >> 1));
        }

        work.RunAsMember(0);
        lastRunEnd = Stopwatch.GetTimestamp();
        ThrowFault();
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

    /// <summary>
    /// Makes sure no worker is inside a team job or can still start one, so the memory the last team job reached can
    /// be freed. Calling thread only.
    /// </summary>
    public void EndTeamRuns()
    {
        if (disposed)
        {
            return;
        }

        Volatile.Write(ref counters->teamJobVersion, 0);
        Interlocked.MemoryBarrier();
        var spin = default(SpinWait);
        while (Volatile.Read(ref counters->inTeam) != 0)
        {
            spin.SpinOnce(sleep1Threshold: -1);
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

    private ref long Share(int participant) => ref *(long*)((byte*)shares + participant * 64);

    // The job buffer is made once with the pool and never moves: a late team member may still be reading it.
    private void EnsureJobRoom(int size)
    {
        if (size > JobRoom)
        {
            throw new ArgumentException($"a job of {size} bytes is larger than the pool's {JobRoom}-byte job buffer");
        }
    }

    // Never inlined: the job's kernel gets a method of its own for the JIT to optimise, instead of being folded
    // into whatever calls Run until the inliner's budget runs out and leaves the vector maths as calls.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ExecuteThunk<TJob>(void* work, int start, int end)
        where TJob : unmanaged, IRangeJob
        => Unsafe.AsRef<TJob>(work).ExecuteRange(start, end);

    // A member's copy of the team job: taken only while the shared copy still belongs to the run it joined.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void TeamThunk<TJob>(void* work, int participant, int* version, int generation)
        where TJob : unmanaged, ITeamJob
    {
        TJob copy = Unsafe.AsRef<TJob>(work);
        Interlocked.MemoryBarrier();
        if (Volatile.Read(ref *version) == generation)
        {
            copy.RunAsMember(participant);
        }
    }

    // A worker's part of a team run it was invited to; its bit is checked against the generation it was read with,
    // so a worker that read an older generation late never joins a newer team.
    private void JoinTeam(int generation, int participant)
    {
        ulong members = Volatile.Read(ref counters->teamMembers);
        delegate*<void*, int, int*, int, void> run = executeMember;
        void* shared = jobCopy;
        if ((members & (1UL << participant)) == 0)
        {
            return;
        }

        // Counted in before the job's version is checked, so EndTeamRuns either sees this worker or stops it.
        Interlocked.Increment(ref counters->inTeam);
        try
        {
            if (Volatile.Read(ref counters->teamJobVersion) == generation)
            {
                run(shared, participant, &counters->teamJobVersion, generation);
            }
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref fault, e, null);
        }
        finally
        {
            Interlocked.Decrement(ref counters->inTeam);
        }
    }

    // The participant's own share first, then the others' in turn, until no share of this pass has items left.
    private void Work(int generation, int participant)
    {
        for (int k = 0; k < participants; k++)
        {
            int share = participant + k < participants ? participant + k : participant + k - participants;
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

            // Holding unfinished items of this pass keeps its job and count in place until they are counted done.
            int start = next * ItemSize;
            int stop = Math.Min(indexCount, (next + take) * ItemSize);
            try
            {
                execute(job, start, stop);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref fault, e, null);
            }

            Interlocked.Add(ref counters->itemsDone, take);
        }
    }

    private void WaitForItems(int items)
    {
        var spin = default(SpinWait);
        while (Volatile.Read(ref counters->itemsDone) != items)
        {
            // Never sleep a whole millisecond: the missing items are being worked on right now.
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    // Wakes up to `wanted` blocked workers (among those whose bits `among` holds, bit i for worker i): each bit taken
    // from the blocked set is one signal released.
    private void WakeBlocked(int wanted, long among = -1L)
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
        while (!disposed)
        {
            int generation = Volatile.Read(ref counters->generation);
            if (generation != seen)
            {
                seen = generation;
                if (Volatile.Read(ref counters->teamGeneration) == generation)
                {
                    JoinTeam(generation, participant);
                }
                else
                {
                    Work(generation, participant);
                }

                continue;
            }

            if (!SpinForNextPass(seen))
            {
                if (Park(participant - 1, seen))
                {
                    PassOnWakeUp();
                }
            }
        }
    }

    private bool SpinForNextPass(int seen)
    {
        // While a team this worker is not in works, the caller is busy with it and the next pass follows its end:
        // wait for that spinning too, as long as a team may take.
        return SpinUntil(Stopwatch.GetTimestamp() + (Volatile.Read(ref counters->teamGeneration) == seen ? teamSpinTicks : spinTicks), seen);
    }

    // Spins until a pass after `seen` starts (true) or the clock reaches `until` (false).
    private bool SpinUntil(long until, int seen)
    {
        while (Stopwatch.GetTimestamp() < until)
        {
            for (int i = 0; i < 16; i++)
            {
                if (Volatile.Read(ref counters->generation) != seen || disposed)
                {
                    return true;
                }

                Thread.SpinWait(8);
            }
        }

        return false;
    }

    // Blocks until a pass wakes this worker; a pass published while it was announcing itself is not missed. While
    // frames come at a steady rate, the worker wakes itself shortly before the next one is due and waits for it
    // spinning (see NoteRunStart). Returns whether a signal woke it (and so whether to pass the wake-up on).
    private bool Park(int worker, int seen)
    {
        long bit = 1L << worker;
        while (true)
        {
            Interlocked.Or(ref counters->blocked, bit);
            if (Volatile.Read(ref counters->generation) != seen || disposed)
            {
                break;
            }

            if (wake[worker].Wait(MillisecondsUntilFrameIsDue()))
            {
                return true;
            }

            if ((Interlocked.And(ref counters->blocked, ~bit) & bit) == 0)
            {
                // A waker took the announcement as the wait timed out; its signal is on the way.
                wake[worker].Wait();
                return true;
            }

            if (SpinUntilFrameIsLate(seen))
            {
                return false;
            }
        }

        // Take the announcement back; if a waker already took it, take the signal it released for it.
        if ((Interlocked.And(ref counters->blocked, ~bit) & bit) == 0)
        {
            wake[worker].Wait();
        }

        return true;
    }

    // How long a parked worker may sleep before it should be spinning for the next frame: −1 (until woken) when no
    // frame is expected.
    private int MillisecondsUntilFrameIsDue()
    {
        long due = Volatile.Read(ref counters->nextFrameDue);
        long now = Stopwatch.GetTimestamp();
        if (due == 0 || now > due + frameSlackTicks)
        {
            return -1;
        }

        long ahead = due - frameLeadTicks - now;
        return ahead <= 0 ? 0 : (int)(ahead * 1000 / Stopwatch.Frequency);
    }

    // Spins until a pass starts (true) or the expected frame is later than the slack allows (false).
    private bool SpinUntilFrameIsLate(int seen) => SpinUntil(Volatile.Read(ref counters->nextFrameDue) + frameSlackTicks, seen);

    // Called by the caller as a run starts: a run after a pause begins a frame. When frames begin at a steady rate
    // (as the game's do), the next one is expected one period after this one, and parked workers get up for it.
    private void NoteRunStart()
    {
        long now = Stopwatch.GetTimestamp();
        if (now - lastRunEnd > burstGapTicks)
        {
            long period = now - lastFrameStart;
            bool steady = lastFrameStart != 0 && period >= minFramePeriodTicks && period <= maxFramePeriodTicks;
            Volatile.Write(ref counters->nextFrameDue, steady ? now + period : 0);
            lastFrameStart = now;
        }
    }

    // A woken worker wakes the next ones while the pass still has work that nobody has started (a team run wakes
    // its members itself).
    private void PassOnWakeUp()
    {
        int generation = Volatile.Read(ref counters->generation);
        if (!disposed && Volatile.Read(ref counters->teamGeneration) != generation
            && Volatile.Read(ref counters->itemsDone) < Volatile.Read(ref counters->items) - 1)
        {
            WakeBlocked(WakeFanOut);
        }
    }

    // The counters every thread hits, each on its own cache line.
    [StructLayout(LayoutKind.Explicit, Size = 320)]
    private struct Counters
    {
        [FieldOffset(0)]
        public int generation;

        [FieldOffset(64)]
        public int itemsDone;

        [FieldOffset(128)]
        public long blocked;

        // Written by the caller only.
        [FieldOffset(192)]
        public int lastGeneration;

        [FieldOffset(196)]
        public int items;

        // The generation of the last team run, and its members.
        [FieldOffset(200)]
        public int teamGeneration;

        [FieldOffset(208)]
        public ulong teamMembers;

        // When the next frame's first run is expected (stopwatch ticks; 0: not expected).
        [FieldOffset(216)]
        public long nextFrameDue;

        // The generation whose team job the shared copy holds (0 while it is rewritten).
        [FieldOffset(224)]
        public int teamJobVersion;

        // Workers inside a team job.
        [FieldOffset(256)]
        public int inTeam;
    }
}
