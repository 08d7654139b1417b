using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Squishbox.Game.Squeeze;

/// <summary>Which indices a pass after pass 0 visits.</summary>
public enum SqueezeSchedule
{
    /// <summary>Every pass visits every index; vertices off the current ring return at once.</summary>
    EveryIndex,

    /// <summary>
    /// A pass after pass 0 visits only the vertices of the current ring, recorded while the previous pass reached
    /// them. The vertices it skips are exactly those that would return at once, so every record ends bit for bit as
    /// with <see cref="EveryIndex"/>.
    /// </summary>
    Ring,
}

/// <summary>
/// Runs the passes of one frame of a <see cref="SqueezerJob"/> (<c>UpdateVertecies</c>): clear the repeat flag, set
/// the pass number, run the pass on the worker pool and wait, and go on while the flag asks for another pass, up to
/// pass <see cref="LastPass"/>. Owns the one-byte repeat flag and the ring lists; made once per squeezer, allocates
/// nothing per frame. Main thread.
/// </summary>
/// <remarks>
/// With <see cref="SqueezeSchedule.Ring"/> every participant of the pool records the vertices it reaches in a list of
/// its own, and works on that list first in the next pass: the ring grows outwards region by region, so each thread
/// keeps finding the records it has just written in its own cache. Participants that run out take chunks of the
/// others' lists, so a worker that is late or busy elsewhere slows nothing down.
/// </remarks>
public sealed unsafe class SqueezePassRunner : IDisposable
{
    /// <summary>The last pass a frame may run; reaching it is reported as an error.</summary>
    public const int LastPass = 56;

    /// <summary>The error logged when a frame reaches <see cref="LastPass"/>; {0} is the pass number.</summary>
    public const string ForceInterruptFormat = "To vertex updated {0} times. Force interrupt loop";

    // Ring entries taken at a time from a participant's list.
    private const int RingChunk = 32;

    // The pass number in the message is always the cap, so the text is made once.
    private static readonly string ForceInterruptText = string.Format(CultureInfo.InvariantCulture, ForceInterruptFormat, LastPass);

    private readonly JobWorkerPool pool;
    private readonly Action<string> logError;
    private readonly int participants;
    private byte* flag;
    private int* lists;
    private RingList* rings;

    /// <param name="pool">Workers for the passes; shared, not owned.</param>
    /// <param name="vertexCount">Number of records in the vertex array the job will run over.</param>
    /// <param name="logError">Receives the error line of a frame that reaches the pass cap.</param>
    /// <param name="schedule">Which indices later passes visit; both give the same records.</param>
    public SqueezePassRunner(JobWorkerPool pool, int vertexCount, Action<string> logError, SqueezeSchedule schedule = SqueezeSchedule.Ring)
    {
        ArgumentNullException.ThrowIfNull(pool);
        ArgumentNullException.ThrowIfNull(logError);
        ArgumentOutOfRangeException.ThrowIfNegative(vertexCount);
        this.pool = pool;
        this.logError = logError;
        VertexCount = vertexCount;
        Schedule = schedule;
        participants = pool.ParticipantCount;
        flag = (byte*)NativeMemory.AllocZeroed(1);
        if (schedule == SqueezeSchedule.Ring)
        {
            lists = (int*)NativeMemory.Alloc((nuint)participants * (nuint)Math.Max(1, vertexCount), sizeof(int));
            rings = (RingList*)NativeMemory.AlignedAlloc((nuint)(participants * sizeof(RingList)), 64);
            new Span<RingList>(rings, participants).Clear();
        }
    }

    /// <summary>Number of vertex records each pass covers.</summary>
    public int VertexCount { get; }

    /// <summary>Which indices later passes visit.</summary>
    public SqueezeSchedule Schedule { get; }

    /// <summary>A ring of at most this many vertices is run on the calling thread alone. Default 96.</summary>
    public int RingInlineVertices { get; set; } = 96;

    /// <summary>Address of the one-byte repeat flag, for <see cref="SqueezerJob.updatePtr"/>.</summary>
    public byte* UpdatePtr => flag != null ? flag : throw new ObjectDisposedException(nameof(SqueezePassRunner));

    /// <summary>
    /// Runs one frame's passes over the job's vertex array and returns how many ran (1 to <see cref="LastPass"/> + 1).
    /// <paramref name="job"/>'s <c>loopIndex</c> is left at the last pass number. Each pass runs on a copy of the job.
    /// </summary>
    public int UpdateVertecies(ref SqueezerJob job)
    {
        if (job.updatePtr != UpdatePtr)
        {
            throw new ArgumentException("the job's updatePtr is not this runner's repeat flag", nameof(job));
        }

        int pass = 0;
        while (true)
        {
            Volatile.Write(ref *flag, 0);
            job.loopIndex = pass;
            RunPass(job, pass);
            if (pass >= LastPass)
            {
                logError(ForceInterruptText);
                return pass + 1;
            }

            pass++;
            if (Volatile.Read(ref *flag) != 1)
            {
                return pass;
            }
        }
    }

