/*
 * Checks MeshNormals against normals worked out by hand or against a second path to the same
 * answer. An octahedron, a copy of it with one corner split, and a folded strip have known
 * normals. Random and grid meshes compare one thread with several, and the combined
 * WriteBackAndRecalculate with WriteBack followed by Recalculate. The combined call fills
 * positions as well as normals, so those tests keep separate expected and actual arrays and
 * compare both. SplitOctahedron builds on Octahedron and depends on its vertex numbering.
 */
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Squeeze;

public sealed class MeshNormalsTests
{
    // An octahedron of the given size, clockwise seen from outside, plus one vertex no triangle uses.
    private static (Vec3[] Positions, int[] Triangles) Octahedron(float size)
    {
        // Even indices are the positive ends of the axes and odd ones the negative ends; the
        // parity test below relies on this order.
        Vec3[] p = [new(size, 0, 0), new(-size, 0, 0), new(0, size, 0), new(0, -size, 0), new(0, 0, size), new(0, 0, -size), new(5, 5, 5)];
        var tris = new List<int>();
        foreach (int sx in new[] { 0, 1 })
        {
            foreach (int sy in new[] { 2, 3 })
            {
                foreach (int sz in new[] { 4, 5 })
                {
                    bool flip = (sx + sy + sz) % 2 == 1; // an odd number of negative axes mirrors the winding
                    tris.AddRange(flip ? [sx, sz, sy] : [sx, sy, sz]);
                }
            }
        }

        return (p, tris.ToArray());
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(3, 1f)]
    [InlineData(3, 1e-4f)] // a tiny toy still gets unit normals
    public void NormalsPointOutwardsAndAreUnitLength(int workers, float size)
    {
        (Vec3[] positions, int[] triangles) = Octahedron(size);
        using var normals = new MeshNormals(triangles, positions.Length);
        using var pool = new JobWorkerPool(workers);
        var result = new Vec3[positions.Length];
        normals.Recalculate(positions, result, pool);

        // Four triangles lie symmetrically around each corner, so their sideways parts cancel and
        // the normal is the corner's own direction from the centre. Vertex 6 is left out because
        // it has no triangles.
        for (int v = 0; v < 6; v++)
        {
            Assert.True((result[v] - positions[v].normalized).magnitude < 1e-5f, $"vertex {v}: {result[v]}");
        }

        // With nothing to sum there is no direction to normalise, so the result has to be zero and
        // not NaN.
        Assert.True(result[6].Equals(Vec3.zero), "a vertex no triangle uses");
    }

    [Fact]
    public void ManyThreadsGiveTheSameNormalsAsOne()
    {
        var random = new Random(2);
        var positions = Enumerable.Range(0, 20_000).Select(_ => new Vec3(random.NextSingle(), random.NextSingle(), random.NextSingle())).ToArray();
        // Corners are drawn at random, so a vertex averages six triangles (120,000 corners over
        // 20,000 vertices) scattered through the list. Float sums depend on the order of adding,
        // so the comparison without a tolerance fails if splitting the work changes that order.
        int[] triangles = Enumerable.Range(0, 3 * 40_000).Select(_ => random.Next(positions.Length)).ToArray();
        using var normals = new MeshNormals(triangles, positions.Length);
        using var one = new JobWorkerPool(0);
        using var many = new JobWorkerPool(6);
        var a = new Vec3[positions.Length];
        var b = new Vec3[positions.Length];
        normals.Recalculate(positions, a, one);
        normals.Recalculate(positions, b, many);
        Assert.Equal(a, b);
    }

