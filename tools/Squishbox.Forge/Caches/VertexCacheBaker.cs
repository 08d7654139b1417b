using Squishbox.Forge.Models;
using Squishbox.Game.Squeeze;
using Squishbox.Platform;
using NVector3 = System.Numerics.Vector3;

namespace Squishbox.Forge.Caches;

/// <summary>
/// Builds a squeezable mesh's vertex cache: mesh vertices at one position (within
/// <see cref="PositionWelder.ToleranceFor"/>) become one entry, the lowest mesh index its primary and the others,
/// ascending, its duplicates; entries follow their primaries' order. Neighbours are the entries joined by a
/// triangle edge, ascending, without the entry itself or repeats.
/// </summary>
public static class VertexCacheBaker
{
    /// <summary>Bakes the cache of a triangle list (three mesh indices per triangle) over <paramref name="positions"/>.</summary>
    public static VertexCacheFile.Contents Bake(IReadOnlyList<NVector3> positions, IReadOnlyList<int> triangles)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Count % 3 != 0)
        {
            throw new ArgumentException("the triangle list must hold three indices per triangle", nameof(triangles));
        }

        int[] primary = PositionWelder.PrimaryOf(positions, PositionWelder.ToleranceFor(positions));
        var entryOf = new int[positions.Count];
        var primaries = new List<int>();
        var duplicates = new List<List<int>>();
        for (int i = 0; i < positions.Count; i++)
        {
            if (primary[i] == i)
            {
                entryOf[i] = primaries.Count;
                primaries.Add(i);
                duplicates.Add([]);
            }
            else
            {
                entryOf[i] = entryOf[primary[i]];
                duplicates[entryOf[i]].Add(i);
            }
        }

        var neighbours = new SortedSet<int>[primaries.Count];
        for (int e = 0; e < neighbours.Length; e++)
        {
            neighbours[e] = [];
        }

        for (int t = 0; t < triangles.Count; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = Entry(entryOf, triangles[t + k], positions.Count), b = Entry(entryOf, triangles[t + (k + 1) % 3], positions.Count);
                if (a != b)
                {
                    neighbours[a].Add(b);
                    neighbours[b].Add(a);
                }
            }
        }

        var entries = new VertexCache[primaries.Count];
        for (int e = 0; e < entries.Length; e++)
        {
            NVector3 p = positions[primaries[e]];
            entries[e] = new VertexCache
            {
                position = new Vec3(p.X, p.Y, p.Z),
                index = primaries[e],
                duplicatedMeshIndexes = [.. duplicates[e]],
                neighboursCacheIndexes = [.. neighbours[e]],
            };
        }

        return new VertexCacheFile.Contents(positions.Count, entries);
    }

    private static int Entry(int[] entryOf, int meshIndex, int count) =>
        (uint)meshIndex < (uint)count ? entryOf[meshIndex] : throw new ArgumentException($"triangle index {meshIndex} is outside the mesh's {count} vertices");
}
