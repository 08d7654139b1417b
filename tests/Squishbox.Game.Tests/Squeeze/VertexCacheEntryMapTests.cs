using Squishbox.Game.Squeeze;
using Squishbox.Platform;
using static Squishbox.Game.Tests.Squeeze.CacheFixtures;

namespace Squishbox.Game.Tests.Squeeze;

public sealed class VertexCacheEntryMapTests
{
    [Fact]
    public void EachMeshVertexMapsToTheLastEntryCoveringItOrToMinusOne()
    {
        var cache = new VertexCacheFile.Contents(8,
        [
            Entry(Vec3.zero, 4, [0, 5]),
            Entry(Vec3.zero, 1) with { duplicatedMeshIndexes = null! }, // built in code, not loaded: no copies
            Entry(Vec3.zero, 6, [5]), // covers 5 again: the later entry wins
        ]);

        Assert.Equal([0, 1, -1, -1, 0, 2, 2, -1], cache.EntryOfMeshVertex());
    }
}
