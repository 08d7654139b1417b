using Squishbox.Game.Squeeze;

namespace Squishbox.Import.Tests.Support;

/// <summary>What a welded surface is like, from its vertex cache and triangles: its edges, and the triangles on each.</summary>
public static class SurfaceChecks
{
    /// <summary>
    /// Welded vertices − edges + triangles (2 for a closed surface like a sphere, 0 for a torus), and how many edges
    /// have other than two triangles (0 when every seam is welded shut).
    /// </summary>
    public static (int Euler, int OpenEdges) Topology(VertexCache[] cache, int[] triangles, int meshVertices)
    {
        int[] entryOf = new VertexCacheFile.Contents(meshVertices, cache).EntryOfMeshVertex();

        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < triangles.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = entryOf[triangles[t + k]], b = entryOf[triangles[t + (k + 1) % 3]];
                var key = a < b ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }

        return (cache.Length - edges.Count + triangles.Length / 3, edges.Values.Count(n => n != 2));
    }
}
