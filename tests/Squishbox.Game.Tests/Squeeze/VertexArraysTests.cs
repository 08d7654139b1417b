/*
 * Checks that VertexArrays lays a vertex cache out as one block of vertices and one block of
 * connections, and that it copies vertex positions back to a mesh. The tests build cache entries,
 * pass them to CalculateVerteciesAndConnection with the mesh's vertex count and a name for error
 * messages, then either read the result through raw pointers or call WriteBack with a
 * JobWorkerPool. Mesh indexes and cache indexes are separate number ranges here: an entry's own
 * index and its duplicates point into the mesh, its neighbours into the cache.
 */
using Squishbox.Game.Squeeze;
using Squishbox.Platform;
using static Squishbox.Game.Tests.Squeeze.CacheFixtures;

namespace Squishbox.Game.Tests.Squeeze;

public sealed unsafe class VertexArraysTests
{
    public static TheoryData<int[][]> NeighbourLayouts => new()
    {
        new[] { new[] { 1, 2 }, Array.Empty<int>(), new[] { 0 }, new[] { 0, 1, 2 } },
        new[] { Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>() },
        new[] { new[] { 1 }, Array.Empty<int>() },                 // one-sided: only A lists B
        new[] { new[] { 2, 1, 1 }, new[] { 0 }, Array.Empty<int>() }, // list order kept, repeats kept
        new[] { new[] { 0 } },                                     // a vertex joined to itself
    };

    [Theory]
    [MemberData(nameof(NeighbourLayouts))]
    public void ConnectionBlocksFollowEachOtherInVertexOrder(int[][] neighbours)
    {
        // Positions (i, i², -i) give a different offset for each pair, such as (1, 1, -1) from 0
        // to 1 and (1, 3, -1) from 1 to 2, so a link to the wrong neighbour shows up in
        // initDistance.
        VertexCache[] cache = neighbours.Select((nb, i) => Entry(new Vec3(i, i * i, -i), i, null, nb)).ToArray();
        using VertexArrays arrays = VertexArrays.CalculateVerteciesAndConnection(cache, cache.Length, "t");

        Assert.Equal(cache.Length, arrays.VertexCount);
        Assert.Equal(neighbours.Sum(n => n.Length), arrays.ConnectionCount);
        // Running sum of the list lengths. For lengths 2, 0, 1, 3 the blocks start at 0, 2, 2, 3:
        // an empty list takes no room, so vertices 1 and 2 share a start.
        int block = 0;
        for (int i = 0; i < cache.Length; i++)
        {
            VertexData v = arrays.Vertices[i];
            Assert.Equal(0, v.index);
            Assert.Equal(0, v.loopIndex);
            Assert.True(v.init.Equals(cache[i].position) && v.current.Equals(cache[i].position));
            Assert.Equal(neighbours[i].Length, v.connectionCount);
            // Pointer subtraction counts whole Connection elements, not bytes, so it compares
            // directly with the running sum.
            Assert.Equal(block, (int)(v.connectionsPtr - arrays.Connections));
            for (int k = 0; k < neighbours[i].Length; k++)
            {
                Connection c = v.connectionsPtr[k];
                int n = neighbours[i][k];
                Vec3 d = cache[n].position - cache[i].position;
                // The link must point into this same Vertices block; its distance from the start
                // is then the neighbour's cache index.
                Assert.Equal(n, (int)(c.vertexPtr - arrays.Vertices));
                Assert.True(c.initDistance.Equals(d));
                Assert.Equal(Vec3.Dot(d, d), c.initSqrDistance);
            }

            block += neighbours[i].Length;
        }
    }

    [Fact]
    public void MissingListsCountAsEmpty()
    {
        // Only position and index are set, so both lists stay at their defaults. Building the
        // arrays must cope with that for neighbours, and WriteBack for duplicates.
        VertexCache[] cache = [new VertexCache { position = Vec3.one, index = 0 }];
        using VertexArrays arrays = VertexArrays.CalculateVerteciesAndConnection(cache, 1, "t");
        Assert.Equal(0, arrays.ConnectionCount);
        var positions = new Vec3[1];
        using var pool = new JobWorkerPool(0);
        arrays.WriteBack(positions, pool);
        Assert.True(positions[0].Equals(Vec3.one));
    }

