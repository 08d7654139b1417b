using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Import;

/// <summary>
/// Splits every triangle of a coarse mesh into four at its edges' midpoints, round after round, until its edges are
/// short against the squeeze's pressing radius: a press must reach several vertices across for the dent to be round,
/// and a low-poly model would otherwise dent as a few hard facets. Shapes stay as they were (no smoothing); texture
/// coordinates, normals and colours are carried to the new vertices. A seam's two sides get midpoints at the same
/// place, which the welding then joins.
/// </summary>
public static class MeshDensifier
{
    /// <summary>Edges are split until their mean is at most this share of the pressing radius.</summary>
    public const float EdgePerRadius = 1f / 3f;

    /// <summary>No round runs that would take the mesh past this many vertices.</summary>
    public const int MaxVertices = 60_000;

    /// <summary>Rounds of splitting <paramref name="mesh"/> needs for a dent made for <paramref name="dentSize"/>; 0 for a mesh fine enough already.</summary>
    public static int RoundsFor(Mesh mesh, float dentSize)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        float target = SqueezeSettingsRule.RadiusShare * dentSize * EdgePerRadius;
        float edge = SqueezeSettingsRule.MeanEdge(mesh.vertices, mesh.triangles);
        long vertices = mesh.vertexCount, triangles = mesh.triangles.Length / 3;
        int rounds = 0;
        while (edge > target && vertices + triangles * 3 / 2 <= MaxVertices)
        {
            // A closed mesh gains one vertex per edge and four triangles for each.
            vertices += triangles * 3 / 2;
            triangles *= 4;
            edge /= 2;
            rounds++;
        }

        return rounds;
    }

    /// <summary>Splits every triangle into four, <paramref name="rounds"/> times, in place.</summary>
    public static void Split(Mesh mesh, int rounds)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        for (int r = 0; r < rounds; r++)
        {
            SplitOnce(mesh);
        }
    }

    private static void SplitOnce(Mesh mesh)
    {
        var positions = new List<Vec3>(mesh.vertices);
        bool hasNormals = mesh.normals.Length == mesh.vertexCount, hasUv = mesh.uv.Length == mesh.vertexCount, hasColors = mesh.colors.Length == mesh.vertexCount;
        var normals = hasNormals ? new List<Vec3>(mesh.normals) : null;
        var uvs = hasUv ? new List<Vec2>(mesh.uv) : null;
        var colors = hasColors ? new List<Color>(mesh.colors) : null;
        int[] t = mesh.triangles;
        var midpoints = new Dictionary<long, int>(t.Length);
        var split = new int[t.Length * 4];
        int Mid(int a, int b)
        {
            long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
            if (midpoints.TryGetValue(key, out int m))
            {
                return m;
            }

            // Always from the lower index first, so both triangles along an edge get the very same point.
            (int lo, int hi) = a < b ? (a, b) : (b, a);
            m = positions.Count;
            positions.Add((positions[lo] + positions[hi]) * 0.5f);
            normals?.Add((normals[lo] + normals[hi]).normalized);
            uvs?.Add((uvs[lo] + uvs[hi]) * 0.5f);
            colors?.Add(Color.Lerp(colors[lo], colors[hi], 0.5f));
            midpoints.Add(key, m);
            return m;
        }

        for (int i = 0, o = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
            ReadOnlySpan<int> four = [a, ab, ca, ab, b, bc, ca, bc, c, ab, bc, ca];
            four.CopyTo(split.AsSpan(o));
            o += 12;
        }

        mesh.vertices = [.. positions];
        if (normals != null)
        {
            mesh.normals = [.. normals];
        }

        if (uvs != null)
        {
            mesh.uv = [.. uvs];
        }

        if (colors != null)
        {
            mesh.colors = [.. colors];
        }

        mesh.triangles = split;
        mesh.RecalculateBounds();
    }
}
