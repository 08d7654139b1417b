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
/// A pass is published as one 64-bit claim word (generation, items not yet claimed); workers take several items per
/// claim with a compare-and-swap that also checks the generation, so a worker that wakes late can never take items
/// of a pass it did not read. <see cref="Run{TJob}"/> returns once every item is done, not once every worker has
/// checked in: a worker that misses a pass simply finds nothing left to claim. Idle workers spin briefly (passes of
/// one frame follow each other within microseconds) and then block, so a pool costs nothing between frames.
/// Only one thread may call <see cref="Run{TJob}"/> at a time.
/// </remarks>
public sealed unsafe class JobWorkerPool : IDisposable
{
    /// <summary>Indices per work item.</summary>
    public const int ItemSize = 64;

    // Largest number of items one claim takes; smaller claims near the end of a pass balance the load.
    private const int MaxItemsPerClaim = 16;

    private readonly Thread[] threads;
    private readonly SemaphoreSlim wake = new(0, int.MaxValue);
    private readonly long spinTicks;
    private Shared shared;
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
        threads = new Thread[workerCount];
        for (int i = 0; i < workerCount; i++)
        {
            threads[i] = new Thread(WorkerLoop) { IsBackground = true, Name = $"squeeze-worker-{i}" };
            threads[i].Start();
        }
    }

    /// <summary>A pool with one worker per processor besides the caller.</summary>
    public static JobWorkerPool ForAllProcessors() => new(Math.Max(0, Environment.ProcessorCount - 1));

    /// <summary>Number of worker threads besides the caller.</summary>
    public int WorkerCount => threads.Length;

    /// <summary>
    /// Runs <paramref name="work"/> over indices 0 to <paramref name="count"/> − 1 and returns when all are done.
    /// Every thread shares this one copy of the job. An exception thrown by the job is rethrown here after the pass.
    /// Calling thread only; allocates nothing.
    /// </summary>
    /// <param name="work">The pass's job; copied once, shared read-only.</param>
    /// <param name="count">Number of indices.</param>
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
        Volatile.Write(ref shared.itemsDone, 0);
        int generation = ++shared.generation;

        // Publishing the claim word releases the fields above to every worker that reads it.
        Volatile.Write(ref shared.claimWord, ((long)generation << 32) | (uint)items);
        WakeSleepers(items - 1);

        Work(generation);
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
        jobCopy = null;
    }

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

    // Claims and runs items of the given pass until none are left; false when the pass is no longer current.
    private void Work(int generation)
    {
        int participants = threads.Length + 1;
        while (true)
        {
            long w = Volatile.Read(ref shared.claimWord);
            int remaining = (int)(uint)w;
            if ((int)(w >> 32) != generation || remaining == 0)
            {
                return;
            }

            int take = Math.Clamp(remaining / (participants * 2), 1, MaxItemsPerClaim);
            if (Interlocked.CompareExchange(ref shared.claimWord, w - take, w) != w)
            {
                continue;
            }

            // Holding unfinished items of this pass keeps its job and count in place until they are counted done.
            int firstItem = remaining - take;
            int start = firstItem * ItemSize;
            int end = Math.Min(indexCount, (firstItem + take) * ItemSize);
            try
            {
                execute(job, start, end);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref fault, e, null);
            }

            Interlocked.Add(ref shared.itemsDone, take);
        }
    }

    private void WaitForItems(int items)
    {
        var spin = default(SpinWait);
        while (Volatile.Read(ref shared.itemsDone) != items)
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
            int s = Volatile.Read(ref shared.sleepers);
            if (s == 0)
            {
                return;
            }

            int k = Math.Min(s, wanted);
            if (Interlocked.CompareExchange(ref shared.sleepers, s - k, s) == s)
            {
                wake.Release(k);
                return;
            }
        }
    }

    private void WorkerLoop()
    {
        int seen = 0;
        while (!disposed)
        {
            int generation = (int)(Volatile.Read(ref shared.claimWord) >> 32);
            if (generation != seen)
            {
                seen = generation;
                Work(generation);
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
                if ((int)(Volatile.Read(ref shared.claimWord) >> 32) != seen || disposed)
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
        Interlocked.Increment(ref shared.sleepers);
        if ((int)(Volatile.Read(ref shared.claimWord) >> 32) == seen && !disposed)
        {
            wake.Wait();
            return;
        }

        // A pass came while announcing: take the announcement back, or, if the caller already counted it, take the
        // permit it released for it.
        while (true)
        {
            int s = Volatile.Read(ref shared.sleepers);
            if (s == 0)
            {
                wake.Wait();
                return;
            }

            if (Interlocked.CompareExchange(ref shared.sleepers, s - 1, s) == s)
            {
                return;
            }
        }
    }

    // The counters every thread hits, each on its own cache line.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct Shared
    {
        [FieldOffset(64)]
        public long claimWord;

        [FieldOffset(128)]
        public int itemsDone;

        [FieldOffset(192)]
        public int sleepers;

        [FieldOffset(200)]
        public int generation;
    }
}
