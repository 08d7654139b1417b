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
    private int* memberList;
    private TeamState* team;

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
            memberList = (int*)NativeMemory.Alloc((nuint)participants, sizeof(int));
            team = (TeamState*)NativeMemory.AlignedAlloc((nuint)sizeof(TeamState), 64);
            *team = default;
        }
    }

    /// <summary>Number of vertex records each pass covers.</summary>
    public int VertexCount { get; }

    /// <summary>Which indices later passes visit.</summary>
    public SqueezeSchedule Schedule { get; }

    /// <summary>A frame that presses at most this many vertices spreads its dent on the calling thread alone. Default 128.</summary>
    public int RingInlineVertices { get; set; } = 128;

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

        return Schedule == SqueezeSchedule.EveryIndex || !job.AnyTouchActive ? RunEveryIndex(ref job) : RunRings(ref job);
    }

    /// <summary>Frees the flag and the ring lists.</summary>
    public void Dispose()
    {
        NativeMemory.Free(flag);
        NativeMemory.Free(lists);
        NativeMemory.AlignedFree(rings);
        NativeMemory.Free(memberList);
        NativeMemory.AlignedFree(team);
        memberList = null;
        team = null;
        flag = null;
        lists = null;
        rings = null;
    }

    // The literal protocol: every pass on the pool over every index, until the flag stays clear or the cap.
    private int RunEveryIndex(ref SqueezerJob job)
    {
        int pass = 0;
        while (true)
        {
            Volatile.Write(ref *flag, 0);
            job.loopIndex = pass;
            pool.Run(job, VertexCount);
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
        new Span<RingList>(rings, participants).Clear();
        pool.Run(new FirstPassJob { job = job, lists = lists, rings = rings, stride = VertexCount }, VertexCount);
        if (Volatile.Read(ref *flag) != 1)
        {
            return 1;
        }

        // The team is every participant that holds pressed vertices (each then spreads its own part of the dent, whose
        // records are in its cache), plus the caller; a small dent is spread by the caller alone.
        int pressed = 0;
        for (int p = 0; p < participants; p++)
        {
            pressed += rings[p].tail;
        }

        ulong members = 1;
        int memberCount = 1;
        memberList[0] = 0;
        for (int p = 1; p < participants && p < 64 && pressed > RingInlineVertices; p++)
        {
            if (rings[p].tail > 0)
            {
                members |= 1UL << p;
                memberList[memberCount++] = p;
            }
        }

        // Ring 1 is what pass 0 recorded; each member publishes the next ring of its own list as it finishes a pass.
        for (int p = 0; p < participants; p++)
        {
            ref RingList r = ref rings[p];
            r.start1 = 0;
            r.end1 = r.tail;
            r.start0 = r.end0 = r.tail;
        }

        *team = default;
        pool.RunTeam(
            new TeamRingJob
            {
                job = job, lists = lists, rings = rings, stride = VertexCount, team = team,
                members = memberList, memberCount = memberCount, participants = participants,
            },
            members);

        int last = team->lastPass;
        job.loopIndex = last;
        Volatile.Write(ref *flag, team->total > 0 ? (byte)1 : (byte)0);
        if (last >= LastPass)
        {
            logError(ForceInterruptText);
        }

        return last + 1;
    }

    // One participant's list: the entries it recorded this frame, and the two ring slots (the ring of an odd pass in
    // slot 1, of an even pass in slot 0, so a member can publish the next ring while others still take from this one).
    [StructLayout(LayoutKind.Sequential, Size = 64)]
    private struct RingList
    {
        public int tail;
        public int start0;
        public int end0;
        public int cursor0;
        public int start1;
        public int end1;
        public int cursor1;
    }

    // What the members of a team share, each part on a line of its own: the arrivals of the current pass (count in
    // the high half, vertices reached in the low half), and what the last arrival published.
    [StructLayout(LayoutKind.Explicit, Size = 128)]
    private struct TeamState
    {
        [FieldOffset(0)]
        public long arrivals;

        [FieldOffset(64)]
        public int epoch;

        [FieldOffset(68)]
        public int total;

        [FieldOffset(72)]
        public int lastPass;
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

    // The ring passes 1, 2, … of one frame, run by every member of a team: in each pass a member spreads the ring
    // entries of its own list first and then takes chunks of the other members' lists, records what it reaches in its
    // own list, publishes that as its part of the next ring and waits for the others at the pass's end. The pass that
    // reaches nothing, or the last pass, ends the frame.
    private struct TeamRingJob : ITeamJob
    {
        public SqueezerJob job;
        public int* lists;
        public RingList* rings;
        public int stride;
        public TeamState* team;
        public int* members;
        public int memberCount;
        public int participants;

        public readonly void RunAsMember(int participant)
        {
            SqueezerJob pass = job;
            var frame = new SqueezerJob.PassFrame(in pass);
            RingList* mine = rings + participant;
            var frontier = new RingFrontier(lists + (long)participant * stride, &mine->tail);
            int mark = mine->tail;
            int me = 0;
            while (members[me] != participant)
            {
                me++;
            }

            for (int k = 1; ; k++)
            {
                pass.loopIndex = k;
                bool odd = (k & 1) != 0;

                // Pass 1 takes ring 1 from every participant's list (pass 0 ran on all of them); later rings are
                // only ever in the members' lists.
                int owners = k == 1 ? participants : memberCount;
                for (int m = 0; m < owners; m++)
                {
                    int owner = k == 1 ? (participant + m) % participants : members[me + m < memberCount ? me + m : me + m - memberCount];
                    RingList* r = rings + owner;
                    int* list = lists + (long)owner * stride;
                    if (odd)
                    {
                        Spread(in pass, in frame, list + r->start1, r->end1 - r->start1, &r->cursor1, ref frontier);
                    }
                    else
                    {
                        Spread(in pass, in frame, list + r->start0, r->end0 - r->start0, &r->cursor0, ref frontier);
                    }
                }

                // The slot of the next pass was last taken from in the pass before this one, which everyone has left.
                int reached = mine->tail - mark;
                if (odd)
                {
                    mine->start0 = mark;
                    mine->end0 = mine->tail;
                    mine->cursor0 = 0;
                }
                else
                {
                    mine->start1 = mark;
                    mine->end1 = mine->tail;
                    mine->cursor1 = 0;
                }

                mark = mine->tail;
                int total = Arrive(k, reached);
                if (total == 0 || k >= LastPass)
                {
                    if (participant == 0)
                    {
                        team->lastPass = k;
                    }

                    return;
                }
            }
        }

        // The end of pass k for one member: the last to arrive publishes the pass's total and lets everyone on.
        private readonly int Arrive(int k, int reached)
        {
            long v = Interlocked.Add(ref team->arrivals, (1L << 32) | (uint)reached);
            if ((int)(v >> 32) == memberCount)
            {
                team->total = (int)(uint)v;
                Volatile.Write(ref team->arrivals, 0);
                Volatile.Write(ref team->epoch, k);
                return (int)(uint)v;
            }

            int spins = 0;
            while (Volatile.Read(ref team->epoch) < k)
            {
                // The others are microseconds away; yield only if one of them has lost its processor.
                if (++spins < 20_000)
                {
                    Thread.SpinWait(4);
                }
                else
                {
                    Thread.Yield();
                }
            }

            return Volatile.Read(ref team->total);
        }

        // Takes chunks of one list's ring until none is left.
        private readonly void Spread(in SqueezerJob pass, in SqueezerJob.PassFrame frame, int* ring, int size, int* cursor, ref RingFrontier frontier)
        {
            if (size <= 0)
            {
                return;
            }

            while (Volatile.Read(ref *cursor) < size)
            {
                int first = Interlocked.Add(ref *cursor, RingChunk) - RingChunk;
                if (first >= size)
                {
                    return;
                }

                int stop = Math.Min(size, first + RingChunk);
                for (int i = first; i < stop; i++)
                {
                    if (Sse.IsSupported)
                    {
                        Prefetch(pass.vertexData, ring, i, stop);
                    }

                    pass.Execute(ring[i], in frame, ref frontier);
                }
            }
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
