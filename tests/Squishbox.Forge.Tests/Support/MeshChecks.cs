using System.Numerics;
using Squishbox.Forge.Models;
using Squishbox.Game.Squeeze;

namespace Squishbox.Forge.Tests.Support;

/// <summary>Geometry checks shared by the model tests: welding, closedness, orientation.</summary>
public static class MeshChecks
{
    /// <summary>Welded edges (by primary vertex) and how many triangles use each; the baker's tolerance unless one is given.</summary>
    public static Dictionary<(int, int), int> WeldedEdgeUse(IReadOnlyList<Vector3> positions, IReadOnlyList<int> triangles, float? tolerance = null)
    {
        int[] primary = PositionWelder.PrimaryOf(positions, tolerance ?? PositionWelder.ToleranceFor(positions));
        var use = new Dictionary<(int, int), int>();
        for (int t = 0; t < triangles.Count; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = primary[triangles[t + k]], b = primary[triangles[t + (k + 1) % 3]];
                var key = (Math.Min(a, b), Math.Max(a, b));
                use[key] = use.GetValueOrDefault(key) + 1;
            }
        }

        return use;
    }

    /// <summary>Signed volume enclosed by a closed triangle mesh (positive when its faces wind outwards).</summary>
    public static double SignedVolume(IReadOnlyList<Vector3> positions, IReadOnlyList<int> triangles)
    {
        double v = 0;
        for (int t = 0; t < triangles.Count; t += 3)
        {
            Vector3 a = positions[triangles[t]], b = positions[triangles[t + 1]], c = positions[triangles[t + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }

        return v;
    }

    /// <summary>Number of non-degenerate triangles whose winding disagrees with the normals stored at their corners.</summary>
    public static int TrianglesFacingAgainstNormals(IReadOnlyList<Vector3> positions, IReadOnlyList<Vector3> normals, IReadOnlyList<int> triangles)
    {
        int bad = 0;
        for (int t = 0; t < triangles.Count; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-18f)
            {
                continue;
            }

            Vector3 n = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(face, n) <= 0)
            {
                bad++;
            }
        }

        return bad;
    }
}
