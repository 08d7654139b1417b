/*
 * Exercises a pool that shares an index range between the calling thread and its workers, and team
 * runs that call a job once per participant. The small job structs at the end record what happened
 * in native memory, which the test reads after the run. Buffers are freed in a finally block
 * before the pool itself is disposed, so the tests rely on a run returning only when no worker is
 * still inside the job. Several tests use one pool for many runs, or again after an exception, to
 * catch leftovers from an earlier pass.
 */
using System.Runtime.InteropServices;
using Squishbox.Game.Squeeze;

namespace Squishbox.Game.Tests.Squeeze;

public sealed unsafe class JobWorkerPoolTests
{
    /// <summary>
    /// The counts sit just below, at and just above a block of 64, and 129 is two blocks plus one.
    /// With 0 workers the caller has to do everything itself.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1000)]
    [InlineData(3, 1)]
    [InlineData(3, 63)]
    [InlineData(3, 64)]
    [InlineData(3, 65)]
    [InlineData(3, 129)]
    [InlineData(7, 10_000)]
    public void EveryIndexRunsExactlyOnceInEveryPass(int workers, int count)
    {
        using var pool = new JobWorkerPool(workers, spinMicroseconds: 20);
        // At least one element is allocated, so a count of 0 also has a real buffer. It has to be
        // zeroed because the job only adds to it.
        int* hits = (int*)NativeMemory.AllocZeroed((nuint)Math.Max(1, count), sizeof(int));
        try
        {
            // Many passes in quick succession: a worker that came late from one pass and took work
            // from the next would upset the counts.
            const int passes = 300;
            for (int p = 0; p < passes; p++)
            {
                pool.Run(new CountJob { hits = hits }, count);
            }

            for (int i = 0; i < count; i++)
            {
                Assert.Equal(passes, hits[i]);
            }
        }
        finally
        {
            NativeMemory.Free(hits);
        }
    }

    [Fact]
    public void RangesAreWholeWorkItemsOfConsecutiveIndices()
    {
        using var pool = new JobWorkerPool(4);
        // 2,565 indices, 40 blocks of 64 and a tail of 5, so the last range must be allowed to end
        // off a block boundary.
        const int count = 64 * 40 + 5;
        int* bad = (int*)NativeMemory.AllocZeroed(1, sizeof(int));
        try
        {
            pool.Run(new RangeCheckJob { count = count, bad = bad }, count);
            Assert.Equal(0, *bad);
        }
        finally
        {
            NativeMemory.Free(bad);
        }
    }

