using Squishbox.Platform;

namespace Squishbox.Forge.Dents;

/// <summary>
/// How a squeezed surface is bent, from its entries' current positions: the growth of the angle between the
/// normals of every two triangles that share an edge (now minus at rest, degrees) over the moved region, and how far
/// the surface moved. The moved region is the edges with an end moved by at least <see cref="MovedShare"/> of the
/// largest move, so the far side of the toy, barely touched, does not water the figures down.
/// </summary>
public readonly record struct DentShape(float MedianGrowth, float P99Growth, float MaxGrowth, float Depth, int MovedEdges)
{
    /// <summary>Share of the largest move from which an edge's end counts as moved.</summary>
    public const float MovedShare = 0.05f;

    /// <summary>The shape of <paramref name="surface"/> with its entries at <paramref name="current"/>.</summary>
    public static DentShape Of(WeldedSurface surface, ReadOnlySpan<Vec3> current, float[] restAngles, List<float> scratch)
    {
        ArgumentNullException.ThrowIfNull(surface);
        ArgumentNullException.ThrowIfNull(restAngles);
        ArgumentNullException.ThrowIfNull(scratch);
        float depth = 0;
        for (int e = 0; e < surface.Rest.Length; e++)
        {
            depth = MathF.Max(depth, (current[e] - surface.Rest[e]).magnitude);
        }

        scratch.Clear();
        float threshold = depth * MovedShare;
        if (depth > 0)
        {
            for (int i = 0; i < surface.Edges.Length; i++)
            {
                EdgePair edge = surface.Edges[i];
                if ((current[edge.A] - surface.Rest[edge.A]).magnitude < threshold && (current[edge.B] - surface.Rest[edge.B]).magnitude < threshold)
                {
                    continue;
                }

                scratch.Add(Angle(surface, current, edge) - restAngles[i]);
            }
        }

        if (scratch.Count == 0)
        {
            return new DentShape(0, 0, 0, depth, 0);
        }

        scratch.Sort();
        return new DentShape(Quantile(scratch, 0.5f), Quantile(scratch, 0.99f), scratch[^1], depth, scratch.Count);
    }

    /// <summary>The angle at every shared edge of the rest surface, degrees.</summary>
    public static float[] RestAngles(WeldedSurface surface)
    {
        ArgumentNullException.ThrowIfNull(surface);
        var angles = new float[surface.Edges.Length];
        for (int i = 0; i < angles.Length; i++)
        {
            angles[i] = Angle(surface, surface.Rest, surface.Edges[i]);
        }

        return angles;
    }

    // The angle between the normals of the edge's two triangles, degrees; 0 when either has no area.
    private static float Angle(WeldedSurface surface, ReadOnlySpan<Vec3> positions, EdgePair edge)
    {
        Vec3 n1 = surface.FaceNormal(positions, edge.T1), n2 = surface.FaceNormal(positions, edge.T2);
        float l = n1.magnitude * n2.magnitude;
        if (!(l > 0))
        {
            return 0;
        }

        float cos = Math.Clamp(Vec3.Dot(n1, n2) / l, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    // Linear interpolation between the closest ranks of a sorted list.
    private static float Quantile(List<float> sorted, float q)
    {
        float at = q * (sorted.Count - 1);
        int lo = (int)MathF.Floor(at);
        int hi = Math.Min(lo + 1, sorted.Count - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
    }
}