    [Fact]
    public void WriteBackGivesCoveredMeshVerticesTheirPositionAndLeavesTheOthersAtTheOrigin()
    {
        VertexCache[] cache =
        [
            Entry(new Vec3(1, 2, 3), 4, [0, 5]),
            Entry(new Vec3(-1, 0, 0), 1),
            Entry(new Vec3(7, 7, 7), 6, [5]), // covers 5 again: the later entry wins
        ];
        using VertexArrays arrays = VertexArrays.CalculateVerteciesAndConnection(cache, 8, "t");
        var positions = new Vec3[8];
        using var pool = new JobWorkerPool(2);
        arrays.WriteBack(positions, pool);

        // Vertices 2, 3 and 7 belong to no entry and end at the origin, while 5 is claimed by
        // entries 0 and 2 and takes the position of entry 2.
        Vec3[] expected = [new(1, 2, 3), new(-1, 0, 0), default, default, new(1, 2, 3), new(7, 7, 7), new(7, 7, 7), default];
        Assert.Equal(expected, positions);
    }

    [Fact]
    public void ParallelWriteBackMatchesWritingEachRecordInOrder()
    {
        var random = new Random(5);
        // 6000 entries with up to two duplicates each draw from 9000 indexes, so many mesh
        // vertices are claimed more than once and the order of writes decides their value. The
        // fixed seed keeps the data the same from run to run.
        const int mesh = 9000;
        VertexCache[] cache = Enumerable.Range(0, 6000).Select(i => Entry(
            new Vec3(random.NextSingle(), random.NextSingle(), random.NextSingle()),
            random.Next(mesh),
            Enumerable.Range(0, random.Next(3)).Select(_ => random.Next(mesh)).ToArray())).ToArray();
        using VertexArrays arrays = VertexArrays.CalculateVerteciesAndConnection(cache, mesh, "t");
        // Moves current away from the cached position, by ref so the stored record changes. A
        // WriteBack that copied init would then fail.
        foreach (ref VertexData v in arrays.VertexSpan)
        {
            v.current = v.current + new Vec3(random.NextSingle(), 0, 0);
        }

        // The reference result is written one entry after another, so a later entry overwrites an
        // earlier one; the parallel run has to end with the same winners.
        var expected = new Vec3[mesh];
        for (int i = 0; i < cache.Length; i++)
        {
            expected[cache[i].index] = arrays.Vertices[i].current;
            foreach (int d in cache[i].duplicatedMeshIndexes)
            {
                expected[d] = arrays.Vertices[i].current;
            }
        }

        var positions = new Vec3[mesh];
        using var pool = new JobWorkerPool(5);
        arrays.WriteBack(positions, pool);
        Assert.Equal(expected, positions);
    }

    /// <summary>
    /// Neighbours are checked against the number of entries and mesh indexes against the mesh
    /// vertex count. Index 3 in a mesh of 3 is the first value past the end, and negative values
    /// are refused too.
    /// </summary>
    public static TheoryData<VertexCache[], int, string> DefectiveCaches => new()
    {
        { [Entry(Vec3.zero, 0, null, [1])], 1, "entry 0: neighbour 1 is outside" },
        { [Entry(Vec3.zero, 0), Entry(Vec3.zero, 1, null, [-1])], 2, "entry 1: neighbour -1 is outside" },
        { [Entry(Vec3.zero, 0), Entry(Vec3.zero, 3)], 3, "entry 1: mesh index 3 is outside" },
        { [Entry(Vec3.zero, 0, [-2])], 3, "entry 0: duplicated mesh index -2 is outside" },
    };

    [Theory]
    [MemberData(nameof(DefectiveCaches))]
    public void ADefectiveCacheIsRefusedNamingTheFirstBadEntry(VertexCache[] cache, int meshVertexCount, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => VertexArrays.CalculateVerteciesAndConnection(cache, meshVertexCount, "toy.json"));
        Assert.StartsWith("toy.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AShortPositionArrayIsRefused()
    {
        using VertexArrays arrays = VertexArrays.CalculateVerteciesAndConnection([Entry(Vec3.zero, 3)], 4, "t");
        // Mesh index 3 needs four positions, so an array of three must be refused.
        using var pool = new JobWorkerPool(0);
        Assert.Throws<ArgumentException>(() => arrays.WriteBack(new Vec3[3], pool));
    }
}
