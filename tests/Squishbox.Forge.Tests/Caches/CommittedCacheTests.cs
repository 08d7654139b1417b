/*
 * Checks each committed squishy cache twice, by toy index: one test bakes it again into a
 * temporary folder and compares the files, the other reads the committed file alone and checks its
 * indexes.
 */
using Squishbox.Forge.Caches;
using Squishbox.Forge.Tests.Support;
using Squishbox.Forge.Toys;
using Squishbox.Game.Squeeze;

namespace Squishbox.Forge.Tests.Caches;

/// <summary>Every committed squishy cache is what the baker makes now from the committed model, and the game loads it.</summary>
public class CommittedCacheTests
{
    public static TheoryData<int> Squishies => CommittedAssets.SquishyIndexes();

    [Theory]
    [MemberData(nameof(Squishies))]
    public void Committed_cache_equals_a_fresh_bake_of_the_committed_model(int index)
    {
        var toy = (SquishyToy)CommittedAssets.Toy(index);
        using var temp = new TempFolder();
        string fresh = temp.File("cache.json");
        BakeCacheCommand.Bake(CommittedAssets.PathOf(toy.ModelPath), SquishyToy.MeshName, fresh);
        // Compares raw bytes, so a change in number format or entry order fails too, even when the
        // parsed values match.
        Assert.Equal(File.ReadAllBytes(fresh), File.ReadAllBytes(CommittedAssets.PathOf(toy.CachePath)));
    }

    [Theory]
    [MemberData(nameof(Squishies))]
    public void Committed_cache_covers_every_mesh_vertex_once_and_links_both_ways(int index)
    {
        var toy = (SquishyToy)CommittedAssets.Toy(index);
        VertexCacheFile.Contents cache = VertexCacheFile.Read(CommittedAssets.PathOf(toy.CachePath));
        // An entry covers its own index plus its duplicates: index 0 with duplicates 1 and 2, then
        // index 3, gives 0, 1, 2, 3 for four vertices. A missing or repeated vertex breaks the
        // match.
        int[] covered = cache.Entries.SelectMany(e => e.duplicatedMeshIndexes.Prepend(e.index)).Order().ToArray();
        Assert.Equal(Enumerable.Range(0, cache.MeshVertexCount), covered);
        for (int i = 0; i < cache.Entries.Length; i++)
        {
            foreach (int n in cache.Entries[i].neighboursCacheIndexes)
            {
                // Neighbours are positions in Entries, not mesh vertex indexes: if entry 2 lists
                // 5, entry 5 must list 2.
                Assert.Contains(i, cache.Entries[n].neighboursCacheIndexes);
            }
        }
    }
}
