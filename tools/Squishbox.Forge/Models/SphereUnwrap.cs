using System.Numerics;

namespace Squishbox.Forge.Models;

/// <summary>
/// Gives a welded mesh grown from sphere directions the texture coordinates of <see cref="UvSphere"/> (u once
/// around from the back meridian through +z, v from the top pole down), so a texture painted over the UV sphere's
/// directions lands where it belongs. Vertices are copied where u wraps round at the back (the copies on the far
/// side of the seam take u + 1; textures repeat in u) and at a pole, where every triangle takes the u of its other
/// two corners.
/// </summary>
public static class SphereUnwrap
{
    /// <summary>Texture coordinate of a unit direction: u in [0, 1), v in [0, 1].</summary>
    public static Vector2 Uv(Vector3 d)
    {
        double phi = Math.Atan2(d.X, d.Z);
        if (phi < 0)
        {
            phi += 2 * Math.PI;
        }

        double u = phi / (2 * Math.PI);
        return new Vector2(u >= 1 ? 0f : (float)u, (float)(Math.Acos(Math.Clamp(d.Y, -1f, 1f)) / Math.PI));
    }

    /// <param name="directions">Each vertex's unit direction.</param>
    /// <param name="positions">Each vertex's position.</param>
    /// <param name="triangles">Three vertex indices per triangle.</param>
    /// <returns>The mesh with texture coordinates, seam and pole copies added; normals zero (for the caller to compute).</returns>
    public static MeshBuilder Build(IReadOnlyList<Vector3> directions, IReadOnlyList<Vector3> positions, IReadOnlyList<int> triangles)
    {
        ArgumentNullException.ThrowIfNull(directions);
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(triangles);
        var mesh = new MeshBuilder();
        var copies = new Dictionary<(int, float), int>();
        Span<Vector2> uv = stackalloc Vector2[3];
        Span<bool> pole = stackalloc bool[3];
        for (int t = 0; t + 2 < triangles.Count; t += 3)
        {
            float low = float.MaxValue, high = float.MinValue;
            for (int k = 0; k < 3; k++)
            {
                Vector3 d = directions[triangles[t + k]];
                pole[k] = MathF.Abs(d.X) < 1e-7f && MathF.Abs(d.Z) < 1e-7f;
                uv[k] = Uv(d);
                if (!pole[k])
                {
                    low = MathF.Min(low, uv[k].X);
                    high = MathF.Max(high, uv[k].X);
                }
            }

            float sum = 0;
            int counted = 0;
            for (int k = 0; k < 3; k++)
            {
                if (!pole[k])
                {
                    if (high - low > 0.5f && uv[k].X < 0.5f)
                    {
                        uv[k].X += 1f;
                    }

                    sum += uv[k].X;
                    counted++;
                }
            }

            for (int k = 0; k < 3; k++)
            {
                if (pole[k])
                {
                    uv[k].X = counted > 0 ? sum / counted : 0.5f;
                }
            }

            int a = Copy(mesh, copies, triangles[t], uv[0], positions), b = Copy(mesh, copies, triangles[t + 1], uv[1], positions), c = Copy(mesh, copies, triangles[t + 2], uv[2], positions);
            mesh.AddTriangle(a, b, c);
        }

        return mesh;
    }

    // The mesh vertex for a welded vertex with one u (its first use makes it).
    private static int Copy(MeshBuilder mesh, Dictionary<(int, float), int> copies, int vertex, Vector2 uv, IReadOnlyList<Vector3> positions)
    {
        if (!copies.TryGetValue((vertex, uv.X), out int index))
        {
            index = mesh.AddVertex(positions[vertex], Vector3.Zero, uv);
            copies.Add((vertex, uv.X), index);
        }

        return index;
    }
}
