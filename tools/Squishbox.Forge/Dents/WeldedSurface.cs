using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Forge.Dents;

/// <summary>
/// A squeezable toy's surface as the squeezer sees it: one point per vertex-cache entry (the copies of a texture
/// seam or a pole are one), the mesh's triangles over those points, and every pair of triangles that share an edge,
/// seams included. Model units, the toy's local space.
/// </summary>
public sealed class WeldedSurface
{
    /// <param name="cache">The toy's vertex cache.</param>
    /// <param name="meshTriangles">Three mesh vertex indices per triangle, in the cache's mesh.</param>
    public WeldedSurface(VertexCacheFile.Contents cache, IReadOnlyList<int> meshTriangles)
    {
        ArgumentNullException.ThrowIfNull(cache);
        ArgumentNullException.ThrowIfNull(meshTriangles);
        EntryOf = cache.EntryOfMeshVertex();
        Rest = [.. cache.Entries.Select(entry => entry.position)];

        var triangles = new List<int>(meshTriangles.Count);
        for (int t = 0; t + 2 < meshTriangles.Count; t += 3)
        {
            int a = EntryOf[meshTriangles[t]], b = EntryOf[meshTriangles[t + 1]], c = EntryOf[meshTriangles[t + 2]];
            // A pole's fan of copies closes into triangles with two corners at one point: nothing to bend.
            if (a >= 0 && b >= 0 && c >= 0 && a != b && b != c && a != c)
            {
                triangles.AddRange([a, b, c]);
            }
        }

        Triangles = [.. triangles];
        var firstOfEdge = new Dictionary<(int, int), int>();
        var pairs = new List<EdgePair>();
        for (int t = 0; t < Triangles.Length / 3; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = Triangles[3 * t + k], b = Triangles[3 * t + (k + 1) % 3];
                (int, int) key = a < b ? (a, b) : (b, a);
                if (firstOfEdge.Remove(key, out int other))
                {
                    pairs.Add(new EdgePair(key.Item1, key.Item2, other, t));
                }
                else
                {
                    firstOfEdge[key] = t;
                }
            }
        }

        Edges = [.. pairs];
        (Vec3 min, Vec3 max) = Bounds(Rest);
        Centre = (min + max) * 0.5f;
        Size = MathF.Max(max.x - min.x, MathF.Max(max.y - min.y, max.z - min.z));
    }

    /// <summary>For each mesh vertex, its cache entry (−1 for a vertex no entry covers).</summary>
    public int[] EntryOf { get; }

    /// <summary>Rest position of each entry.</summary>
    public Vec3[] Rest { get; }

    /// <summary>Three entry indices per triangle; triangles that collapse onto fewer than three entries are left out.</summary>
    public int[] Triangles { get; }

    /// <summary>Every edge shared by two triangles, with the two.</summary>
    public EdgePair[] Edges { get; }

    /// <summary>Centre of the rest bounding box.</summary>
    public Vec3 Centre { get; }

    /// <summary>The toy's size: the longest side of its rest bounding box.</summary>
    public float Size { get; }

    /// <summary>Each entry's current position, read from the mesh positions the squeezer wrote.</summary>
    public void Gather(ReadOnlySpan<Vec3> meshPositions, Span<Vec3> entryPositions)
    {
        for (int m = 0; m < EntryOf.Length; m++)
        {
            if (EntryOf[m] >= 0)
            {
                entryPositions[EntryOf[m]] = meshPositions[m];
            }
        }
    }

    /// <summary>Unnormalised normal of triangle <paramref name="t"/> over <paramref name="positions"/>.</summary>
    public Vec3 FaceNormal(ReadOnlySpan<Vec3> positions, int t)
    {
        Vec3 a = positions[Triangles[3 * t]], b = positions[Triangles[3 * t + 1]], c = positions[Triangles[3 * t + 2]];
        return Vec3.Cross(b - a, c - a);
    }

    /// <summary>
    /// The nearest point where a ray (toy-local origin and direction) meets the rest surface, from either side, with
    /// the normal of the triangle there turned towards the ray's origin; null when it misses.
    /// </summary>
    public (Vec3 Point, Vec3 Normal)? Raycast(Vec3 origin, Vec3 direction)
    {
        float best = float.MaxValue;
        (Vec3, Vec3)? hit = null;
        for (int t = 0; t < Triangles.Length / 3; t++)
        {
            Vec3 a = Rest[Triangles[3 * t]], b = Rest[Triangles[3 * t + 1]], c = Rest[Triangles[3 * t + 2]];
            if (RayTriangle.Distance(origin, direction, a, b, c) is float along && along < best)
            {
                best = along;
                Vec3 n = Vec3.Cross(b - a, c - a).normalized;
                hit = (origin + direction * along, Vec3.Dot(n, direction) > 0 ? n * -1f : n);
            }
        }

        return hit;
    }

    private static (Vec3 Min, Vec3 Max) Bounds(Vec3[] points)
    {
        var min = new Vec3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = new Vec3(float.MinValue, float.MinValue, float.MinValue);
        foreach (Vec3 p in points)
        {
            min = new Vec3(MathF.Min(min.x, p.x), MathF.Min(min.y, p.y), MathF.Min(min.z, p.z));
            max = new Vec3(MathF.Max(max.x, p.x), MathF.Max(max.y, p.y), MathF.Max(max.z, p.z));
        }

        return (min, max);
    }
}

/// <summary>An edge between entries <paramref name="A"/> and <paramref name="B"/>, shared by triangles <paramref name="T1"/> and <paramref name="T2"/>.</summary>
public readonly record struct EdgePair(int A, int B, int T1, int T2);
