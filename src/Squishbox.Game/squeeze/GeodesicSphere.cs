using Squishbox.Platform;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// The unit geodesic sphere: an icosahedron standing on a vertex (poles on ±y, no vertex on the front meridian
/// through −z) with each face split into <c>frequency²</c> triangles and every point pushed out onto the sphere.
/// <c>10 × frequency² + 2</c> vertices, each joined to six others (five at the icosahedron's twelve corners), so a
/// dent spreading ring by ring along its edges grows round. Triangles are counter-clockwise seen from outside in a
/// right-handed frame (glTF's front face). Vertex 0 is the north pole (+y), vertex 1 the south pole.
/// </summary>
public static class GeodesicSphere
{
    /// <summary>Vertex count for a frequency: 10 f² + 2.</summary>
    public static int VertexCount(int frequency) => 10 * frequency * frequency + 2;

    /// <param name="frequency">Divisions of each icosahedron edge, at least 1.</param>
    public static (Vec3[] Directions, int[] Triangles) Build(int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        Vec3[] corners = Corners();
        int[] faces = Faces();
        var directions = new List<Vec3>(VertexCount(frequency));
        var shared = new Dictionary<(int, int, int, int), int>();
        var triangles = new List<int>(60 * frequency * frequency);
        for (int c = 0; c < corners.Length; c++)
        {
            directions.Add(corners[c]);
        }

        var grid = new int[frequency + 1, frequency + 1];
        for (int face = 0; face < faces.Length; face += 3)
        {
            int a = faces[face], b = faces[face + 1], c = faces[face + 2];
            for (int i = 0; i <= frequency; i++)
            {
                for (int j = 0; j <= frequency - i; j++)
                {
                    grid[i, j] = Point(a, b, c, frequency - i - j, i, j, frequency, corners, directions, shared);
                }
            }

            for (int i = 0; i < frequency; i++)
            {
                for (int j = 0; j < frequency - i; j++)
                {
                    triangles.AddRange([grid[i, j], grid[i + 1, j], grid[i, j + 1]]);
                    if (j < frequency - i - 1)
                    {
                        triangles.AddRange([grid[i + 1, j], grid[i + 1, j + 1], grid[i, j + 1]]);
                    }
                }
            }
        }

        return ([.. directions], [.. triangles]);
    }

    // The point with whole-number weights (wa, wb, wc) on face a-b-c: a corner, a point shared with the neighbouring
    // face on an edge (found by its two corners and its step from the lower one), or a point inside the face.
    private static int Point(int a, int b, int c, int wa, int wb, int wc, int frequency, Vec3[] corners, List<Vec3> directions, Dictionary<(int, int, int, int), int> shared)
    {
        if (wa == frequency)
        {
            return a;
        }

        if (wb == frequency)
        {
            return b;
        }

        if (wc == frequency)
        {
            return c;
        }

        (int, int, int, int)? key = wa == 0 ? EdgeKey(b, wb, c, wc) : wb == 0 ? EdgeKey(a, wa, c, wc) : wc == 0 ? EdgeKey(a, wa, b, wb) : null;
        if (key is { } k && shared.TryGetValue(k, out int known))
        {
            return known;
        }

        Vec3 p = (corners[a] * wa + corners[b] * wb + corners[c] * wc) * (1f / frequency);
        directions.Add(p.normalized);
        int index = directions.Count - 1;
        if (key is { } added)
        {
            shared[added] = index;
        }

        return index;
    }

    private static (int, int, int, int) EdgeKey(int p, int wp, int q, int wq) => p < q ? (p, q, wp, wq) : (q, p, wq, wp);

    // North pole, the upper ring (latitude atan 1/2, longitudes 18° + 72° k from +z towards +x), the lower ring
    // (36° further round), south pole. No corner lands on the front (longitude 180°), where a toy's face is.
    private static Vec3[] Corners()
    {
        var corners = new Vec3[12];
        corners[0] = Vec3.up;
        corners[1] = Vec3.down;
        float y = 1f / MathF.Sqrt(5f), r = 2f / MathF.Sqrt(5f);
        for (int k = 0; k < 5; k++)
        {
            float upper = (18f + 72f * k) * (MathF.PI / 180f), lower = (54f + 72f * k) * (MathF.PI / 180f);
            corners[2 + k] = new Vec3(r * MathF.Sin(upper), y, r * MathF.Cos(upper));
            corners[7 + k] = new Vec3(r * MathF.Sin(lower), -y, r * MathF.Cos(lower));
        }

        return corners;
    }

    // The twenty faces, each turned counter-clockwise seen from outside.
    private static int[] Faces()
    {
        var faces = new List<int>(60);
        Vec3[] corners = Corners();
        for (int k = 0; k < 5; k++)
        {
            int u = 2 + k, u1 = 2 + (k + 1) % 5, l = 7 + k, l1 = 7 + (k + 1) % 5;
            foreach ((int a, int b, int c) in new[] { (0, u, u1), (u, l, u1), (l, l1, u1), (1, l1, l) })
            {
                Vec3 n = Vec3.Cross(corners[b] - corners[a], corners[c] - corners[a]);
                bool outwards = Vec3.Dot(n, corners[a] + corners[b] + corners[c]) > 0;
                faces.AddRange(outwards ? [a, b, c] : [a, c, b]);
            }
        }

        return [.. faces];
    }
}
