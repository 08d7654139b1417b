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

    [Theory]
    [InlineData(new[] { 0, 1 }, 3)]
    [InlineData(new[] { 0, 1, 3 }, 3)]
    [InlineData(new[] { 0, -1, 2 }, 3)]
    public void ABadTriangleListIsRefused(int[] triangles, int vertexCount)
        => Assert.Throws<ArgumentException>(() => new MeshNormals(triangles, vertexCount));
}
