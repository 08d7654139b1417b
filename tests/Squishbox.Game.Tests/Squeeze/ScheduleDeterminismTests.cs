/*
 * Builds a random mesh and a random touch scenario from one seed, then replays the scenario on
 * several SqueezeRig configurations in step with a ReferenceSqueeze. After each frame the
 * positions and ring levels of every rig are compared with the reference, and at the end the error
 * lists. All random draws happen while the mesh and scenario are built, so the replayed actions
 * are the same for each rig.
 */
using FsCheck.Xunit;
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Squeeze;

/// <summary>
/// Every way of running the passes gives the same positions bit for bit as the plain one-thread reference: one
/// thread or many (all of them, a few, or as many as the adaptive plan chooses frame by frame), every index per pass
/// or only the current ring, for random meshes, settings and touch sequences.
/// </summary>
public sealed class ScheduleDeterminismTests
{
    /// <summary>
    /// The seed is the only source of randomness, so a failing one rebuilds the same mesh and
    /// scenario.
    /// </summary>
    [Property(MaxTest = 40)]
    public void AllSchedulesAndThreadCountsMatchThePlainReference(int seed)
    {
        var random = new Random(seed);
        VertexCache[] cache = RandomMesh(random);
        Scenario scenario = RandomScenario(random);

        using var single = new JobWorkerPool(0);
        using var many = new JobWorkerPool(4, spinMicroseconds: 20);
        // Rig 0 has to stay first: the frame loop advances the reference on its turn, and the
        // others are compared with that state.
        SqueezeRig[] rigs =
        [
            new(cache, pool: single, schedule: SqueezeSchedule.EveryIndex),
            new(cache, pool: many, schedule: SqueezeSchedule.EveryIndex),
            new(cache, pool: single, schedule: SqueezeSchedule.Ring),
            new(cache, pool: many, schedule: SqueezeSchedule.Ring),
            new(cache, pool: many, schedule: SqueezeSchedule.Ring, threads: StepThreads.Fixed(many.ParticipantCount, 2)),
            new(cache, pool: many, schedule: SqueezeSchedule.Ring, threads: new StepThreads(many.ParticipantCount)),
        ];
        try
        {
            foreach (SqueezeRig rig in rigs)
            {
                scenario.Configure(rig);
            }

            var reference = new ReferenceSqueeze(cache);
            for (int frame = 0; frame < scenario.Frames.Count; frame++)
            {
                for (int r = 0; r < rigs.Length; r++)
                {
                    scenario.Frames[frame](rigs[r]);
                    int passes = rigs[r].Frame();
                    if (r == 0)
                    {
                        // Advances the reference once per frame, with the job of rig 0 after its
                        // touch actions. The pass count is compared for this rig alone.
                        Assert.Equal(reference.Frame(rigs[r].Job), passes);
                    }

                    AssertSameRecords(reference, rigs[r], frame, r);
                }
            }

            Assert.All(rigs, r => Assert.Equal(reference.Errors, r.Errors));
        }
        finally
        {
            // The rigs are released here, before the pools they run on, which go at the end of the
            // method.
            foreach (SqueezeRig rig in rigs)
            {
                rig.Dispose();
            }
        }
    }

    private static void AssertSameRecords(ReferenceSqueeze expected, SqueezeRig actual, int frame, int rig)
    {
        Span<VertexData> b = actual.Vertices;
        for (int i = 0; i < b.Length; i++)
        {
            if (!SameBits(expected.Current[i], b[i].current) || expected.Level[i] != b[i].loopIndex)
            {
                Assert.Fail($"frame {frame}, configuration {rig}, vertex {i}: {expected.Current[i]}/{expected.Level[i]} vs {b[i].current}/{b[i].loopIndex}");
            }
        }
    }

    /// <summary>
    /// Comparing bits tells 0 from −0 and lets identical NaNs match, which == would not.
    /// </summary>
    private static bool SameBits(Vec3 a, Vec3 b)
        => BitConverter.SingleToInt32Bits(a.x) == BitConverter.SingleToInt32Bits(b.x)
        && BitConverter.SingleToInt32Bits(a.y) == BitConverter.SingleToInt32Bits(b.y)
        && BitConverter.SingleToInt32Bits(a.z) == BitConverter.SingleToInt32Bits(b.z);

