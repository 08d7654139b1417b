using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using Squishbox.Platform;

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
/// With <see cref="SqueezeSchedule.Ring"/>, pass 0 runs over every index on the pool and every participant records
/// the pressed vertices it ran in a list of its own. The ring passes then run as one team job of the caller and the
/// first few workers: ring 1 is shared out among them, and after that each spreads the entries of its own list
/// (the dent grows outwards region by region, so each keeps finding the records it has just written in its own
/// cache), while the caller takes whatever the workers leave untouched; between passes the caller evens the lists
/// out when one has grown well past an even share of the ring. A pass ends when all its entries are done,
/// not when every thread has checked in, so a worker that is late or loses its processor holds nothing up for long.
/// A frame with no finger runs its one pass on the pool and notes whether it moved anything. How many threads each
/// frame runs on is <see cref="Threads"/>' choice, from what earlier frames cost.
/// </remarks>
public sealed unsafe class SqueezePassRunner : IDisposable
{
    /// <summary>The last pass a frame may run; reaching it is reported as an error.</summary>
    public const int LastPass = 56;

    /// <summary>The error logged when a frame reaches <see cref="LastPass"/>; {0} is the pass number.</summary>
    public const string ForceInterruptFormat = "To vertex updated {0} times. Force interrupt loop";

    // Ring entries taken at a time from a participant's list.
    private const int RingChunk = 32;

    // How long the caller lets the entries left in the workers' lists go untouched before it takes them itself.
    private static readonly long StallTicks = Stopwatch.Frequency * 2 / 1_000_000;

    // Stamps number the runs in their upper bits and the pass (or Finished) in the lower six.
    private const int RunMask = (1 << 25) - 1;
    private const int Finished = 63;

    // The pass number in the message is always the cap, so the text is made once.
    private static readonly string ForceInterruptText = string.Format(CultureInfo.InvariantCulture, ForceInterruptFormat, LastPass);

