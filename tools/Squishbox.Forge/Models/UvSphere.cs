using System.Numerics;

namespace Squishbox.Forge.Models;

/// <summary>
/// The unit UV sphere: poles on ±y, u runs once around (the seam is the meridian through +z, the back), v runs
/// from the top pole (0) to the bottom pole (1). Every column of the grid is its own vertex, so the seam column and
/// the pole rows are copies at (nearly) one position: what welding is for.
/// </summary>
public static class UvSphere
{
    /// <summary>Unit direction of texture coordinate (u, v); u = 0.5 is the front (−z), v = 0.5 the equator.</summary>
    public static Vector3 Direction(double u, double v)
    {
        double theta = v * Math.PI;
        double phi = u * 2 * Math.PI;
        double s = Math.Sin(theta);
        return new Vector3((float)(s * Math.Sin(phi)), (float)Math.Cos(theta), (float)(s * Math.Cos(phi)));
    }

    /// <summary>
    /// A unit sphere of <paramref name="segments"/> columns and <paramref name="rings"/> rows:
    /// (segments + 1) × (rings + 1) vertices, normals pointing outwards. Pole vertices take the u of their column's middle.
    /// </summary>
    public static MeshBuilder Build(int segments, int rings)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var mesh = new MeshBuilder();
        for (int j = 0; j <= rings; j++)
        {
            double v = (double)j / rings;
            for (int i = 0; i <= segments; i++)
            {
                double u = j == 0 || j == rings ? (i + 0.5) / segments : (double)i / segments;
                Vector3 d = j == 0 ? Vector3.UnitY : j == rings ? -Vector3.UnitY : Direction((double)i / segments, v);
                mesh.AddVertex(d, d, new Vector2((float)u, (float)v));
            }
        }

        int row = segments + 1;
        for (int j = 0; j < rings; j++)
        {
            for (int i = 0; i < segments; i++)
            {
                int a = j * row + i;
                int b = a + row;
                int c = a + 1;
                int d = b + 1;
                if (j > 0)
                {
                    mesh.AddTriangle(a, b, c);
                }

                if (j < rings - 1)
                {
                    mesh.AddTriangle(b, d, c);
                }
            }
        }

        return mesh;
    }
}
