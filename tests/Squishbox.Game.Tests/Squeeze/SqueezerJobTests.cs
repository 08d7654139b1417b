using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Squeeze;

/// <summary>The job's steps on single records, in an identity pressure space (pressing along +z).</summary>
public sealed unsafe class SqueezerJobTests
{
    private byte flag;

    private SqueezerJob Job()
    {
        fixed (byte* f = &flag)
        {
            // The flag field lives as long as this test object; the job is used only within one test.
            SqueezerJob job = SqueezeRig.DefaultJob(null, f, 0.02f);
            job.radiusSqr = 0.0625f;    // pressing radius 0.25
            job.moveRadiusSqr = 0.25f;  // drag radius 0.5
            job.pressureSpeed = 1f;
            PressureSpace.Apply(ref job, Vec3.forward);
            return job;
        }
    }

    private static Touch TouchAt(Vec3 p, Vec3 delta = default, float mult = 1f) => new()
    {
        isActive = true,
        localCurrentPosition = p,
        pressureCurrentPosition = p,
        pressureDelta = delta,
        pressureMult = mult,
    };

    private static VertexData At(Vec3 p) => new() { init = p, current = p };

    [Theory]
    [InlineData(0.5f, 0f)]       // exactly at the drag radius: f = 0, no drag
    [InlineData(0.6f, 0f)]       // outside: untouched
    [InlineData(0.25f, 0.0375f)] // inside: delta × mult × 0.5 × (1 − 0.0625 / 0.25)
    [InlineData(0f, 0.05f)]
    public void DragFallsToZeroAtTheDragRadius(float across, float expectedDrag)
    {
        SqueezerJob job = Job();
        VertexData v = At(new Vec3(across, 0, 5)); // far behind the touch point: never pressed
        float sum = 0;
        int count = 0;
        job.UpdateTouchPressure(TouchAt(Vec3.zero, new Vec3(0, 0.1f, 0)), ref v, ref sum, ref count);
        Assert.Equal(expectedDrag, v.current.y, 6);
        Assert.Equal(0, count);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0.4f, true)]         // under the finger centre: pushed to depth 0.4
    [InlineData(0.25f, 0f, -0.5f, -0.1f, true)]  // exactly at the pressing radius, deep −0.1: still pressed
    [InlineData(0.25f, 0f, 0f, 0f, false)]       // at the rim but behind −0.1: not pressed
    [InlineData(0f, 0f, 0.4f, 0.4f, true)]       // z equals deep: pressed, adds 0
    [InlineData(0f, 0f, 0.41f, 0.41f, false)]    // deeper than deep: not pressed
    [InlineData(0.3f, 0f, -1f, -1f, false)]      // inside the drag radius, outside the pressing radius
    [InlineData(0f, 0.25f, -0.5f, -0.1f, true)]  // across distance ignores depth and uses x and y alike
    public void PressPushesTowardsTheTargetDepthWithinThePressingRadius(float x, float y, float z, float expectedZ, bool pressed)
    {
        SqueezerJob job = Job();
        VertexData v = At(new Vec3(x, y, z));
        job.touch0 = TouchAt(Vec3.zero);
        flag = 0;
        job.UpdatePressure(ref v);
        Assert.Equal(expectedZ, v.current.z, 6);
        Assert.Equal(pressed ? 1 : 0, v.loopIndex);
        Assert.Equal(pressed ? 1 : 0, flag);
    }

    [Fact]
    public void ASlotWithNoStrengthNeitherDragsNorPresses()
    {
        SqueezerJob job = Job();
        VertexData v = At(Vec3.zero);
        job.touch2 = TouchAt(Vec3.zero, new Vec3(0.1f, 0.1f, 0), mult: 0f);
        job.UpdatePressure(ref v);
        Assert.True(v.current.Equals(Vec3.zero));
        Assert.Equal(0, v.loopIndex);
    }

    [Fact]
    public void TwoPressesOfOneVertexAreAveraged()
    {
        SqueezerJob job = Job();
        job.pressureSpeed = 0.5f;
        VertexData v = At(new Vec3(0, 0, 0.0f));
        job.touch1 = TouchAt(Vec3.zero);                  // deep 0.4 − z 0 → 0.4 × 0.5 = 0.2
        job.touch3 = TouchAt(new Vec3(0, 0, -0.2f));      // deep 0.4 − z 0.2 → 0.2 × 0.5 = 0.1
        job.UpdatePressure(ref v);
        Assert.Equal(0.15f, v.current.z, 6);
        Assert.Equal(1, v.loopIndex);
    }

    [Fact]
    public void InactiveSlotsAreIgnoredAndTheLevelIsRebuilt()
    {
        SqueezerJob job = Job();
        VertexData v = At(Vec3.zero);
        v.loopIndex = 9;
        job.touch0 = TouchAt(Vec3.zero);
        job.touch0.isActive = false;
        job.UpdatePressure(ref v);
        Assert.Equal(0, v.loopIndex);
        Assert.True(v.current.Equals(Vec3.zero));
    }

    [Theory]
    [InlineData(0.5f, 0f, 0.4f, 0f)]   // too far: brought back to the limit along its direction
    [InlineData(0.3f, 0f, 0.3f, 0f)]   // within: left alone
    [InlineData(0f, -0.9f, 0f, -0.4f)]
    public void DisplacementIsClampedToTheMaximumDistance(float dx, float dy, float ex, float ey)
    {
        SqueezerJob job = Job();
        var v = new VertexData { init = new Vec3(1, 1, 1), current = new Vec3(1 + dx, 1 + dy, 1) };
        job.UpdateMaxDistance(ref v);
        Assert.Equal(1 + ex, v.current.x, 6);
        Assert.Equal(1 + ey, v.current.y, 6);
    }

    [Fact]
    public void ADisplacementOfExactlyTheMaximumIsRescaledToTheSameLength()
    {
        SqueezerJob job = Job();
        job.maxMoveDistance = 0.5f;
        job.maxMoveDistanceSqr = 0.25f;
        var v = new VertexData { init = Vec3.zero, current = new Vec3(0.3f, 0.4f, 0) }; // 0.09 + 0.16 = 0.25 exactly
        job.UpdateMaxDistance(ref v);
        Assert.Equal(0.5f, v.current.magnitude, 6);
        Assert.Equal(0.6f, v.current.x / 0.5f, 5);
    }

    [Theory]
    [InlineData(1f, 0.9f)]   // offset only: (2 − 1) × 0.9
    [InlineData(0f, 2.7f)]   // stretch only: (4 − 1) × 0.9, a difference of squared lengths
    [InlineData(0.5f, 1.8f)] // (0.5 × 1 + 0.5 × 3) × 0.9
    public void PullTowardsTheInnerRingMixesOffsetAndStretch(float weight, float expectedX)
    {
        using var rig = Ring(weight, neighbourAt: new Vec3(2, 0, 0), restOffset: new Vec3(1, 0, 0));
        VertexData v = rig.Vertices[0];
        rig.Job.UpdateToVertex(ref v);
        Assert.Equal(expectedX, v.current.x, 5);
    }

    [Fact]
    public void ACoincidentNeighbourGivesNoStretchButStillItsOffset()
    {
        using var rig = Ring(0.5f, neighbourAt: Vec3.zero, restOffset: new Vec3(1, 0, 0));
        VertexData v = rig.Vertices[0];
        rig.Job.UpdateToVertex(ref v);
        Assert.Equal(-0.45f, v.current.x, 6); // offset (0 − 1) × 0.5 × 0.9, stretch 0
    }

    [Fact]
    public void OnlyInnerNeighboursPullAndUnreachedOnesAreMarkedForTheNextPass()
    {
        // Vertex 0 at level 2, joined to 1 (level 1, inner), 2 (level 0) and 3 (level 2).
        VertexCache[] cache =
        [
            CacheFixtures.Entry(Vec3.zero, 0, null, [1, 2, 3]),
            CacheFixtures.Entry(new Vec3(1, 0, 0), 1),
            CacheFixtures.Entry(new Vec3(0, 1, 0), 2),
            CacheFixtures.Entry(new Vec3(0, 0, 1), 3),
        ];
        using var rig = new SqueezeRig(cache);
        rig.Job.toVertexSpeed = 1f;
        rig.Vertices[1].current = new Vec3(2, 0, 0);
        rig.Vertices[0].loopIndex = 2;
        rig.Vertices[1].loopIndex = 1;
        rig.Vertices[3].loopIndex = 2;
        rig.Vertices[3].current = new Vec3(0, 0, 9);
        rig.Job.loopIndex = 2;
        *rig.Runner.UpdatePtr = 0;

        VertexData v = rig.Vertices[0];
        rig.Job.UpdateToVertex(ref v);

        Assert.Equal(0.9f, v.current.x, 6);   // only vertex 1 counts: ((2 − 1) − 0) × 0.9
        Assert.Equal(0f, v.current.z, 6);
        Assert.Equal(3, rig.Vertices[2].loopIndex);
        Assert.Equal(2, rig.Vertices[3].loopIndex);
        Assert.Equal(1, *rig.Runner.UpdatePtr);
    }

    [Fact]
    public void AVertexWithNoInnerNeighbourDoesNotMoveTowardsItsNeighboursButRelaxes()
    {
        VertexCache[] cache = [CacheFixtures.Entry(Vec3.zero, 0, null, [1]), CacheFixtures.Entry(new Vec3(1, 0, 0), 1, null, [0])];
        using var rig = new SqueezeRig(cache);
        rig.Start(0, new Vec3(5, 5, 0)); // active but far away
        rig.Vertices[0].current = new Vec3(0, 0, 1);
        rig.Vertices[0].loopIndex = 1;
        rig.Vertices[1].loopIndex = 1;
        rig.Job.loopIndex = 1;
        rig.Job.returnSpeed = 0.25f;
        rig.Job.Execute(0);
        Assert.Equal(0.75f, rig.Vertices[0].current.z, 6);
    }

    [Theory]
    [InlineData(-0.5f, 1f)]  // a negative speed never relaxes
    [InlineData(0.25f, 0.75f)]
    [InlineData(1f, 0f)]     // a scaled speed of 1 or more snaps to rest
    [InlineData(3f, 0f)]
    public void RelaxationSpeedIsClamped(float returnSpeed, float expectedZ)
    {
        SqueezerJob job = Job();
        job.returnSpeed = returnSpeed;
        var v = new VertexData { init = Vec3.zero, current = new Vec3(0, 0, 1) };
        job.UpdateToInit(ref v);
        Assert.Equal(expectedZ, v.current.z, 6);
    }

    // Vertex 0 at the origin on ring 2, joined to vertex 1 on ring 1.
    private static SqueezeRig Ring(float weight, Vec3 neighbourAt, Vec3 restOffset)
    {
        VertexCache[] cache = [CacheFixtures.Entry(Vec3.zero, 0, null, [1]), CacheFixtures.Entry(restOffset, 1)];
        var rig = new SqueezeRig(cache);
        rig.Job.toVertexSpeed = 1f;
        rig.Job.toVertexCurrentInitWeight = weight;
        rig.Job.loopIndex = 2;
        rig.Vertices[0].loopIndex = 2;
        rig.Vertices[1].loopIndex = 1;
        rig.Vertices[1].current = neighbourAt;
        return rig;
    }
}
