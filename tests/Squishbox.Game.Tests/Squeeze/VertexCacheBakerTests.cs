/*
 * Bakes small meshes with VertexCacheBaker and compares the welded entries, their duplicate lists
 * and their neighbour lists with values worked out by hand. Most cases share the ring from
 * SeamRing, whose seam and stray vertex exercise both sides of the weld tolerance; the others use
 * three or four points of their own. The last test sends a baked cache through VertexCacheFile and
 * back.
 */
using System.Numerics;
using Squishbox.Game.Squeeze;

namespace Squishbox.Game.Tests.Squeeze;

/// <summary>Welding and neighbour lists of the cache baker, on meshes small enough to check by hand.</summary>
public class VertexCacheBakerTests
{
    // A ring of three quads round the y axis: bottom b0..b3, top t0..t3 (mesh indices 0..3 and 4..7), where column 3
    // is the seam copy of column 0, written 1e-8 away as exporters do. Vertex 8 sits 2e-5 from b1: too far to weld,
    // and no triangle uses it.
    private static (Vector3[] Positions, int[] Triangles) SeamRing()
    {
        var p = new Vector3[9];
        for (int i = 0; i < 4; i++)
        {
            // The remainder sends column 3 back to angle 0, so it repeats column 0, while columns
            // 1 and 2 sit at 120 and 240 degrees.
            double a = 2 * Math.PI * (i % 3) / 3;
            var rim = new Vector3((float)Math.Cos(a), 0, (float)Math.Sin(a));
            // At x = 1 a float cannot hold an extra 1e-8, so the copy really differs from column 0
            // in z alone.
            Vector3 seam = i == 3 ? new Vector3(1e-8f, 0, -1e-8f) : Vector3.Zero;
            p[i] = rim + seam;
            p[4 + i] = rim + seam + Vector3.UnitY;
        }

        p[8] = p[1] + new Vector3(2e-5f, 0, 0);
        var t = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // Two triangles per quad share the diagonal from bottom i to top i + 1, which links b0
            // to t1 but not b1 to t0. The last quad uses column 3, so its edges reach column 0
            // only through the weld.
            t.AddRange([i, i + 1, 4 + i + 1, i, 4 + i + 1, 4 + i]);
        }

        return (p, [.. t]);
    }

    [Fact]
    public void Seam_copies_weld_into_the_lowest_index_and_entries_follow_primaries()
    {
        (Vector3[] positions, int[] triangles) = SeamRing();
        VertexCacheFile.Contents cache = VertexCacheBaker.Bake(positions, triangles);
        Assert.Equal(9, cache.MeshVertexCount);
        // Nine vertices less the two seam copies leave seven entries, in order of mesh index.
        Assert.Equal([0, 1, 2, 4, 5, 6, 8], cache.Entries.Select(e => e.index));
        Assert.Equal([3], cache.Entries[0].duplicatedMeshIndexes);
        Assert.Equal([7], cache.Entries[3].duplicatedMeshIndexes);
        Assert.All(cache.Entries.Where((_, i) => i is not (0 or 3)), e => Assert.Empty(e.duplicatedMeshIndexes));
        for (int i = 0; i < cache.Entries.Length; i++)
        {
            Vector3 p = positions[cache.Entries[i].index];
            Assert.Equal((p.X, p.Y, p.Z), (cache.Entries[i].position.x, cache.Entries[i].position.y, cache.Entries[i].position.z));
        }
    }

    [Fact]
    public void Neighbours_are_the_welded_edge_partners_ascending()
    {
        (Vector3[] positions, int[] triangles) = SeamRing();
        VertexCacheFile.Contents cache = VertexCacheBaker.Bake(positions, triangles);
        // The numbers are entry positions, not mesh indexes: since 3 was welded away, entry 3 is
        // mesh vertex 4, which is t0.
        int[][] expected =
        [
            [1, 2, 3, 4], // b0: b1, b2 across the seam, t0, t1 by the diagonal
            [0, 2, 4, 5], // b1
            [0, 1, 3, 5], // b2
            [0, 2, 4, 5], // t0
            [0, 1, 3, 5], // t1
            [1, 2, 3, 4], // t2
            [],           // the stray vertex
        ];
        Assert.Equal(expected, cache.Entries.Select(e => e.neighboursCacheIndexes));
    }

    [Theory]
    [InlineData(1f, 5e-7f, true)]
    [InlineData(1f, 5e-6f, false)]
    [InlineData(1000f, 5e-4f, true)]
    [InlineData(1000f, 5e-3f, false)]
    public void Tolerance_grows_with_the_model(float size, float gap, bool welds)
    {
        // The fourth point lies the gap away from the first. A gap of 5e-7 times the size welds
        // and 5e-6 times does not, at size 1 and at size 1000 alike.
        Vector3[] positions = [new(size, 0, 0), new(0, size, 0), new(0, 0, size), new(size + gap, 0, 0)];
        // The second triangle is the first with 3 in place of 0, so after a weld both give the
        // same edges and the neighbours must still be listed once.
        VertexCacheFile.Contents cache = VertexCacheBaker.Bake(positions, [0, 1, 2, 3, 2, 1]);
        Assert.Equal(welds ? 3 : 4, cache.Entries.Length);
        if (welds)
        {
            Assert.Equal([3], cache.Entries[0].duplicatedMeshIndexes);
            Assert.Equal([1, 2], cache.Entries[0].neighboursCacheIndexes);
        }
    }

    [Fact]
    public void A_triangle_collapsed_by_welding_adds_no_self_link()
    {
        // Point 2 welds into point 0, turning the triangle into 0, 1, 0; its edge from 2 to 0
        // would join entry 0 to itself.
        Vector3[] positions = [Vector3.Zero, Vector3.UnitX, new(1e-8f, 0, 0)];
        VertexCacheFile.Contents cache = VertexCacheBaker.Bake(positions, [0, 1, 2]);
        Assert.Equal([[1], [0]], cache.Entries.Select(e => e.neighboursCacheIndexes));
        Assert.Equal([2], cache.Entries[0].duplicatedMeshIndexes);
    }

    [Fact]
    public void A_baked_cache_passes_the_games_load_checks_and_round_trips()
    {
        (Vector3[] positions, int[] triangles) = SeamRing();
        VertexCacheFile.Contents cache = VertexCacheBaker.Bake(positions, triangles);
        // The random name keeps runs at the same time from sharing a file, and the finally block
        // removes it even when a check fails.
        string path = Path.Combine(Path.GetTempPath(), $"cache-{Guid.NewGuid():N}.json");
        try
        {
            VertexCacheFile.Write(path, cache);
            VertexCacheFile.Contents back = VertexCacheFile.Read(path);
            Assert.Equal(cache.Entries.Select(e => e.index), back.Entries.Select(e => e.index));
            Assert.Equal(cache.Entries.Select(e => e.position), back.Entries.Select(e => e.position));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
