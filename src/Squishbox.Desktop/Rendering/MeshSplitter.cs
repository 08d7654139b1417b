namespace Squishbox.Desktop.Rendering;

/// <summary>One GPU-sized piece of a mesh: the original vertices it uses and its triangles in 16-bit local indices.</summary>
public sealed class MeshPart
{
    public MeshPart(int[]? vertexMap, ushort[] indices, int vertexCount)
    {
        VertexMap = vertexMap;
        Indices = indices;
        VertexCount = vertexCount;
    }

    /// <summary>Local vertex → original vertex, or null when the part is the whole mesh in its own order.</summary>
    public int[]? VertexMap { get; }

    public ushort[] Indices { get; }

    public int VertexCount { get; }
}

/// <summary>
/// Cuts a triangle list into pieces of at most <see cref="MaxVertices"/> vertices each, because a raylib mesh has
/// 16-bit indices. Triangle order is reversed (a, c, b): our clockwise front faces become GL's counter-clockwise
/// ones (see <see cref="ViewMatrices"/>). Indices outside the vertex array are dropped with their triangle.
/// </summary>
public static class MeshSplitter
{
    public const int MaxVertices = 65535;

    public static List<MeshPart> Split(int vertexCount, int[] triangles, int maxVertices = MaxVertices)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        var parts = new List<MeshPart>();
        int triCount = triangles.Length / 3;
        if (vertexCount <= maxVertices)
        {
            var idx = new List<ushort>(triCount * 3);
            for (int t = 0; t < triCount; t++)
            {
                int a = triangles[t * 3], b = triangles[t * 3 + 1], c = triangles[t * 3 + 2];
                if (Valid(a, vertexCount) && Valid(b, vertexCount) && Valid(c, vertexCount))
                {
                    idx.Add((ushort)a);
                    idx.Add((ushort)c);
                    idx.Add((ushort)b);
                }
            }

            parts.Add(new MeshPart(null, idx.ToArray(), vertexCount));
            return parts;
        }

        var local = new int[vertexCount];
        var stamp = new int[vertexCount];
        int part = 1;
        var map = new List<int>();
        var indices = new List<ushort>();
        for (int t = 0; t < triCount; t++)
        {
            int a = triangles[t * 3], b = triangles[t * 3 + 1], c = triangles[t * 3 + 2];
            if (!Valid(a, vertexCount) || !Valid(b, vertexCount) || !Valid(c, vertexCount))
            {
                continue;
            }

            int fresh = (stamp[a] != part ? 1 : 0) + (stamp[b] != part && b != a ? 1 : 0) + (stamp[c] != part && c != a && c != b ? 1 : 0);
            if (map.Count + fresh > maxVertices)
            {
                parts.Add(new MeshPart(map.ToArray(), indices.ToArray(), map.Count));
                map.Clear();
                indices.Clear();
                part++;
            }

            indices.Add(Local(a));
            indices.Add(Local(c));
            indices.Add(Local(b));
        }

        if (indices.Count > 0 || parts.Count == 0)
        {
            parts.Add(new MeshPart(map.ToArray(), indices.ToArray(), map.Count));
        }

        return parts;

        ushort Local(int v)
        {
            if (stamp[v] != part)
            {
                stamp[v] = part;
                local[v] = map.Count;
                map.Add(v);
            }

            return (ushort)local[v];
        }
    }

    private static bool Valid(int i, int n) => (uint)i < (uint)n;
}
