/*
 * Runs whole frames of SqueezePassRunner through SqueezeRig and checks how many passes a frame
 * takes, which vertices it moves and when it stops. A test builds a grid or chain, sets up
 * displacements and a finger, calls Frame, then reads the vertices, the job's loopIndex and the
 * collected errors. Passes count from 0, so a frame whose last pass is n returns n + 1. Tests fed
 * by Configurations must give the same results under both schedules, with and without extra
 * workers.
 */
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Squeeze;

public sealed class SqueezePassRunnerTests
{
    public static TheoryData<SqueezeSchedule, int> Configurations => new()
    {
        { SqueezeSchedule.EveryIndex, 0 },
        { SqueezeSchedule.EveryIndex, 3 },
        { SqueezeSchedule.Ring, 0 },
        { SqueezeSchedule.Ring, 3 },
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void AFrameWithNoFingerRunsOnePassThatRelaxesEveryVertex(SqueezeSchedule schedule, int workers)
    {
        using var rig = new SqueezeRig(CacheFixtures.Grid(30, 30, 0.05f), workers: workers, schedule: schedule);
        foreach (ref VertexData v in rig.Vertices)
        {
            // The shift of 1 is beyond maxMoveDistance (0.4), so the 0.98 expected below also
            // shows that a frame without a finger relaxes but does not clamp.
            v.current = v.init + new Vec3(0, 0, 1);
        }

        Assert.Equal(1, rig.Frame());
        foreach (VertexData v in rig.Vertices)
        {
            // returnSpeed is 1 × dt = 0.02, so one pass takes 2 % off the displacement; a second
            // pass would leave about 0.96.
            Assert.Equal(1f - 0.02f, v.current.z - v.init.z, 6);
        }

        Assert.Empty(rig.Errors);
    }

    [Theory]
    [MemberData(nameof(Configurations))]
    public void AFrameTellsWhetherItMovedAnything(SqueezeSchedule schedule, int workers)
    {
        using var rig = new SqueezeRig(CacheFixtures.Grid(30, 30, 0.05f), workers: workers, schedule: schedule);

        // At rest with no finger nothing moves; one displaced vertex (its neighbours untouched) moves back.
        rig.Frame();
        Assert.False(rig.Runner.LastFrameMoved);
        rig.Vertices[700].current = rig.Vertices[700].init + new Vec3(0, 0, 0.5f);
        rig.Frame();
        Assert.True(rig.Runner.LastFrameMoved);

        // A finger down always counts as moving.
        rig.Vertices[700].current = rig.Vertices[700].init;
        // The vertex was put back by hand because one frame returns only 2 % of the way; left
        // alone it would still be moving here.
        rig.Frame();
        Assert.False(rig.Runner.LastFrameMoved);
        rig.Start(0, new Vec3(0, 0, -0.1f));
        rig.Frame();
        Assert.True(rig.Runner.LastFrameMoved);
    }

    [Theory]
    [MemberData(nameof(Configurations))]
    public void ADentSpreadsOneRingPerPassUntilNoVertexIsNew(SqueezeSchedule schedule, int workers)
    {
        // Only vertex 0 lies under the finger; vertex i is reached in pass i and gets level i + 1.
        using var rig = new SqueezeRig(CacheFixtures.Chain(10, 0.5f), workers: workers, schedule: schedule);
        rig.Start(0, new Vec3(0, 0, -0.1f));

        // Passes 0 to 9 each reach one new vertex; pass 10 runs vertex 9, finds nobody new and
        // ends the frame. That makes 11 passes with a last loopIndex of 10.
        Assert.Equal(11, rig.Frame());
        Assert.Equal(10, rig.Job.loopIndex);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(i + 1, rig.Vertices[i].loopIndex);
        }

        Assert.True(rig.Vertices[0].current.z > 0.0f, "the pressed vertex is pushed into the toy");
        Assert.True(rig.Vertices[1].current.z > 0.0f, "its neighbour follows it");
        Assert.Empty(rig.Errors);
    }

