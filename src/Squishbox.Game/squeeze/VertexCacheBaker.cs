using Squishbox.Platform;
using NVector3 = System.Numerics.Vector3;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// Builds a squeezable mesh's vertex cache: mesh vertices at one position (within
/// <see cref="PositionWelder.ToleranceFor"/>) become one entry, the lowest mesh index its primary and the others,
/// ascending, its duplicates; entries follow their primaries' order. Neighbours are the entries joined by a
/// triangle edge, ascending, without the entry itself or repeats. <c>forge bake-cache</c> and the game's import of
/// a player's model both bake with this; safe to call from any thread.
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

        int count = positions.Count;
        int[] primary = PositionWelder.PrimaryOf(positions, PositionWelder.ToleranceFor(positions));
        var entryOf = new int[count];
        var primaries = new List<int>();
        var duplicateCount = new List<int>();
        for (int i = 0; i < count; i++)
        {
            if (primary[i] == i)
            {
                entryOf[i] = primaries.Count;
                primaries.Add(i);
                duplicateCount.Add(0);
            }
            else
            {
                entryOf[i] = entryOf[primary[i]];
                duplicateCount[entryOf[i]]++;
            }
        }

        int entryCount = primaries.Count;
        var duplicates = new int[entryCount][];
        for (int e = 0; e < entryCount; e++)
        {
            duplicates[e] = new int[duplicateCount[e]];
            duplicateCount[e] = 0;
        }

        for (int i = 0; i < count; i++)
        {
            if (primary[i] != i)
            {
                int e = entryOf[i];
                duplicates[e][duplicateCount[e]++] = i;
            }
        }

        int[][] neighbours = Neighbours(entryOf, triangles, count, entryCount);
        var entries = new VertexCache[entryCount];
        for (int e = 0; e < entryCount; e++)
        {
            NVector3 p = positions[primaries[e]];
            entries[e] = new VertexCache
            {
                position = new Vec3(p.X, p.Y, p.Z),
                index = primaries[e],
                duplicatedMeshIndexes = duplicates[e],
                neighboursCacheIndexes = neighbours[e],
            };
        }

        return new VertexCacheFile.Contents(count, entries);
    }

    /// <summary>
    /// Each entry's edge partners, ascending and without repeats: every triangle edge between two different entries
    /// is listed from both ends as one number (owner × entries + partner), and the sorted list is cut per owner.
    /// </summary>
    private static int[][] Neighbours(int[] entryOf, IReadOnlyList<int> triangles, int meshCount, int entryCount)
    {
        var links = new long[triangles.Count * 2];
        int n = 0;
        for (int t = 0; t < triangles.Count; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = Entry(entryOf, triangles[t + k], meshCount), b = Entry(entryOf, triangles[t + (k + 1) % 3], meshCount);
                if (a != b)
                {
                    links[n++] = (long)a * entryCount + b;
                    links[n++] = (long)b * entryCount + a;
                }
            }
        }

        Array.Sort(links, 0, n);
        var counts = new int[entryCount];
        long last = -1;
        for (int i = 0; i < n; i++)
        {
            if (links[i] != last)
            {
                counts[links[i] / entryCount]++;
                last = links[i];
            }
        }

        var result = new int[entryCount][];
        for (int e = 0; e < entryCount; e++)
        {
            result[e] = new int[counts[e]];
            counts[e] = 0;
        }

        last = -1;
        for (int i = 0; i < n; i++)
        {
            if (links[i] != last)
            {
                int owner = (int)(links[i] / entryCount);
                result[owner][counts[owner]++] = (int)(links[i] % entryCount);
                last = links[i];
            }
        }

        return result;
    }

    private static int Entry(int[] entryOf, int meshIndex, int count) =>
        (uint)meshIndex < (uint)count ? entryOf[meshIndex] : throw new ArgumentException($"triangle index {meshIndex} is outside the mesh's {count} vertices");
}