    private readonly JobWorkerPool pool;
    private readonly Action<string> logError;
    private readonly int participants;
    private byte* flag;
    private byte* moved;
    private int* lists;
    private RingList* rings;
    private TailLine* tails;
    private TeamState* team;
    private int run;
    private ChangedBlocks? changed;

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
        participants = Math.Min(pool.ParticipantCount, 64);
        flag = (byte*)NativeMemory.AllocZeroed(1);
        moved = (byte*)NativeMemory.AlignedAlloc(64, 64);
        *moved = 0;
        changed = new ChangedBlocks(vertexCount);
        Threads = new StepThreads(pool.ParticipantCount);
        if (schedule == SqueezeSchedule.Ring)
        {
            lists = (int*)NativeMemory.Alloc((nuint)participants * (nuint)Math.Max(1, vertexCount), sizeof(int));
            rings = (RingList*)NativeMemory.AlignedAlloc((nuint)(participants * sizeof(RingList)), 64);
            new Span<RingList>(rings, participants).Clear();
            tails = (TailLine*)NativeMemory.AlignedAlloc((nuint)(participants * sizeof(TailLine)), 64);
            new Span<TailLine>(tails, participants).Clear();
            team = (TeamState*)NativeMemory.AlignedAlloc((nuint)sizeof(TeamState), 64);
            *team = default;
        }
    }

    /// <summary>Number of vertex records each pass covers.</summary>
    public int VertexCount { get; }

    /// <summary>Which indices later passes visit.</summary>
    public SqueezeSchedule Schedule { get; }

    /// <summary>
    /// How many threads the frame's passes run on: the adaptive plan unless replaced (the results are the same bit for
    /// bit whatever the plan). Its step is begun and ended by the caller (the squeezer), around the passes and the mesh
    /// update.
    /// </summary>
    public StepThreads Threads { get; set; }

    /// <summary>
    /// The blocks of records whose position the passes have written since <see cref="ChangedBlocks.Clear"/>; the mesh
    /// update reads and clears them. Every pass marks what it writes (the literal schedule marks everything).
    /// </summary>
    public ChangedBlocks Changed => changed ?? throw new ObjectDisposedException(nameof(SqueezePassRunner));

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

        if (!job.AnyTouchActive)
        {
            return RunRelax(ref job);
        }

        LastFrameMoved = true;
        return Schedule == SqueezeSchedule.EveryIndex ? RunEveryIndex(ref job) : RunRings(ref job);
    }

    /// <summary>
    /// False when the last frame left every record's position exactly as it was (no finger, and the toy has come to
    /// rest), so the mesh needs no update; true after any frame with a finger down.
    /// </summary>
    public bool LastFrameMoved { get; private set; } = true;

    /// <summary>Frees the flag and the ring lists, once no worker of the pool can still be reading them.</summary>
    public void Dispose()
    {
        if (flag == null)
        {
            return;
        }

        NativeMemory.Free(flag);
        changed?.Dispose();
        changed = null;
        NativeMemory.AlignedFree(moved);
        moved = null;
        NativeMemory.Free(lists);
        NativeMemory.AlignedFree(rings);
        NativeMemory.AlignedFree(tails);
        NativeMemory.AlignedFree(team);
        flag = null;
        lists = null;
        rings = null;
        tails = null;
        team = null;
    }

    private static int Stamp(int run, int pass) => (run << 6) | pass;

    // A frame with no finger: one pass that relaxes every vertex (nothing asks for another), noting whether any moved.
    private int RunRelax(ref SqueezerJob job)
    {
        Volatile.Write(ref *flag, 0);
        job.loopIndex = 0;
        Volatile.Write(ref *moved, 0);
        StepThreads.Measure m = Threads.Begin(Threads.Relax);
        pool.Run(new RelaxPassJob { job = job, moved = moved, changed = changed!.Flags }, VertexCount, m.Threads);
        Threads.End(m, VertexCount);
        LastFrameMoved = Volatile.Read(ref *moved) != 0;
        return 1;
    }

    // The literal protocol: every pass on the pool over every index, until the flag stays clear or the cap.
    private int RunEveryIndex(ref SqueezerJob job)
    {
        changed!.MarkAll();
        int threads = Threads.Threads;
        int pass = 0;
        while (true)
        {
            Volatile.Write(ref *flag, 0);
            job.loopIndex = pass;
            pool.Run(job, VertexCount, threads);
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

    // Pass 0 on the pool over every index, recording the pressed vertices; then the ring passes by a team.
    private int RunRings(ref SqueezerJob job)
    {
        Volatile.Write(ref *flag, 0);
        job.loopIndex = 0;
        for (int p = 0; p < participants; p++)
        {
            tails[p].tail = 0;
        }

        byte* changedFlags = changed!.Flags;
        StepThreads.Measure first = Threads.Begin(Threads.FirstPass);
        pool.Run(new FirstPassJob { job = job, lists = lists, tails = tails, stride = VertexCount, changed = changedFlags }, VertexCount, first.Threads);
        Threads.End(first, VertexCount);
        if (Volatile.Read(ref *flag) != 1)
        {
            return 1;
        }

        // Ring 1 is what pass 0 recorded, in the lists of whoever ran it.
        run = (run + 1) & RunMask;
        ulong lists1 = 0;
        int pressed = 0;
        long claim = (long)Stamp(run, 1) << 32;
        for (int p = 0; p < participants; p++)
        {
            int tail = tails[p].tail;
            if (tail > 0)
            {
                rings[p].end1 = tail;
                rings[p].claim1 = claim;
                lists1 |= 1UL << p;
                pressed += tail;
            }
        }

        team->lists = lists1;
        team->size = pressed;
        team->done = 0;
        team->nextLists = 0;
        Volatile.Write(ref team->stamp, Stamp(run, 1));

        team->entries = 0;
        StepThreads.Measure spread = Threads.Begin(Threads.Rings);
        int members = spread.Threads;
        pool.RunTeam(
            new TeamRingJob
            {
                job = job, lists = lists, rings = rings, tails = tails, stride = VertexCount, team = team, run = run,
                count = participants, members = members, changed = changedFlags,
            },
            members);
        Threads.End(spread, team->entries);

        int last = team->lastPass;
        job.loopIndex = last;
        Volatile.Write(ref *flag, team->reached > 0 ? (byte)1 : (byte)0);
        if (last >= LastPass)
        {
            logError(ForceInterruptText);
        }

        return last + 1;
    }

    // The two ring slots of one participant's list (an odd pass's ring in slot 1, an even pass's in slot 0, so the
    // next ring can be opened while stragglers still look at the last one): where the slot's entries end in the list,
    // and a claim word each, the stamp of the slot's pass in the high half and the next entry to take in the low half
    // (it starts where the slot's entries start).
    [StructLayout(LayoutKind.Sequential, Size = 64)]
    private struct RingList
    {
        public long claim0;
        public long claim1;
        public int end0;
        public int end1;
    }

    // Number of entries in one participant's list, on a line of its own: only that participant appends.
    [StructLayout(LayoutKind.Sequential, Size = 64)]
    private struct TailLine
    {
        public int tail;
    }

    // What the caller publishes for the open pass (its stamp, which lists hold its ring, how many entries), what the
    // members report on a line of their own (entries done, and the next ring they have opened in their lists), and
    // how the frame ended.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct TeamState
    {
        [FieldOffset(0)]
        public int stamp;

        [FieldOffset(4)]
        public int size;

        [FieldOffset(8)]
        public ulong lists;

        // Entries done in the low half, entries of the next ring in the high half.
        [FieldOffset(64)]
        public long done;

        // Lists holding the next ring.
        [FieldOffset(72)]
        public ulong nextLists;

        [FieldOffset(128)]
        public int lastPass;

        [FieldOffset(132)]
        public int reached;

        // Entries spread in the frame so far (the caller's count).
        [FieldOffset(136)]
        public long entries;
    }

    // The pass of a frame with no finger, which also tells whether it changed any position.
    private struct RelaxPassJob : IRangeJob
    {
        public SqueezerJob job;
        public byte* moved;
        public byte* changed;

        public readonly void ExecuteRange(int start, int end)
        {
            var frame = new SqueezerJob.PassFrame(in job);
            bool any = false;
            for (int i = start; i < end; i++)
            {
                if (job.Execute(i, in frame, ref Unsafe.NullRef<RingFrontier>()))
                {
                    any = true;
                    ChangedBlocks.Mark(changed, i);
                }
            }

            if (any && Volatile.Read(ref *moved) == 0)
            {
                Volatile.Write(ref *moved, 1);
            }
        }
    }

    // Pass 0 over every index, recording the pressed vertices: they are ring 1.
    private struct FirstPassJob : IRangeJob
    {
        public SqueezerJob job;
        public int* lists;
        public TailLine* tails;
        public int stride;
        public byte* changed;

        public readonly void ExecuteRange(int start, int end)
        {
            int me = JobWorkerPool.CurrentParticipant;
            var frontier = new RingFrontier(lists + (long)me * stride, &tails[me].tail);
            var frame = new SqueezerJob.PassFrame(in job);
            VertexData* vertices = job.vertexData;
            for (int i = start; i < end; i++)
            {
                if (job.Execute(i, in frame, ref Unsafe.NullRef<RingFrontier>()))
                {
                    ChangedBlocks.Mark(changed, i);
                }

                if (vertices[i].loopIndex == 1)
                {
                    frontier.Add(i);
                }
            }
        }
    }

    // The ring passes 1, 2, … of one frame. The caller drives: it spreads ring entries like everyone, waits until
    // every entry of the pass is done (each thread has by then opened what it reached, recorded in its own list, as
    // its part of the next ring) and opens the next pass, until a pass reaches nothing or the last pass has run.
    // The other members take chunks of the open pass's lists and never wait for each other; every claim carries the
    // stamp of its pass (run and pass number) and fails once that pass is closed, so a worker that comes late, or
    // loses its processor between chunks, misses passes and changes nothing.
    private struct TeamRingJob : ITeamJob
    {
        public SqueezerJob job;
        public int* lists;
        public RingList* rings;
        public TailLine* tails;
        public int stride;
        public TeamState* team;
        public int run;
        public int count;
        public int members;
        public byte* changed;

        public readonly void RunAsMember(int participant)
        {
            if (participant == 0)
            {
                Drive();
            }
            else
            {
                Help(participant);
            }
        }

        private readonly void Drive()
        {
            SqueezerJob pass = job;
            var frame = new SqueezerJob.PassFrame(in pass);
            var frontier = new RingFrontier(lists, &tails[0].tail);
            for (int k = 1; ; k++)
            {
                pass.loopIndex = k;
                int stamp = Stamp(run, k);

                // Where this pass's reach starts in the caller's list (past anything the balance has moved onto it).
                int mark = tails[0].tail;
                int passMark = mark;
                Spread(in pass, in frame, stamp, 0, passMark, ref mark, ref frontier, ownOnly: k > 1);
                long done;
                int spins = 0;
                long seenDone = -1;
                long since = 0;
                while ((int)(done = Volatile.Read(ref team->done)) != team->size)
                {
                    if (k > 1)
                    {
                        long now = Stopwatch.GetTimestamp();
                        if (done != seenDone)
                        {
                            seenDone = done;
                            since = now;
                        }
                        else if (now - since > StallTicks)
                        {
                            // The workers have stopped getting through their lists (one may have left, or lost its
                            // processor): take what is left.
                            Spread(in pass, in frame, stamp, 0, passMark, ref mark, ref frontier, ownOnly: false);
                            since = now;
                        }
                    }

                    // The last entries are being worked on right now; give the processor away only if their worker
                    // seems to have lost its own.
                    if (++spins < 20_000)
                    {
                        Thread.SpinWait(1);
                    }
                    else
                    {
                        Thread.Yield();
                    }
                }

                // Every entry of the pass is done and everyone who reached a vertex has opened it as the next ring.
                int size = (int)(done >> 32);
                team->entries += team->size;
                if (size == 0 || k >= LastPass)
                {
                    team->lastPass = k;
                    team->reached = size;
                    Volatile.Write(ref team->stamp, Stamp(run, Finished));
                    return;
                }

                team->lists = Balance(k, team->nextLists, size);
                team->size = size;
                team->nextLists = 0;
                team->done = 0;
                Volatile.Write(ref team->stamp, Stamp(run, k + 1));
            }
        }

        // Evens out the next ring among the team, between passes (every entry of the pass is done, so nobody reads the
        // lists or their slots), and returns which lists hold it. Who reaches a vertex first decides whose list it goes
        // on, so one thread's part of the ring can grow pass after pass while another's closes, and every pass waits
        // for the longest part. When the longest is well over an even share, the ends of the long parts are copied
        // onto the ends of the short ones' lists: a moved entry costs its new thread one cold read, and what it
        // reaches from there stays with that thread.
        private readonly ulong Balance(int k, ulong nextLists, int size)
        {
            bool odd = ((k + 1) & 1) != 0;
            int nextStamp = Stamp(run, k + 1);
            Span<int> parts = stackalloc int[64];
            int teamSize = 0;
            int longest = 0;
            for (int p = 0; p < count; p++)
            {
                RingList* r = rings + p;
                parts[p] = (nextLists & (1UL << p)) != 0 ? (odd ? r->end1 : r->end0) - (int)(odd ? r->claim1 : r->claim0)
                    : p < members ? 0
                    : -1;
                if (parts[p] >= 0)
                {
                    teamSize++;
                    longest = Math.Max(longest, parts[p]);
                }
            }

            int share = (size + teamSize - 1) / teamSize;
            if (longest <= share + share / 4 + 4)
            {
                return nextLists;
            }

            int donor = 0;
            for (int p = 0; p < count; p++)
            {
                while (parts[p] >= 0 && parts[p] < share)
                {
                    while (donor < count && parts[donor] <= share)
                    {
                        donor++;
                    }

                    if (donor == count)
                    {
                        return nextLists;
                    }

                    int moved = Math.Min(share - parts[p], parts[donor] - share);
                    ref int donorEnd = ref odd ? ref rings[donor].end1 : ref rings[donor].end0;
                    donorEnd -= moved;
                    int tail = tails[p].tail;
                    new Span<int>(lists + (long)donor * stride + donorEnd, moved).CopyTo(new Span<int>(lists + (long)p * stride + tail, moved));
                    if ((nextLists & (1UL << p)) == 0)
                    {
                        (odd ? ref rings[p].claim1 : ref rings[p].claim0) = ((long)nextStamp << 32) | (uint)tail;
                        nextLists |= 1UL << p;
                    }

                    (odd ? ref rings[p].end1 : ref rings[p].end0) = tail + moved;
                    tails[p].tail = tail + moved;
                    parts[p] += moved;
                    parts[donor] -= moved;
                }
            }

            return nextLists;
        }

        private readonly void Help(int participant)
        {
            SqueezerJob pass = job;
            var frame = new SqueezerJob.PassFrame(in pass);
            var frontier = new RingFrontier(lists + (long)participant * stride, &tails[participant].tail);
            int last = 0;
            long idle = Stopwatch.GetTimestamp();
            while (true)
            {
                int stamp = Volatile.Read(ref team->stamp);
                if (stamp >> 6 != run || (stamp & 63) == Finished)
                {
                    return;
                }

                if (stamp == last)
                {
                    // Passes follow each other within microseconds; when none comes for a while, the frame is over
                    // for this worker (or it lost its processor): leave.
                    if (Stopwatch.GetTimestamp() - idle > Stopwatch.Frequency / 5000)
                    {
                        return;
                    }

                    Thread.SpinWait(1);
                    continue;
                }

                last = stamp;
                pass.loopIndex = stamp & 63;
                // Where this pass's reach starts in this worker's list (past anything the balance has moved onto it).
                int mark = Volatile.Read(ref tails[participant].tail);
                Spread(in pass, in frame, stamp, participant, mark, ref mark, ref frontier);
                idle = Stopwatch.GetTimestamp();
            }
        }

        // Takes chunks of the open pass's lists, this participant's own first, until none is left or the pass closes;
        // then opens what it reached (the entries from `mark` on in its own list) as its part of the next ring, and
        // only then reports its entries done, so that when all are done the next ring is complete. Ring 1 is shared
        // out among everyone; after that each keeps to its own list, whose records and neighbours it has just written
        // itself (another thread's records cost two to three times as much to read), and the caller takes whatever
        // the workers leave untouched for a moment, so every pass ends even if workers leave.
        private readonly void Spread(in SqueezerJob pass, in SqueezerJob.PassFrame frame, int stamp, int participant, int passMark, ref int mark, ref RingFrontier frontier, bool ownOnly = false)
        {
            ulong open = Volatile.Read(ref team->lists);
            if ((participant != 0 || ownOnly) && (stamp & 63) > 1)
            {
                open &= 1UL << participant;
            }

            bool odd = (stamp & 1) != 0;
            int processed = 0;
            ulong rotated = participant == 0 ? open : (open >> participant) | (open << (64 - participant));
            for (; rotated != 0; rotated &= rotated - 1)
            {
                int owner = (System.Numerics.BitOperations.TrailingZeroCount(rotated) + participant) & 63;
                RingList* r = rings + owner;
                long* word = odd ? &r->claim1 : &r->claim0;
                int* ring = lists + (long)owner * stride;
                while (true)
                {
                    long w = Volatile.Read(ref *word);
                    int first = (int)w;
                    int end = odd ? r->end1 : r->end0;
                    if ((int)(w >> 32) != stamp || first >= end)
                    {
                        break;
                    }

                    int stop = Math.Min(end, first + RingChunk);
                    if (Interlocked.CompareExchange(ref *word, (w & ~0xFFFFFFFFL) | (uint)stop, w) != w)
                    {
                        continue;
                    }

                    for (int i = first; i < stop; i++)
                    {
                        if (Sse.IsSupported)
                        {
                            Prefetch(pass.vertexData, ring, i, stop);
                        }

                        if (pass.Execute(ring[i], in frame, ref frontier))
                        {
                            ChangedBlocks.Mark(changed, ring[i]);
                        }
                    }

                    processed += stop - first;
                }
            }

            if (processed == 0)
            {
                return;
            }

            // The next pass's slot of this list was last read in the pass before this one, which is closed. It holds
            // everything this participant has reached in this pass (from passMark on), however often it came here.
            int tail = tails[participant].tail;
            int reached = tail - mark;
            if (reached > 0)
            {
                RingList* mine = rings + participant;
                long claim = ((long)(stamp + 1) << 32) | (uint)passMark;
                if (odd)
                {
                    mine->end0 = tail;
                    mine->claim0 = claim;
                }
                else
                {
                    mine->end1 = tail;
                    mine->claim1 = claim;
                }

                mark = tail;
                Interlocked.Or(ref team->nextLists, 1UL << participant);
            }

            Interlocked.Add(ref team->done, ((long)reached << 32) | (uint)processed);
        }

        // Ring vertices lie scattered through the arrays and every one needs its record, its links and its
        // neighbours' records: fetch them a few vertices ahead, in three stages, so the loads overlap.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static void Prefetch(VertexData* vertices, int* ring, int i, int end)
        {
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
