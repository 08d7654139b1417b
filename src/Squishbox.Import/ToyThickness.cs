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
        Face[] faces = Faces(v, collision.triangles);
        var found = new List<float>(v.Length);
        for (int i = 0; i < v.Length && i < n.Length; i++)
        {
            if (n[i].sqrMagnitude < 0.5f)
            {
                continue;
            }

            Vec3 from = v[i], inward = n[i] * -1f;
            float length = inward.sqrMagnitude;
            float nearest = float.PositiveInfinity;
            foreach (ref readonly Face f in faces.AsSpan())
            {
                // Only a face the ray leaves the toy through (its outward side looks the way the ray goes), and only
                // one the ray passes near enough to meet.
                if (Vec3.Dot(f.Normal, inward) <= 0 || Vec3.Cross(f.Middle - from, inward).sqrMagnitude > f.Reach * length)
                {
                    continue;
                }

                if (f.A == i || f.B == i || f.C == i)
                {
                    continue;
                }

                if (RayTriangle.Distance(from, inward, v[f.A], v[f.B], v[f.C], 1e-6f) is float d && d < nearest)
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

    // Each triangle's corners, its (unscaled) outward normal, and a sphere round it: the middle of its corners and the
    // square of a little more than its farthest corner's distance, so a ray that misses the sphere misses it too.
    // Made once, not once for each ray.
    private static Face[] Faces(Vec3[] v, int[] t)
    {
        var faces = new Face[t.Length / 3];
        for (int f = 0; f < faces.Length; f++)
        {
            int a = t[3 * f], b = t[3 * f + 1], c = t[3 * f + 2];
            Vec3 middle = (v[a] + v[b] + v[c]) * (1f / 3f);
            float far = MathF.Sqrt(MathF.Max((v[a] - middle).sqrMagnitude, MathF.Max((v[b] - middle).sqrMagnitude, (v[c] - middle).sqrMagnitude)));
            float reach = far * 1.01f + 1e-6f;
            faces[f] = new Face(Vec3.Cross(v[b] - v[a], v[c] - v[a]), middle, reach * reach, a, b, c);
        }

        return faces;
    }

    private readonly record struct Face(Vec3 Normal, Vec3 Middle, float Reach, int A, int B, int C);
}
