using Squishbox.Platform;

namespace Squishbox.Desktop.Rendering;

/// <summary>Area-weighted smooth normals for a mesh that came without its own (written into a caller's array).</summary>
public static class SmoothNormals
{
    public static void Compute(ReadOnlySpan<Vec3> positions, ReadOnlySpan<int> triangles, Span<Vec3> normals)
    {
        normals.Clear();
        int n = positions.Length;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
            {
                continue;
            }

            // Clockwise front faces in a left-handed frame: (b − a) × (c − a) points out of the front.
            Vec3 f = Vec3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += f;
            normals[b] += f;
            normals[c] += f;
        }

        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].sqrMagnitude > 0 ? normals[i].normalized : Vec3.up;
        }
    }
}