    [Theory]
    [MemberData(nameof(Configurations))]
    public void AFrameStopsAtPass56WithOneError(SqueezeSchedule schedule, int workers)
    {
        using var rig = new SqueezeRig(CacheFixtures.Chain(100, 0.5f), workers: workers, schedule: schedule);
        rig.Start(0, new Vec3(0, 0, -0.1f));
        // Both vertices are pushed sideways so that running them shows: at rest, a vertex that was
        // run and one that was skipped could look alike.
        rig.Vertices[55].current = rig.Vertices[55].init + new Vec3(0, 0.1f, 0);
        rig.Vertices[56].current = rig.Vertices[56].init + new Vec3(0, 0.1f, 0);
        Vec3 ring56 = rig.Vertices[55].current;
        Vec3 beyond = rig.Vertices[56].current;

        // The chain of 100 is longer than the passes can cover, so the limit ends the frame:
        // passes 0 to 56 make 57.
        Assert.Equal(57, rig.Frame());

        Assert.Equal(["To vertex updated 56 times. Force interrupt loop"], rig.Errors);
        Assert.Equal(56, rig.Job.loopIndex);
        Assert.Equal(57, rig.Vertices[56].loopIndex);  // reached by pass 56, never run
        Assert.Equal(0, rig.Vertices[57].loopIndex);
        Assert.True(rig.Vertices[56].current.Equals(beyond));
        Assert.False(rig.Vertices[55].current.Equals(ring56), "ring 56 still runs in the last pass");
    }

    [Theory]
    [MemberData(nameof(Configurations))]
    public void APartNotJoinedToAPressedVertexDoesNotMove(SqueezeSchedule schedule, int workers)
    {
        // Two chains, 0–4 and 5–9, far apart; the finger is on the first one.
        VertexCache[] first = CacheFixtures.Chain(5, 0.3f);
        // Neighbour indexes are shifted by 5 along with the entries, otherwise the second chain
        // would link into the first and be dragged with it.
        VertexCache[] second = CacheFixtures.Chain(5, 0.3f).Select(e => CacheFixtures.Entry(
            e.position + new Vec3(0, 10, 0), e.index + 5, null, e.neighboursCacheIndexes.Select(n => n + 5).ToArray())).ToArray();
        using var rig = new SqueezeRig([.. first, .. second], workers: workers, schedule: schedule);
        for (int i = 5; i < 10; i++)
        {
            // These vertices start displaced to show that, while a finger is down, an unreached
            // part does not even relax; with no finger it would.
            rig.Vertices[i].current = rig.Vertices[i].init + new Vec3(0, 0, 0.2f);
        }

        Vec3[] before = rig.Currents();
        rig.Start(0, Vec3.zero);
        rig.Frame();
        rig.Frame();

        Vec3[] after = rig.Currents();
        Assert.Equal(before[5..], after[5..]);
        Assert.NotEqual(before[0], after[0]);
    }

    [Fact]
    public void AStillFingerKeepsApplyingItsLastStep()
    {
        using var rig = new SqueezeRig(CacheFixtures.Grid(11, 11, 0.05f));
        rig.Start(0, Vec3.zero);
        rig.Move(0, new Vec3(0.01f, 0, 0));
        rig.Frame();
        // Index 60 is row 5, column 5 of the 11 × 11 grid (5 × 11 + 5).
        float afterOne = rig.Vertices[60].current.x;
        rig.Frame(); // no update in between
        Assert.True(rig.Vertices[60].current.x > afterOne, "the centre vertex is dragged again");
    }

    [Fact]
    public unsafe void AJobWithAnotherFlagIsRefused()
    {
        using var rig = new SqueezeRig(CacheFixtures.Chain(3, 1f));
        byte other = 0;
        // The job sets the byte behind updatePtr when it marks a vertex for the next pass. The rig
        // points it at the runner's own byte, and a job pointing elsewhere must be rejected.
        rig.Job.updatePtr = &other;
        Assert.Throws<ArgumentException>(() => rig.Frame());
    }
}