    // A jittered grid with some diagonals, some one-sided links, a few long links and shuffled lists.
    private static VertexCache[] RandomMesh(Random random)
    {
        // Gives from 2 to 4071 vertices, including single-row meshes.
        int w = random.Next(2, 70);
        int h = random.Next(1, 60);
        float spacing = 0.02f + random.NextSingle() * 0.08f;
        var cache = new VertexCache[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var nb = new List<int>();
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        bool diagonal = dx != 0 && dy != 0;
                        // Each end of a link rolls for itself, so a link can survive on one side
                        // and be missing on the other. Diagonals are dropped 70% of the time, and
                        // whatever remains another 5%.
                        if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= w || ny >= h || (diagonal && random.NextDouble() < 0.7) || random.NextDouble() < 0.05)
                        {
                            continue;
                        }

                        nb.Add(ny * w + nx);
                    }
                }

                if (random.NextDouble() < 0.01)
                {
                    // The target can be the vertex itself or one already in the list, so
                    // self-links and repeats occur as well.
                    nb.Add(random.Next(w * h));
                }

                if (random.NextDouble() < 0.3)
                {
                    // Shuffles the list's own storage through the span. The order matters because
                    // neighbour pulls are summed in it, and float sums depend on order.
                    random.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(nb));
                }

                var p = new Vec3(
                    (x - w / 2f + (random.NextSingle() - 0.5f) * 0.5f) * spacing,
                    (y - h / 2f + (random.NextSingle() - 0.5f) * 0.5f) * spacing,
                    (random.NextSingle() - 0.5f) * 0.05f);
                cache[y * w + x] = CacheFixtures.Entry(p, y * w + x, null, nb.ToArray());
            }
        }

        return cache;
    }

    private sealed record Scenario(Action<SqueezeRig> Configure, List<Action<SqueezeRig>> Frames);

    private static Scenario RandomScenario(Random random)
    {
        // Drawn here and not inside Configure, which runs once per rig and would otherwise give
        // each one different settings.
        float weight = random.NextSingle();
        float toVertex = random.NextSingle() * 0.5f;
        float returnSpeed = random.NextSingle() * 0.1f;
        var direction = new Vec3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 1f).normalized;
        void Configure(SqueezeRig rig)
        {
            rig.Job.toVertexCurrentInitWeight = weight;
            rig.Job.toVertexSpeed = toVertex;
            rig.Job.returnSpeed = returnSpeed;
            PressureSpace.Apply(ref rig.Job, direction);
        }

        var frames = new List<Action<SqueezeRig>>();
        // Tracks which touches are down while the scenario is built, so that a start goes to a
        // free slot and a move or stop to an active one.
        var active = new bool[4];
        int count = random.Next(1, 12);
        for (int f = 0; f < count; f++)
        {
            var calls = new List<Action<SqueezeRig>>();
            for (int id = 0; id < 4; id++)
            {
                // The actions run after the loop has ended, when id would be 4 for all of them, so
                // each captures its own copy.
                int slot = id;
                // A free slot starts below 0.4. An active one moves below 0.7, stops from there to
                // 0.8 and otherwise holds still: 0.75 stops it, 0.9 leaves it.
                double roll = random.NextDouble();
                var point = new Vec3((random.NextSingle() - 0.5f) * 2f, (random.NextSingle() - 0.5f) * 2f, (random.NextSingle() - 0.8f) * 0.4f);
                if (!active[id] && roll < 0.4)
                {
                    active[id] = true;
                    calls.Add(rig => rig.Start(slot, point));
                }
                else if (active[id] && roll < 0.7)
                {
                    var step = new Vec3((random.NextSingle() - 0.5f) * 0.1f, (random.NextSingle() - 0.5f) * 0.1f, 0);
                    // The step is fixed, but the starting point is read from the rig's own slot at
                    // replay, so moves add up.
                    calls.Add(rig => rig.Move(slot, rig.Slot(slot).localCurrentPosition + step));
                }
                else if (active[id] && roll < 0.8)
                {
                    active[id] = false;
                    calls.Add(rig => rig.Stop(slot));
                }
            }

            // A frame may hold no actions; it still runs, which covers held touches and the return
            // to rest.
            frames.Add(rig => calls.ForEach(c => c(rig)));
        }

        return new Scenario(Configure, frames);
    }
}
