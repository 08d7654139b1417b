using System.Numerics;

namespace Squishbox.Forge.Models;

/// <summary>
/// Cuts a mesh into horizontal bands (for colour stripes drawn as separate primitives). A point where a cut crosses
/// an edge is computed from that edge alone, so the bands on either side of a cut share it exactly: no cracks.
/// </summary>
public static class MeshSlicer
{
    /// <summary>
    /// The parts of <paramref name="mesh"/> between consecutive heights of <paramref name="cuts"/> (ascending y):
    /// part 0 lies below cuts[0], part i between cuts[i − 1] and cuts[i], the last above the last cut.
    /// Normals and UVs are interpolated; winding is kept.
    /// </summary>
    public static List<MeshBuilder> SplitByHeight(MeshBuilder mesh, IReadOnlyList<float> cuts)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(cuts);
        for (int i = 1; i < cuts.Count; i++)
        {
            if (!(cuts[i] > cuts[i - 1]))
            {
                throw new ArgumentException("cut heights must ascend", nameof(cuts));
            }
        }

        var parts = new List<MeshBuilder>();
        for (int band = 0; band <= cuts.Count; band++)
        {
            int lowCut = band - 1, highCut = band < cuts.Count ? band : -1;
            float lo = lowCut >= 0 ? cuts[lowCut] : float.NegativeInfinity;
            float hi = highCut >= 0 ? cuts[highCut] : float.PositiveInfinity;
            var part = new MeshBuilder();
            var original = new Dictionary<int, int>();
            var crossing = new Dictionary<(int, int, int), int>();
            var polygon = new List<int>(6);
            for (int t = 0; t < mesh.Indices.Count; t += 3)
            {
                polygon.Clear();
                for (int e = 0; e < 3; e++)
                {
                    int p = mesh.Indices[t + e], q = mesh.Indices[t + (e + 1) % 3];
                    float py = mesh.Positions[p].Y, qy = mesh.Positions[q].Y;
                    if (py >= lo && py <= hi)
                    {
                        polygon.Add(Original(mesh, part, original, p));
                    }

                    // Crossings of this band's two cuts, in the order the edge meets them.
                    bool upwards = qy > py;
                    int first = upwards ? lowCut : highCut, second = upwards ? highCut : lowCut;
                    foreach (int cut in new[] { first, second })
                    {
                        if (cut >= 0 && (py - cuts[cut]) * (qy - cuts[cut]) < 0)
                        {
                            polygon.Add(Crossing(mesh, part, crossing, p, q, cut, cuts[cut]));
                        }
                    }
                }

                for (int k = 1; k + 1 < polygon.Count; k++)
                {
                    int a = polygon[0], b = polygon[k], c = polygon[k + 1];
                    if (Vector3.Cross(part.Positions[b] - part.Positions[a], part.Positions[c] - part.Positions[a]).LengthSquared() > 0)
                    {
                        part.AddTriangle(a, b, c);
                    }
                }
            }

            parts.Add(part);
        }

        return parts;
    }

    private static int Original(MeshBuilder mesh, MeshBuilder part, Dictionary<int, int> map, int i)
    {
        if (!map.TryGetValue(i, out int j))
        {
            j = part.AddVertex(mesh.Positions[i], mesh.Normals[i], mesh.Uvs.Count == mesh.VertexCount ? mesh.Uvs[i] : Vector2.Zero);
            map.Add(i, j);
        }

        return j;
    }

    private static int Crossing(MeshBuilder mesh, MeshBuilder part, Dictionary<(int, int, int), int> map, int p, int q, int cut, float y)
    {
        int a = Math.Min(p, q), b = Math.Max(p, q);
        if (!map.TryGetValue((a, b, cut), out int j))
        {
            Vector3 pa = mesh.Positions[a], pb = mesh.Positions[b];
            float t = (y - pa.Y) / (pb.Y - pa.Y);
            Vector3 pos = Vector3.Lerp(pa, pb, t);
            pos.Y = y;
            Vector3 n = MeshBuilder.SafeNormalize(Vector3.Lerp(mesh.Normals[a], mesh.Normals[b], t));
            Vector2 uv = mesh.Uvs.Count == mesh.VertexCount ? Vector2.Lerp(mesh.Uvs[a], mesh.Uvs[b], t) : Vector2.Zero;
            j = part.AddVertex(pos, n, uv);
            map.Add((a, b, cut), j);
        }

        return j;
    }
}
