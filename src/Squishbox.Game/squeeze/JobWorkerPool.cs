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
    private readonly SemaphoreSlim wake = new(0, int.MaxValue);
    private readonly long spinTicks;
    private readonly int participants;
    private long* shares;
    private Counters* counters;
    private void* job;
    private void* jobCopy;
    private int jobRoom;
    private delegate*<void*, int, int, void> execute;
    private int indexCount;
    private Exception? fault;
    private volatile bool disposed;

    /// <summary>Makes a pool with <paramref name="workerCount"/> threads besides the caller (0: everything runs on the caller).</summary>
    /// <param name="workerCount">Worker threads to start; they live until <see cref="Dispose"/>.</param>
    /// <param name="spinMicroseconds">How long an idle worker spins for the next pass before it blocks.</param>
    public JobWorkerPool(int workerCount, int spinMicroseconds = 100)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(workerCount);
        ArgumentOutOfRangeException.ThrowIfNegative(spinMicroseconds);
        spinTicks = Stopwatch.Frequency * spinMicroseconds / 1_000_000;
        participants = workerCount + 1;

        // One claim word per cache line, and the shared counters on lines of their own.
        shares = (long*)NativeMemory.AlignedAlloc((nuint)(participants * 64), 64);
        new Span<byte>(shares, participants * 64).Clear();
        counters = (Counters*)NativeMemory.AlignedAlloc((nuint)sizeof(Counters), 64);
        *counters = default;

        threads = new Thread[workerCount];
        for (int i = 0; i < workerCount; i++)
        {
            int participant = i + 1;
            threads[i] = new Thread(() => WorkerLoop(participant)) { IsBackground = true, Name = $"squeeze-worker-{i}" };
            threads[i].Start();
        }
    }

    /// <summary>A pool with one worker per processor besides the caller.</summary>
    public static JobWorkerPool ForAllProcessors() => new(Math.Max(0, Environment.ProcessorCount - 1));

    /// <summary>Number of worker threads besides the caller.</summary>
    public int WorkerCount => threads.Length;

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
        int generation = ++counters->lastGeneration;
        for (int p = 0; p < participants; p++)
        {
            int first = (int)((long)items * p / participants);
            int end = (int)((long)items * (p + 1) / participants);
            Volatile.Write(ref Share(p), Word(generation, first, end));
        }

        // Publishing the generation releases everything above to every worker that reads it.
        Volatile.Write(ref counters->generation, generation);
        WakeSleepers(items - 1);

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

    /// <summary>Stops and joins the workers.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        wake.Release(threads.Length + 1);
        foreach (Thread t in threads)
        {
            t.Join();
        }

        wake.Dispose();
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

    // Hands out up to `wanted` wake-ups to blocked workers; each count taken from `sleepers` is one permit released.
    private void WakeSleepers(int wanted)
    {
        while (wanted > 0)
        {
            int s = Volatile.Read(ref counters->sleepers);
            if (s == 0)
            {
                return;
            }

            int k = Math.Min(s, wanted);
            if (Interlocked.CompareExchange(ref counters->sleepers, s - k, s) == s)
            {
                wake.Release(k);
                return;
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
                Work(generation, participant);
                continue;
            }

            if (!SpinForNextPass(seen))
            {
                Park(seen);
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

    private void Park(int seen)
    {
        Interlocked.Increment(ref counters->sleepers);
        if (Volatile.Read(ref counters->generation) == seen && !disposed)
        {
            wake.Wait();
            return;
        }

        // A pass came while announcing: take the announcement back, or, if the caller already counted it, take the
        // permit it released for it.
        while (true)
        {
            int s = Volatile.Read(ref counters->sleepers);
            if (s == 0)
            {
                wake.Wait();
                return;
            }

            if (Interlocked.CompareExchange(ref counters->sleepers, s - 1, s) == s)
            {
                return;
            }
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
        public int sleepers;

        // Written by the caller only.
        [FieldOffset(192)]
        public int lastGeneration;
    }
}
