using Squishbox.Platform;

namespace Squishbox.Import;

/// <summary>
/// Puts a model made by another tool into the game's model frame and size: glTF's front (+z) turned to face the
/// camera (−z) with its right staying on the right, which mirrors z, since glTF is right-handed and the game
/// left-handed; triangles wound as the game's own meshes are (positive signed volume, facing out); the box round it
/// centred on the origin; scaled so its farthest point lies <see cref="FitRadius"/> from the middle, as the built-in
/// toys are, so the scenes show it as big as them.
/// </summary>
public static class ToyFitting
{
    /// <summary>Farthest distance of a toy's surface from its middle, model units (the built-in toys' too).</summary>
    public const float FitRadius = 0.97f;

    /// <summary>Fits <paramref name="mesh"/> in place; throws <see cref="ToyImportException"/> for a mesh of no size or with positions that are not numbers.</summary>
    public static void Fit(Mesh mesh, string file)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Vec3[] v = mesh.vertices, n = mesh.normals;
        int[] t = mesh.triangles;
        for (int i = 0; i < v.Length; i++)
        {
            if (!float.IsFinite(v[i].x) || !float.IsFinite(v[i].y) || !float.IsFinite(v[i].z))
            {
                throw new ToyImportException(file, ToyImportProblem.Damaged, $"vertex {i} has a position that is not a finite number");
            }

            v[i] = new Vec3(v[i].x, v[i].y, -v[i].z);
        }

        for (int i = 0; i < n.Length; i++)
        {
            n[i] = new Vec3(n[i].x, n[i].y, -n[i].z);
        }

        Vec3 min = v[0], max = v[0];
        foreach (Vec3 p in v)
        {
            min = Vec3.Min(min, p);
            max = Vec3.Max(max, p);
        }

        Vec3 centre = (min + max) * 0.5f;
        float far = 0;
        foreach (int i in t)
        {
            far = MathF.Max(far, (v[i] - centre).magnitude);
        }

        if (!(far > 0) || !float.IsFinite(far))
        {
            throw new ToyImportException(file, ToyImportProblem.NoTriangles, "its triangles have no size");
        }

        float scale = FitRadius / far;
        for (int i = 0; i < v.Length; i++)
        {
            v[i] = (v[i] - centre) * scale;
        }

        if (SignedVolume(v, t) < 0)
        {
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
            }
        }

        mesh.vertices = v;
        mesh.normals = n;
        mesh.triangles = t;
        mesh.RecalculateBounds();
    }

    /// <summary>Six times the volume the triangles enclose about the origin, by their winding: positive for the game's meshes.</summary>
    public static double SignedVolume(ReadOnlySpan<Vec3> positions, ReadOnlySpan<int> triangles)
    {
        double sum = 0;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            sum += Vec3.Dot(positions[triangles[i]], Vec3.Cross(positions[triangles[i + 1]], positions[triangles[i + 2]]));
        }

        return sum;
    }
}
