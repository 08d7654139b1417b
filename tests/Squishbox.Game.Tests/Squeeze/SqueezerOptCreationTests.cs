/*
 * Drives a SqueezerOpt inside a toy scene, frame by frame, to check what it sets up, what it
 * refuses and what it frees. SquishyToyRig builds the toy, and its configure callback changes the
 * squeezer's settings first. The squeezer needs a frame to create its job and arrays, so tests run
 * one before they touch, inspect or destroy it. Problems are read back from the rig's log.
 */
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Squeeze;

public sealed class SqueezerOptCreationTests
{
    [Fact]
    public void DerivedSettingsComeFromTheCreationFramesDeltaTime()
    {
        using var rig = new SquishyToyRig();
        // Speeds are multiplied by this frame's time once: pressureSpeed becomes 5 × 0.125 =
        // 0.625. Had the next frame recomputed it, it would be 2.5.
        rig.Frame(0.125f);
        rig.Frame(0.5f); // later frames change nothing

        SqueezerJob job = rig.Squeezer.squeezerJob;
        Assert.Equal(0.2f * 0.2f, job.radiusSqr);
        Assert.Equal(0.2f * 1.5f * (0.2f * 1.5f), job.moveRadiusSqr);
        Assert.Equal(0.4f, job.maxMoveDistance);
        Assert.Equal(0.4f * 0.4f, job.maxMoveDistanceSqr);
        Assert.Equal(5f * 0.125f, job.pressureSpeed);
        Assert.Equal(0.4f, job.maxPressureDeep);
        Assert.Equal(0.5f, job.pressureDeepAttenuation);
        Assert.Equal(1f * 0.125f, job.returnSpeed);
        Assert.Equal(4f * 0.125f, job.toVertexSpeed);
        Assert.Equal(1f, job.toVertexCurrentInitWeight);
        Assert.Equal(0.1f, job.vertexStretchDamping);
        Assert.Equal(0.5f, job.moveSpeedMult);
        Assert.False(job.AnyTouchActive);
        Assert.True(job.pressureDirection.Equals(Vec3.forward));
        Assert.Equal(0.2f, rig.Drawer.size);
    }

    [Fact]
    public void AFrameWithNoFingerRunsOnePassAndStillRewritesTheMeshWithNormals()
    {
        using var rig = new SquishyToyRig(configure: s => s.decalSizeMult = 2f);
        rig.Frames(2);

        Assert.Equal(1, rig.Squeezer.LastPassCount);
        Mesh mesh = rig.Squeezer.Mesh!;
        Assert.NotSame(rig.ToyMesh, mesh); // the object's own instance, not the shared asset
        Assert.True(mesh.IsDynamic);
        // The mesh holds the squeezer's own position array, not a copy.
        Assert.Same(rig.Squeezer.verticesPositions, mesh.vertices);
        Assert.Equal(rig.Cache.Select(e => e.position), mesh.vertices);
        Assert.All(mesh.normals, n => Assert.True(n == Vec3.back, n.ToString()));
        // The pressing radius 0.2 times decalSizeMult 2.
        Assert.Equal(0.4f, rig.Drawer.size);
        Assert.Empty(rig.Log);
    }

    public static TheoryData<string, Action<SqueezerOpt>, string> Refusals => new()
    {
        { "no cache", s => s.verticesCache = [], "error: Need to create cache in editor. Find script in inspector. Right click. Recreate cache" },
        { "bad neighbour", s => s.verticesCache[3].neighboursCacheIndexes = [999], "entry 3: neighbour 999 is outside the cache's 441 entries" },
        { "bad mesh index", s => s.verticesCache[0].index = 441, "entry 0: mesh index 441 is outside the mesh's 441 vertices" },
        { "no camera", s => s.camera = null, "no camera" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ASqueezerThatCannotSimulateReportsItOnceAndDoesNothing(string what, Action<SqueezerOpt> spoil, string message)
    {
        using var rig = new SquishyToyRig(configure: s =>
        {
            // Each entry is copied before it is spoiled, so a changed index or neighbour array
            // stays with this squeezer and does not reach the entries it was given.
            s.verticesCache = s.verticesCache.Select(e => e with { }).ToArray();
            spoil(s);
        });
        rig.Frames(3);
        // A touch on a refused squeezer must be ignored: no sound, no decal coroutine and no
        // second log line.
        rig.Squeezer.StartTouch(0, rig.Surface(0, 0), Vec3.back);
        rig.Frames(2);

        Assert.False(rig.Squeezer.IsReady, what);
        Assert.Single(rig.Log);
        Assert.Contains(message, rig.Log[0], StringComparison.Ordinal);
        Assert.Equal(0, rig.Services.Counters.SoundsStarted);
        Assert.Null(rig.Squeezer.decalCoroutines[0]);
    }

    [Fact]
    public void AFrameThatReachesPass56LogsTheErrorAndStops()
    {
        // With 80 vertices the dent is still spreading at pass 56, so the limit is what ends the
        // frame.
        VertexCache[] chain = CacheFixtures.Chain(80, 0.3f);
        var mesh = new Mesh { name = "chain", vertices = chain.Select(e => e.position).ToArray() };
        using var rig = new SquishyToyRig(cache: chain, mesh: mesh);
        rig.Frame();
        rig.Squeezer.StartTouch(0, rig.Surface(0, 0), Vec3.back);
        rig.Frames(2);

        Assert.Equal(57, rig.Squeezer.LastPassCount);
        // Unlike a refusal, which is logged once, this error comes once for each of the two
        // touched frames.
        Assert.Equal(["error: To vertex updated 56 times. Force interrupt loop", "error: To vertex updated 56 times. Force interrupt loop"], rig.Log);
    }

    [Fact]
    public void DestroyingTheSqueezerFreesItsArrays()
    {
        using var rig = new SquishyToyRig();
        rig.Frame();
        SceneObject.Destroy(rig.Toy);
        // The release is checked after one more frame, not straight after Destroy.
        rig.Frame();
        Assert.False(rig.Squeezer.IsReady);
        Assert.Null(rig.Squeezer.vertices);
    }
}