    [Fact]
    public void TheSqueezersTwoPassUpdateEqualsWriteBackThenNormals()
    {
        var random = new Random(8);
        const int mesh = 5000;
        // Each entry names one random mesh index and up to two more, so several entries can name
        // the same index and others can go unnamed. Both paths have to agree on those cases too.
        VertexCache[] cache = Enumerable.Range(0, 3000).Select(i => CacheFixtures.Entry(
            new Vec3(random.NextSingle(), random.NextSingle(), random.NextSingle()),
            random.Next(mesh),
            Enumerable.Range(0, random.Next(3)).Select(_ => random.Next(mesh)).ToArray())).ToArray();
        int[] triangles = Enumerable.Range(0, 3 * 9000).Select(_ => random.Next(mesh)).ToArray();
        using VertexArrays arrays = VertexArrays.CalculateVerteciesAndConnection(cache, mesh, "t");
        using var normals = new MeshNormals(triangles, mesh);
        using var pool = new JobWorkerPool(5);
        var expectedPositions = new Vec3[mesh];
        var expectedNormals = new Vec3[mesh];
        var positions = new Vec3[mesh];
        var actualNormals = new Vec3[mesh];
        // The output arrays are reused from frame to frame, so a result that leaked from the
        // previous frame would show up here.
        for (int frame = 0; frame < 3; frame++)
        {
            // The loop variable is a reference into the span, so the assignment moves the stored
            // record and not a copy.
            foreach (ref VertexData v in arrays.VertexSpan)
            {
                v.current = v.current + new Vec3(random.NextSingle() - 0.5f, 0, random.NextSingle()) * 0.1f;
            }

            // WriteBack has to come first, since Recalculate reads the positions it fills.
            arrays.WriteBack(expectedPositions, pool);
            normals.Recalculate(expectedPositions, expectedNormals, pool);
            normals.WriteBackAndRecalculate(arrays, positions, actualNormals, pool);
            Assert.Equal(expectedPositions, positions);
            Assert.Equal(expectedNormals, actualNormals);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the squeezer's normals: welded points, smoothed over the points next to them
    public void TheChangedBlocksUpdateEqualsTheFullUpdateAndLeavesUnmarkedRecordsAlone(bool squeezed)
    {
        const int side = 96;
        var random = new Random(11);
        VertexCache[] cache = CacheFixtures.Grid(side, side, 0.05f);
        Mesh grid = SquishyToyRig.GridMesh(side, side, 0.05f);
        using VertexArrays arrays = VertexArrays.CalculateVerteciesAndConnection(cache, cache.Length, "t");
        using MeshNormals normals = squeezed ? MeshNormals.ForSqueezedMesh(grid.triangles, arrays) : new MeshNormals(grid.triangles, cache.Length);
        using var changed = new ChangedBlocks(arrays.VertexCount);
        using var pool = new JobWorkerPool(4);
        var positions = new Vec3[cache.Length];
        var actualNormals = new Vec3[cache.Length];
        var expectedPositions = new Vec3[cache.Length];
        var expectedNormals = new Vec3[cache.Length];
        // A full update has to come first: the later calls touch the marked blocks, so everything
        // else must already be right in both arrays.
        normals.WriteBackAndRecalculate(arrays, positions, actualNormals, pool);
        Span<VertexData> records = arrays.VertexSpan;
        for (int frame = 0; frame < 6; frame++)
        {
            // A dent somewhere: the records within a few cells of a random point move.
            int cx = random.Next(side), cy = random.Next(side);
            // The dent covers at most 9 by 9 records and is cut off at the grid's edges: with cy =
            // 2 the rows are 0 to 6.
            for (int y = Math.Max(0, cy - 4); y < Math.Min(side, cy + 5); y++)
            {
                for (int x = Math.Max(0, cx - 4); x < Math.Min(side, cx + 5); x++)
                {
                    int i = y * side + x;
                    records[i].current = records[i].current + new Vec3(0, 0, random.NextSingle() * 0.1f);
                    // Marking goes with the move; a record moved without it would keep its old
                    // position in the output.
                    changed.Mark(i);
                }
            }

            arrays.WriteBack(expectedPositions, pool);
            normals.Recalculate(expectedPositions, expectedNormals, pool);
            normals.WriteBackAndRecalculate(arrays, positions, actualNormals, pool, changed);
            // Clearing makes the next frame depend on its own marks, and keeps old marks from
            // hiding the unmarked move tested after the loop.
            changed.Clear();
            Assert.Equal(expectedPositions, positions);
            Assert.Equal(expectedNormals, actualNormals);
        }

        // A record moved without its block being marked is not seen: the update trusts the marks.
        Vec3 before = positions[0];
        records[0].current = records[0].current + new Vec3(0, 0, 1);
        // Marks the last record, 9215, whose block is a different one from record 0's. The call
        // therefore has work to do, yet must pass over the record that moved.
        changed.Mark(side * side - 1);
        normals.WriteBackAndRecalculate(arrays, positions, actualNormals, pool, changed);
        Assert.Equal(before, positions[0]);
        Assert.Equal(records[side * side - 1].current, positions[side * side - 1]);
    }

    // The octahedron with vertex 0 split at a texture seam: copy 6 takes the triangles of the x > 0, z < 0 quarter.
    private static (Vec3[] Positions, int[] Triangles, int[] Points) SplitOctahedron()
    {
        (Vec3[] p, int[] tris) = Octahedron(1f);
        // Moves the unused vertex onto vertex 0, so the two copies coincide.
        p[6] = p[0];
        for (int c = 0; c < tris.Length; c += 3)
        {
            // Index 5 is the −z corner, so the triangles that have both 0 and 5 are the two handed
            // to copy 6.
            bool back = tris[c] == 5 || tris[c + 1] == 5 || tris[c + 2] == 5;
            for (int k = c; k < c + 3; k++)
            {
                tris[k] = tris[k] == 0 && back ? 6 : tris[k];
            }
        }

        // The last array gives the point of each vertex: vertex 6 maps to point 0, the rest to
        // themselves.
        return (p, tris, [0, 1, 2, 3, 4, 5, 0]);
    }

    [Fact]
    public void TheCopiesOfAWeldedPointShareTheNormalOfAllTheirTriangles()
    {
        (Vec3[] positions, int[] triangles, int[] points) = SplitOctahedron();
        using var pool = new JobWorkerPool(2);
        using var apart = new MeshNormals(triangles, positions.Length);
        using var welded = new MeshNormals(triangles, positions.Length, points, 0);
        var a = new Vec3[positions.Length];
        var w = new Vec3[positions.Length];
        apart.Recalculate(positions, a, pool);
        welded.Recalculate(positions, w, pool);
        // Vertex 0 keeps the two z > 0 triangles and its normal is about (0.71, 0, 0.71), while
        // copy 6 gets (0.71, 0, −0.71). They differ by about 1.41.
        Assert.True((a[0] - a[6]).magnitude > 0.5f, "unwelded, the seam's copies point apart");
        Assert.Equal(w[0], w[6]);
        // Summed over all four triangles the z parts cancel, which leaves +x.
        Assert.True((w[0] - Vec3.right).magnitude < 1e-5f, $"the welded normal {w[0]} is the whole point's");
    }

    [Fact]
    public void SmoothingOverTheNextPointsSoftensAFold()
    {
        // A strip folded by 90° along x = 0: the normals of the points beside the fold lean towards each other.
        const int side = 9;
        var positions = new Vec3[side * side];
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                // Integer division puts the fold at column 4, so u runs from −4 to 4.
                float u = x - side / 2;
                positions[y * side + x] = u <= 0 ? new Vec3(u, y, 0) : new Vec3(0, y, -u);
            }
        }

        int[] triangles = SquishyToyRig.GridMesh(side, side, 1f).triangles;
        // Each vertex is its own point, so nothing is welded and the last constructor argument
        // alone separates the two objects.
        int[] points = Enumerable.Range(0, positions.Length).ToArray();
        using var pool = new JobWorkerPool(0);
        using var sharp = new MeshNormals(triangles, positions.Length, points, 0);
        using var soft = new MeshNormals(triangles, positions.Length, points, 1);
        var n0 = new Vec3[positions.Length];
        var n1 = new Vec3[positions.Length];
        sharp.Recalculate(positions, n0, pool);
        soft.Recalculate(positions, n1, pool);
        // Vertices 39 and 41 sit in row 4, columns 3 and 5, with the fold's column between them.
        // Unsmoothed, their triangles lie wholly on one side, hence exactly 90°; smoothing mixes
        // in the fold's leaning normals.
        int beside = 4 * side + side / 2 - 1, across = beside + 2;
        // Rounding can take the dot product slightly past 1, where Acos would return NaN, so it is
        // clamped first.
        float Angle(Vec3[] n) => MathF.Acos(Math.Clamp(Vec3.Dot(n[beside], n[across]), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(90f, Angle(n0), 2);
        Assert.True(Angle(n1) < 70f, $"smoothed, the normals two edges apart across the fold differ by {Angle(n1):0.0}°");
    }

    /// <summary>
    /// One fault per case: a length that is not a multiple of three, an index equal to the vertex
    /// count, and a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, 3)]
    [InlineData(new[] { 0, 1, 3 }, 3)]
    [InlineData(new[] { 0, -1, 2 }, 3)]
    public void ABadTriangleListIsRefused(int[] triangles, int vertexCount)
        => Assert.Throws<ArgumentException>(() => new MeshNormals(triangles, vertexCount));
}
