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
/// briefly (passes of one frame follow each other within microseconds) and then block, so a pool costs nothing
/// between frames. Only one thread may call <see cref="Run{TJob}"/> at a time.</para>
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
    private readonly int participants;
    private long* shares;
    private Counters* counters;
    private void* job;
    private void* jobCopy;
    private int jobRoom;
    private delegate*<void*, int, int, void> execute;
    private delegate*<void*, int, void> executeMember;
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
        participants = workerCount + 1;

        // One claim word per cache line, and the shared counters on lines of their own.
        shares = (long*)NativeMemory.AlignedAlloc((nuint)(participants * 64), 64);
        new Span<byte>(shares, participants * 64).Clear();
        counters = (Counters*)NativeMemory.AlignedAlloc((nuint)sizeof(Counters), 64);
        *counters = default;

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
        if (threads.Length == 0 || items <= inlineItems)
        {
            ExecuteThunk<TJob>(&work, 0, count);
            return;
        }

        // The shared copy sits in lines of its own that nothing writes during the pass (the caller's stack would).
        EnsureJobRoom(sizeof(TJob));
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

        job = null;
        if (fault != null)
        {
            Exception e = fault;
            fault = null;
            ExceptionDispatchInfo.Capture(e).Throw();
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> once on each participant in <paramref name="members"/> (bit p for participant p;
    /// the caller, participant 0, is always one), all at the same time, and returns when every member has returned.
    /// Members may wait for each other inside the job, so they should be participants that are awake (for instance,
    /// those that worked in the pass just run); a blocked member is woken. Calling thread only; allocates nothing.
    /// An exception thrown by a member is rethrown here once all have returned.
    /// </summary>
    public void RunTeam<TJob>(TJob work, ulong members)
        where TJob : unmanaged, ITeamJob
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        members |= 1;
        if (participants < 64)
        {
            members &= (1UL << participants) - 1;
        }

        if (members == 1)
        {
            TeamThunk<TJob>(&work, 0);
            return;
        }

        EnsureJobRoom(sizeof(TJob));
        *(TJob*)jobCopy = work;
        job = jobCopy;
        executeMember = &TeamThunk<TJob>;
        int helpers = System.Numerics.BitOperations.PopCount(members) - 1;
        counters->itemsDone = 0;
        counters->items = helpers;
        counters->teamMembers = members;
        int generation = ++counters->lastGeneration;
        counters->teamGeneration = generation;
        Interlocked.Exchange(ref counters->generation, generation);
        WakeMembers(members >> 1);

        try
        {
            executeMember(job, 0);
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref fault, e, null);
        }

        WaitForItems(helpers);
        job = null;
        if (fault != null)
        {
            Exception e = fault;
            fault = null;
            ExceptionDispatchInfo.Capture(e).Throw();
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

    // Grows the job buffer on first use of a larger job type only, so steady frames allocate nothing.
    private void EnsureJobRoom(int size)
    {
        if (size <= jobRoom)
        {
            return;
        }

        NativeMemory.AlignedFree(jobCopy);
        jobRoom = (size + 63) & ~63;
        jobCopy = NativeMemory.AlignedAlloc((nuint)jobRoom, 64);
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
        => Unsafe.AsRef<TJob>(work).RunAsMember(participant);

    // A member's part of a team run: its bit is checked against the generation it was read with, so a worker that
    // read an older generation late can never join a newer team.
    private void JoinTeam(int generation, int participant)
    {
        ulong members = Volatile.Read(ref counters->teamMembers);
        if ((members & (1UL << participant)) == 0 || Volatile.Read(ref counters->generation) != generation)
        {
            return;
        }

        try
        {
            executeMember(job, participant);
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref fault, e, null);
        }

        Interlocked.Increment(ref counters->itemsDone);
    }

    // Wakes the blocked workers among `members` (bit i for worker i).
    private void WakeMembers(ulong members)
    {
        while (true)
        {
            long m = Volatile.Read(ref counters->blocked);
            long mine = m & (long)members;
            if (mine == 0)
            {
                return;
            }

            long bit = mine & -mine;
            if (Interlocked.CompareExchange(ref counters->blocked, m & ~bit, m) == m)
            {
                wake[System.Numerics.BitOperations.TrailingZeroCount(bit)].Release();
            }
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

    // Wakes up to `wanted` blocked workers: each bit taken from the blocked set is one signal released.
    private void WakeBlocked(int wanted)
    {
        while (wanted > 0)
        {
            long m = Volatile.Read(ref counters->blocked);
            if (m == 0)
            {
                return;
            }

            long bit = m & -m;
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
                Park(participant - 1, seen);
                PassOnWakeUp();
            }
        }
    }

    private bool SpinForNextPass(int seen)
    {
        long until = Stopwatch.GetTimestamp() + spinTicks;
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

    // Blocks until a pass wakes this worker; a pass published while it was announcing itself is not missed.
    private void Park(int worker, int seen)
    {
        long bit = 1L << worker;
        Interlocked.Or(ref counters->blocked, bit);
        if (Volatile.Read(ref counters->generation) == seen && !disposed)
        {
            wake[worker].Wait();
            return;
        }

        // Take the announcement back; if a waker already took it, take the signal it released for it.
        if ((Interlocked.And(ref counters->blocked, ~bit) & bit) == 0)
        {
            wake[worker].Wait();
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
    [StructLayout(LayoutKind.Explicit, Size = 256)]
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
    }
}
