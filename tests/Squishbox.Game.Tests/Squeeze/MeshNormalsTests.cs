using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Squeeze;

public sealed class MeshNormalsTests
{
    // An octahedron of the given size, clockwise seen from outside, plus one vertex no triangle uses.
    private static (Vec3[] Positions, int[] Triangles) Octahedron(float size)
    {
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

        for (int v = 0; v < 6; v++)
        {
            Assert.True((result[v] - positions[v].normalized).magnitude < 1e-5f, $"vertex {v}: {result[v]}");
        }

        Assert.True(result[6].Equals(Vec3.zero), "a vertex no triangle uses");
    }

    [Fact]
    public void ManyThreadsGiveTheSameNormalsAsOne()
    {
        var random = new Random(2);
        var positions = Enumerable.Range(0, 20_000).Select(_ => new Vec3(random.NextSingle(), random.NextSingle(), random.NextSingle())).ToArray();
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
        for (int frame = 0; frame < 3; frame++)
        {
            foreach (ref VertexData v in arrays.VertexSpan)
            {
                v.current = v.current + new Vec3(random.NextSingle() - 0.5f, 0, random.NextSingle()) * 0.1f;
            }

            arrays.WriteBack(expectedPositions, pool);
            normals.Recalculate(expectedPositions, expectedNormals, pool);
            normals.WriteBackAndRecalculate(arrays, positions, actualNormals, pool);
            Assert.Equal(expectedPositions, positions);
            Assert.Equal(expectedNormals, actualNormals);
        }
    }

    [Fact]
    public void TheChangedBlocksUpdateEqualsTheFullUpdateAndLeavesUnmarkedRecordsAlone()
    {
        const int side = 96;
        var random = new Random(11);
        VertexCache[] cache = CacheFixtures.Grid(side, side, 0.05f);
        Mesh grid = SquishyToyRig.GridMesh(side, side, 0.05f);
        using VertexArrays arrays = VertexArrays.CalculateVerteciesAndConnection(cache, cache.Length, "t");
        using var normals = new MeshNormals(grid.triangles, cache.Length);
        using var changed = new ChangedBlocks(arrays.VertexCount);
        using var pool = new JobWorkerPool(4);
        var positions = new Vec3[cache.Length];
        var actualNormals = new Vec3[cache.Length];
        var expectedPositions = new Vec3[cache.Length];
        var expectedNormals = new Vec3[cache.Length];
        normals.WriteBackAndRecalculate(arrays, positions, actualNormals, pool);
        Span<VertexData> records = arrays.VertexSpan;
        for (int frame = 0; frame < 6; frame++)
        {
            // A dent somewhere: the records within a few cells of a random point move.
            int cx = random.Next(side), cy = random.Next(side);
            for (int y = Math.Max(0, cy - 4); y < Math.Min(side, cy + 5); y++)
            {
                for (int x = Math.Max(0, cx - 4); x < Math.Min(side, cx + 5); x++)
                {
                    int i = y * side + x;
                    records[i].current = records[i].current + new Vec3(0, 0, random.NextSingle() * 0.1f);
                    changed.Mark(i);
                }
            }

            arrays.WriteBack(expectedPositions, pool);
            normals.Recalculate(expectedPositions, expectedNormals, pool);
            normals.WriteBackAndRecalculate(arrays, positions, actualNormals, pool, changed);
            changed.Clear();
            Assert.Equal(expectedPositions, positions);
            Assert.Equal(expectedNormals, actualNormals);
        }

        // A record moved without its block being marked is not seen: the update trusts the marks.
        Vec3 before = positions[0];
        records[0].current = records[0].current + new Vec3(0, 0, 1);
        changed.Mark(side * side - 1);
        normals.WriteBackAndRecalculate(arrays, positions, actualNormals, pool, changed);
        Assert.Equal(before, positions[0]);
        Assert.Equal(records[side * side - 1].current, positions[side * side - 1]);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, 3)]
    [InlineData(new[] { 0, 1, 3 }, 3)]
    [InlineData(new[] { 0, -1, 2 }, 3)]
    public void ABadTriangleListIsRefused(int[] triangles, int vertexCount)
        => Assert.Throws<ArgumentException>(() => new MeshNormals(triangles, vertexCount));
}
