using Squishbox.Platform;

namespace Squishbox.Import;

/// <summary>
/// A few hundred triangles of a toy's shape for its collider: the vertices are gathered into the cells of a grid
/// laid over the toy, each cell's vertices become one at their middle, and the triangles that still span three cells
/// are kept (once each, wound as before). Rays for touches and falling pieces test every triangle of a static mesh,
/// so the toy's own tens of thousands would make them crawl; a grid of <see cref="Cells"/> across the toy keeps the
/// surface within a few hundredths of its size, which is where a finger lands.
/// </summary>
public static class CollisionSimplifier
{
    /// <summary>Grid cells across the toy's largest extent (the built-in toys' colliders have 24 segments round).</summary>
    public const int Cells = 20;

    /// <summary>The simplified mesh of <paramref name="mesh"/>: positions and triangles only.</summary>
    public static Mesh Simplify(Mesh mesh, int cells = Cells)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Vec3[] v = mesh.vertices;
        int[] t = mesh.triangles;
        Bounds b = mesh.bounds;
        float extent = MathF.Max(b.size.x, MathF.Max(b.size.y, b.size.z));
        float cell = extent > 0 ? extent / cells : 1;
        Vec3 origin = b.min;

        var clusterOf = new Dictionary<(int, int, int), int>();
        var sums = new List<Vec3>();
        var counts = new List<int>();
        var cluster = new int[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            Vec3 p = (v[i] - origin) * (1f / cell);
            var key = ((int)MathF.Min(MathF.Floor(p.x), cells - 1), (int)MathF.Min(MathF.Floor(p.y), cells - 1), (int)MathF.Min(MathF.Floor(p.z), cells - 1));
            if (!clusterOf.TryGetValue(key, out int c))
            {
                c = sums.Count;
                clusterOf.Add(key, c);
                sums.Add(Vec3.zero);
                counts.Add(0);
            }

            cluster[i] = c;
            sums[c] += v[i];
            counts[c]++;
        }

        // Only clusters a kept triangle uses become vertices, numbered in the order they are first used.
        var index = new int[sums.Count];
        Array.Fill(index, -1);
        var positions = new List<Vec3>();
        var triangles = new List<int>();
        var seen = new HashSet<(int, int, int)>();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = cluster[t[i]], c1 = cluster[t[i + 1]], c2 = cluster[t[i + 2]];
            if (a == c1 || c1 == c2 || c2 == a)
            {
                continue;
            }

            // The same three cells in the same turning order are one triangle, whichever corner comes first.
            (int, int, int) key = a < c1 && a < c2 ? (a, c1, c2) : c1 < c2 ? (c1, c2, a) : (c2, a, c1);
            if (!seen.Add(key))
            {
                continue;
            }

            foreach (int k in (ReadOnlySpan<int>)[a, c1, c2])
            {
                if (index[k] < 0)
                {
                    index[k] = positions.Count;
                    positions.Add(sums[k] * (1f / counts[k]));
                }

                triangles.Add(index[k]);
            }
        }

        var result = new Mesh { name = mesh.name + " collision", vertices = [.. positions], triangles = [.. triangles] };
        result.RecalculateNormals();
        result.RecalculateBounds();
        return result;
    }
}