    /// <summary>Frees the flag and the ring lists.</summary>
    public void Dispose()
    {
        NativeMemory.Free(flag);
        NativeMemory.Free(lists);
        NativeMemory.AlignedFree(rings);
        flag = null;
        lists = null;
        rings = null;
    }

    private void RunPass(SqueezerJob job, int pass)
    {
        if (Schedule == SqueezeSchedule.EveryIndex || !job.AnyTouchActive)
        {
            pool.Run(job, VertexCount);
            return;
        }

        int ringSize = 0;
        if (pass == 0)
        {
            new Span<RingList>(rings, participants).Clear();
            pool.Run(new FirstPassJob { job = job, lists = lists, rings = rings, stride = VertexCount }, VertexCount);
        }
        else
        {
            for (int p = 0; p < participants; p++)
            {
                ringSize += rings[p].end - rings[p].start;
            }

            // One claim per participant; each runs its own list first and then helps with the others'.
            var ring = new RingPassJob { job = job, lists = lists, rings = rings, stride = VertexCount, participants = participants };
            pool.Run(ring, participants * JobWorkerPool.ItemSize, ringSize <= RingInlineVertices ? int.MaxValue : 1);
        }

        // What this pass reached is the next pass's ring.
        int reached = 0;
        for (int p = 0; p < participants; p++)
        {
            ref RingList r = ref rings[p];
            r.start = r.end;
            r.end = r.tail;
            r.cursor = 0;
            reached += r.end - r.start;
        }

        Debug.Assert((Volatile.Read(ref *flag) == 1) == (reached > 0), "the ring lists and the repeat flag disagree");
    }

    // One participant's list: entries [start, end) are the current ring, entries from end to tail the next one.
    [StructLayout(LayoutKind.Sequential, Size = 64)]
    private struct RingList
    {
        public int start;
        public int end;
        public int tail;
        public int cursor;
    }

    // Pass 0 over every index, recording the pressed vertices: they are ring 1.
    private struct FirstPassJob : IRangeJob
    {
        public SqueezerJob job;
        public int* lists;
        public RingList* rings;
        public int stride;

        public readonly void ExecuteRange(int start, int end)
        {
            int me = JobWorkerPool.CurrentParticipant;
            var frontier = new RingFrontier(lists + (long)me * stride, &rings[me].tail);
            var frame = new SqueezerJob.PassFrame(in job);
            VertexData* vertices = job.vertexData;
            for (int i = start; i < end; i++)
            {
                job.Execute(i, in frame, ref Unsafe.NullRef<RingFrontier>());
                if (vertices[i].loopIndex == 1)
                {
                    frontier.Add(i);
                }
            }
        }
    }

    // Pass k over the vertices of ring k only, recording the vertices it reaches: they are ring k + 1.
    private struct RingPassJob : IRangeJob
    {
        public SqueezerJob job;
        public int* lists;
        public RingList* rings;
        public int stride;
        public int participants;

        public readonly void ExecuteRange(int start, int end)
        {
            int me = JobWorkerPool.CurrentParticipant;
            var frontier = new RingFrontier(lists + (long)me * stride, &rings[me].tail);
            var frame = new SqueezerJob.PassFrame(in job);
            for (int k = 0; k < participants; k++)
            {
                int owner = me + k < participants ? me + k : me + k - participants;
                ref RingList r = ref rings[owner];
                int* ring = lists + (long)owner * stride + r.start;
                int size = r.end - r.start;
                while (true)
                {
                    int first = Interlocked.Add(ref r.cursor, RingChunk) - RingChunk;
                    if (first >= size)
                    {
                        break;
                    }

                    int stop = Math.Min(size, first + RingChunk);
                    for (int i = first; i < stop; i++)
                    {
                        if (Sse.IsSupported)
                        {
                            Prefetch(ring, i, stop);
                        }

                        job.Execute(ring[i], in frame, ref frontier);
                    }
                }
            }
        }

        // Ring vertices lie scattered through the arrays and every one needs its record, its links and its
        // neighbours' records: fetch them a few vertices ahead, in three stages, so the loads overlap.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private readonly void Prefetch(int* ring, int i, int end)
        {
            VertexData* vertices = job.vertexData;
            if (i + 12 < end)
            {
                VertexData* v = vertices + ring[i + 12];
                Sse.Prefetch0(v);
                Sse.Prefetch0((byte*)v + sizeof(VertexData) - 1);
            }

            if (i + 8 < end)
            {
                VertexData* v = vertices + ring[i + 8];
                byte* c = (byte*)v->connectionsPtr;
                byte* last = (byte*)(v->connectionsPtr + v->connectionCount);
                for (; c < last; c += 64)
                {
                    Sse.Prefetch0(c);
                }
            }

            if (i + 4 < end)
            {
                VertexData* v = vertices + ring[i + 4];
                Connection* c = v->connectionsPtr;
                for (int k = 0; k < v->connectionCount; k++)
                {
                    Sse.Prefetch0((byte*)c[k].vertexPtr + 16);
                }
            }
        }
    }
}