    [Fact]
    public void PassesAfterWorkersParkedStillFinish()
    {
        // With no spinning, idle workers soon go to sleep instead of catching the next pass while
        // still awake.
        using var pool = new JobWorkerPool(4, spinMicroseconds: 0);
        int* hits = (int*)NativeMemory.AllocZeroed(5000, sizeof(int));
        try
        {
            for (int p = 0; p < 20; p++)
            {
                // Give the workers time to block, so each pass has to wake them (or finish without them).
                Thread.Sleep(2);
                pool.Run(new CountJob { hits = hits }, 5000);
            }

            for (int i = 0; i < 5000; i++)
            {
                Assert.Equal(20, hits[i]);
            }
        }
        finally
        {
            NativeMemory.Free(hits);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void AnExceptionInTheJobIsRethrownAfterThePassAndThePoolGoesOn(int workers)
    {
        using var pool = new JobWorkerPool(workers);
        var e = Assert.Throws<InvalidOperationException>(() => pool.Run(new ThrowingJob { at = 700 }, 2000));
        // The exception thrown inside the job arrives with its own type and message, whether a
        // worker or the caller ran that range.
        Assert.Equal("index 700", e.Message);

        // The same pool must now complete a full pass, so the failed one may leave neither pending
        // work nor a stored exception behind.
        int* hits = (int*)NativeMemory.AllocZeroed(2000, sizeof(int));
        try
        {
            pool.Run(new CountJob { hits = hits }, 2000);
            Assert.Equal(2000, new Span<int>(hits, 2000).ToArray().Sum());
        }
        finally
        {
            NativeMemory.Free(hits);
        }
    }

    [Fact]
    public void ADisposedPoolRefusesWork()
    {
        var pool = new JobWorkerPool(2);
        pool.Dispose();
        // A second Dispose must do no harm.
        pool.Dispose();
        // The job's pointer is null here, so the pool has to refuse before it runs any index.
        Assert.Throws<ObjectDisposedException>(() => pool.Run(new CountJob(), 10));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void ARunUsesTheCallerAndTheFirstWorkersUpToTheThreadsAskedFor(int threads)
    {
        // Three workers and the caller make four participants, hence four slots. Slot 0 belongs to
        // the caller, and the thread count includes it: 2 means the caller and worker 1.
        using var pool = new JobWorkerPool(3, spinMicroseconds: 0);
        int* seen = (int*)NativeMemory.AllocZeroed(4, sizeof(int));
        try
        {
            for (int round = 0; round < 50; round++)
            {
                pool.Run(new WhoJob { seen = seen }, 64 * 64, threads);
            }

            // Only the caller is sure to get work. An admitted worker may wake after the ranges
            // are gone, so nothing is asserted about its slot; slots from threads upwards must
            // stay 0.
            Assert.True(seen[0] > 0, "the caller always works");
            for (int p = threads; p < 4; p++)
            {
                Assert.Equal(0, seen[p]);
            }
        }
        finally
        {
            NativeMemory.Free(seen);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void ATeamRunGetsTheWorkersItAsksForAndNoOthers(int threads)
    {
        using var pool = new JobWorkerPool(3, spinMicroseconds: 0);
        int* runs = (int*)NativeMemory.AllocZeroed(4, sizeof(int));
        try
        {
            // Parked workers first, so the run has to wake them.
            Thread.Sleep(5);
            // The caller's part waits until the expected number has signed in, so the run cannot
            // finish early without its workers. That is what makes exact counts possible below,
            // unlike in a range run.
            pool.RunTeam(new RollCallJob { runs = runs, expected = threads }, threads);

            for (int p = 0; p < 4; p++)
            {
                Assert.Equal(p < threads ? 1 : 0, runs[p]);
            }
        }
        finally
        {
            NativeMemory.Free(runs);
        }
    }

    [Fact]
    public void ATeamRunReturnsOnlyOnceTheMembersThatJoinedHaveLeftAndLateOnesNeverJoin()
    {
        using var pool = new JobWorkerPool(3, spinMicroseconds: 0);
        int* state = (int*)NativeMemory.AllocZeroed(3, sizeof(int));
        int* hits = (int*)NativeMemory.AllocZeroed(640, sizeof(int));
        try
        {
            for (int round = 1; round <= 200; round++)
            {
                // The caller's part ends at once; members may come late or not at all, must only ever see the round
                // they were asked to, and are out of it when the run returns.
                state[0] = round;
                // The round is handed over twice, in the job and in state[0]. A member that starts
                // an old job after the next round has begun sees two different numbers.
                pool.RunTeam(new RoundJob { state = state, round = round }, 4);
                // Read straight after the return: a member still inside would show as 1 or more.
                Assert.Equal(0, Volatile.Read(ref state[2]));
                // A range run between team runs, so a member left over from the team would meet
                // different work on the same pool. After 200 rounds each index must have been hit
                // 200 times.
                pool.Run(new CountJob { hits = hits }, 640);
            }

            Assert.Equal(0, state[1]);
            Assert.All(new Span<int>(hits, 640).ToArray(), h => Assert.Equal(200, h));
        }
        finally
        {
            NativeMemory.Free(state);
            NativeMemory.Free(hits);
        }
    }

    [Fact]
    public void AnExceptionInATeamMemberIsRethrownByTheRunAndThePoolGoesOn()
    {
        using var pool = new JobWorkerPool(3);
        int* runs = (int*)NativeMemory.AllocZeroed(4, sizeof(int));
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => pool.RunTeam(new ThrowingTeamJob { joined = runs }, 4));
            // All three members throw but one exception reaches the caller, and which one is a
            // matter of timing, so only the start of the message is fixed.
            Assert.StartsWith("member ", e.Message);

            // The throwing job counted its members in runs[0]. Without clearing, that 3 would add
            // to the roll call, let the caller stop waiting too soon and spoil the expected ones.
            new Span<int>(runs, 4).Clear();
            pool.RunTeam(new RollCallJob { runs = runs, expected = 4 }, 4);
            Assert.Equal([1, 1, 1, 1], new Span<int>(runs, 4).ToArray());
        }
        finally
        {
            NativeMemory.Free(runs);
        }
    }

    [Fact]
    public void ThreadTimeCountsAtLeastTheCallersTimeInEveryRun()
    {
        using var pool = new JobWorkerPool(2);
        int* hits = (int*)NativeMemory.AllocZeroed(64 * 64, sizeof(int));
        try
        {
            long before = pool.ThreadTicks;
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            pool.Run(new CountJob { hits = hits }, 64 * 64, 3);
            pool.RunTeam(new RollCallJob { runs = hits, expected = 1 }, 1);
            long wall = System.Diagnostics.Stopwatch.GetTimestamp() - started;
            long counted = pool.ThreadTicks - before;
            // Three participants can each be busy for at most the elapsed time, so 3 × wall is the
            // upper bound; the lower bound of 1 shows that time was counted at all. Both values
            // are compared as Stopwatch ticks.
            Assert.InRange(counted, 1, 3 * wall);
        }
        finally
        {
            NativeMemory.Free(hits);
        }
    }

    // Every member signs in; the caller's part waits for the expected number (a team job may wait for its members).
    private struct RollCallJob : ITeamJob
    {
        public int* runs;
        public int expected;

        /// <summary>
        /// Expects runs to have four slots, since the caller adds up all four whatever the team
        /// size.
        /// </summary>
        public readonly void RunAsMember(int participant)
        {
            Interlocked.Increment(ref runs[participant]);
            if (participant != 0)
            {
                return;
            }

            var spin = default(SpinWait);
            int seen;
            do
            {
                // The sum starts afresh in each turn because all slots are read again; carrying it
                // over would count members twice.
                seen = 0;
                for (int p = 0; p < 4; p++)
                {
                    seen += Volatile.Read(ref runs[p]);
                }

                // A threshold of -1 turns off the sleeps of a millisecond or more that SpinWait
                // would otherwise fall into, while it still yields to the workers being waited
                // for.
                spin.SpinOnce(sleep1Threshold: -1);
            }
            while (seen < expected);
        }
    }

    // state[0] is the current round; a member running a round that is over counts a fault in state[1]; state[2]
    // counts the members inside (each stays a moment, so a run that returned too early would see one).
    private struct RoundJob : ITeamJob
    {
        public int* state;
        public int round;

        public readonly void RunAsMember(int participant)
        {
            // The caller leaves at once, so the run itself must wait for members inside and shut
            // out those that have not joined.
            if (participant == 0)
            {
                return;
            }

            // Raised first and lowered last, so the count covers the whole stay, including the
            // check of the round.
            Interlocked.Increment(ref state[2]);
            if (Volatile.Read(ref state[0]) != round)
            {
                Interlocked.Increment(ref state[1]);
            }

            Thread.SpinWait(200);
            Interlocked.Decrement(ref state[2]);
        }
    }

    // The members throw once they have joined; the caller waits for all three to be in.
    private struct ThrowingTeamJob : ITeamJob
    {
        public int* joined;

        public readonly void RunAsMember(int participant)
        {
            if (participant != 0)
            {
                // Signs in before throwing; the other way round the caller would wait for ever.
                Interlocked.Increment(ref *joined);
                throw new InvalidOperationException($"member {participant}");
            }

            var spin = default(SpinWait);
            // Waits for exactly the three members of a team of four; with a smaller team this loop
            // would not end.
            while (Volatile.Read(ref *joined) < 3)
            {
                spin.SpinOnce(sleep1Threshold: -1);
            }
        }
    }

    // Counts the participants that ran any of the range.
    private struct WhoJob : IRangeJob
    {
        public int* seen;

        /// <summary>
        /// Adds one per range, not per index, under the number of the participant running on this
        /// thread.
        /// </summary>
        public readonly void ExecuteRange(int start, int end) => Interlocked.Increment(ref seen[JobWorkerPool.CurrentParticipant]);
    }

    private struct CountJob : IRangeJob
    {
        public int* hits;

        public readonly void ExecuteRange(int start, int end)
        {
            for (int i = start; i < end; i++)
            {
                // Interlocked, so that an index run by two threads at once counts as two instead
                // of losing one of the additions.
                Interlocked.Increment(ref hits[i]);
            }
        }
    }

    private struct RangeCheckJob : IRangeJob
    {
        public int count;
        public int* bad;

        public readonly void ExecuteRange(int start, int end)
        {
            // A range must start on an item boundary, end on one or at the total count, and not be
            // empty. It may span several items. With items of 64, the tail from 2,560 to 2,565
            // passes because its end equals count.
            if (start % JobWorkerPool.ItemSize != 0 || (end % JobWorkerPool.ItemSize != 0 && end != count) || end <= start)
            {
                Interlocked.Increment(ref *bad);
            }
        }
    }

    private struct ThrowingJob : IRangeJob
    {
        public int at;

        public readonly void ExecuteRange(int start, int end)
        {
            // Ranges are half-open, so just the one that holds the index throws and the others
            // finish normally.
            if (at >= start && at < end)
            {
                throw new InvalidOperationException($"index {at}");
            }
        }
    }
}
