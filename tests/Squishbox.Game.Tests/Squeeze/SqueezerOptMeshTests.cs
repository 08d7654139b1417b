using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Squeeze;

public sealed class SqueezerOptMeshTests
{
    [Fact]
    public void AToyAtRestWithNoFingerRunsNoPassUntilAFingerComesDown()
    {
        using var rig = new SquishyToyRig();
        rig.Frame();
        rig.Squeezer.StartTouch(0, rig.Surface(0, 0), Vec3.back);
        rig.Frames(10);
        rig.Squeezer.StopTouch(0);

        // The last sub-ulp steps back to rest take a while; at rest a frame leaves the mesh exactly as it was.
        Vec3[] last = [];
        for (int f = 0; f < 20_000 && !last.AsSpan().SequenceEqual(rig.Squeezer.Mesh!.vertices); f++)
        {
            last = rig.Squeezer.Mesh!.vertices.ToArray();
            rig.Frame();
        }

        Assert.True(last.AsSpan().SequenceEqual(rig.Squeezer.Mesh!.vertices), "the toy came to rest");

        // At rest: the relaxing pass would move nothing, so none runs; a record written behind the squeezer's back
        // shows it (the pass would pull it back towards rest).
        Vec3 poked = rig.Current(5) + new Vec3(0, 0, 0.1f);
        rig.Squeezer.vertices!.VertexSpan[5].current = poked;
        rig.Frame();
        Assert.Equal(poked, rig.Current(5));
        Assert.Equal(1, rig.Squeezer.LastPassCount);

        rig.Squeezer.StartTouch(0, rig.Surface(0, 0), Vec3.back);
        rig.Frame();
        Assert.True(rig.Squeezer.LastPassCount > 1);
        Assert.NotEqual(poked, rig.Current(5));
    }

    // A toy wide enough that a dent near one corner, spread over every ring the passes allow, leaves the far corner
    // untouched, so the mesh update redoes only part of the mesh.
    [Fact]
    public void TheMeshHoldsItsRecordsAndTheirNormalsEveryFrameOfPressingDraggingAndSpringingBack()
    {
        const int side = 128;
        using var pool = new JobWorkerPool(3);
        using var rig = new SquishyToyRig(side, side, 0.05f, s => s.WorkerPool = pool);
        MeshNormals? reference = null;
        var expectedPositions = new Vec3[side * side];
        var expectedNormals = new Vec3[side * side];
        float corner = -side * 0.05f / 2 + 0.5f;

        void Check(string when)
        {
            rig.Squeezer.vertices!.WriteBack(expectedPositions, pool);
            reference ??= MeshNormals.ForSqueezedMesh(rig.ToyMesh.triangles, rig.Squeezer.vertices);
            reference.Recalculate(expectedPositions, expectedNormals, pool);
            Assert.True(expectedPositions.AsSpan().SequenceEqual(rig.Squeezer.Mesh!.vertices), $"positions {when}");
            Assert.True(expectedNormals.AsSpan().SequenceEqual(rig.Squeezer.Mesh!.normals), $"normals {when}");
        }

        rig.Frame();

        // Every part on all four threads (the adaptive plan would start on one).
        rig.Squeezer.Runner!.Threads = StepThreads.Fixed(pool.ParticipantCount, pool.ParticipantCount);
        rig.Squeezer.StartTouch(0, rig.Surface(corner, corner), Vec3.back);
        for (int f = 0; f < 12; f++)
        {
            rig.Frame();
            Check($"pressing, frame {f}");
        }

        rig.Squeezer.StartTouch(1, rig.Surface(corner + 1f, corner), Vec3.back);
        for (int f = 0; f < 12; f++)
        {
            rig.Squeezer.UpdateTouch(0, rig.Surface(corner + 0.02f * f, corner + 0.01f * f));
            rig.Frame();
            Check($"dragging, frame {f}");
        }

        rig.Squeezer.StopTouch(0);
        rig.Squeezer.StopTouch(1);
        for (int f = 0; f < 20; f++)
        {
            rig.Frame();
            Check($"springing back, frame {f}");
        }

        reference?.Dispose();
    }
}
