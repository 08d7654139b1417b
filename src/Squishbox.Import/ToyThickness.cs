using Squishbox.Platform;

namespace Squishbox.Import;

/// <summary>
/// How thick a toy is where it is pressed: from points all over its collision mesh, the distance straight in (against
/// the surface's normal) to where the ray leaves the toy again, and the median of those. A ball's is its width; a
/// ring's or a knot's is its tube's, much less than its size. The dent is made for the toy's size or
/// <see cref="Reach"/> times this, whichever is less, so a thin toy is dented by a share of its thickness.
/// </summary>
public static class ToyThickness
{
    /// <summary>How many thicknesses across the dent is made for at most (a bun, thinner one way than another, keeps its size).</summary>
    public const float Reach = 2f;

    /// <summary>The size to make the dent for: the mesh's largest extent, or less for a thin toy.</summary>
    public static float DentSize(Mesh collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        Vec3 size = collision.bounds.size;
        float extent = MathF.Max(size.x, MathF.Max(size.y, size.z));
        return Median(collision) is float t ? MathF.Min(extent, Reach * t) : extent;
    }

    /// <summary>The median thickness, or null when too few rays found the far side (an open or inside-out mesh).</summary>
    public static float? Median(Mesh collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        Vec3[] v = collision.vertices, n = collision.normals;
        int[] t = collision.triangles;
        var found = new List<float>(v.Length);
        for (int i = 0; i < v.Length && i < n.Length; i++)
        {
            if (n[i].sqrMagnitude < 0.5f)
            {
                continue;
            }

            Vec3 inward = n[i] * -1f;
            float nearest = float.PositiveInfinity;
            for (int k = 0; k + 2 < t.Length; k += 3)
            {
                int a = t[k], b = t[k + 1], c = t[k + 2];
                if (a == i || b == i || c == i)
                {
                    continue;
                }

                // Only a face the ray leaves the toy through: its outward side looks the way the ray goes.
                Vec3 face = Vec3.Cross(v[b] - v[a], v[c] - v[a]);
                if (Vec3.Dot(face, inward) <= 0)
                {
                    continue;
                }

                if (RayTriangle.Distance(v[i], inward, v[a], v[b], v[c], 1e-6f) is float d && d < nearest)
                {
                    nearest = d;
                }
            }

            if (float.IsFinite(nearest))
            {
                found.Add(nearest);
            }
        }

        if (found.Count < Math.Max(4, v.Length / 4))
        {
            return null;
        }

        found.Sort();
        return found[found.Count / 2];
    }
}
