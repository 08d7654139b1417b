using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Squeeze;

/// <summary>Small hand-made vertex caches.</summary>
internal static class CacheFixtures
{
    public static VertexCache Entry(Vec3 position, int index, int[]? duplicates = null, int[]? neighbours = null) => new()
    {
        position = position,
        index = index,
        duplicatedMeshIndexes = duplicates ?? [],
        neighboursCacheIndexes = neighbours ?? [],
    };

    /// <summary>n vertices along +x at z = 0, each joined to the one before and after it; mesh vertex i is entry i.</summary>
    public static VertexCache[] Chain(int n, float spacing)
    {
        var cache = new VertexCache[n];
        for (int i = 0; i < n; i++)
        {
            var nb = new List<int>();
            if (i > 0)
            {
                nb.Add(i - 1);
            }

            if (i < n - 1)
            {
                nb.Add(i + 1);
            }

            cache[i] = Entry(new Vec3(i * spacing, 0, 0), i, null, nb.ToArray());
        }

        return cache;
    }

    /// <summary>A w × h grid in the plane z = 0, centred on the origin, four neighbours each, ascending.</summary>
    public static VertexCache[] Grid(int w, int h, float spacing)
    {
        var cache = new VertexCache[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var nb = new List<int>();
                if (y > 0)
                {
                    nb.Add((y - 1) * w + x);
                }

                if (x > 0)
                {
                    nb.Add(y * w + x - 1);
                }

                if (x < w - 1)
                {
                    nb.Add(y * w + x + 1);
                }

                if (y < h - 1)
                {
                    nb.Add((y + 1) * w + x);
                }

                int i = y * w + x;
                cache[i] = Entry(new Vec3((x - (w - 1) / 2f) * spacing, (y - (h - 1) / 2f) * spacing, 0), i, null, nb.ToArray());
            }
        }

        return cache;
    }
}
