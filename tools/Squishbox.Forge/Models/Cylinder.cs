using System.Numerics;

namespace Squishbox.Forge.Models;

/// <summary>An upright cylinder centred at the origin (axis ±y), with an optional flat cap at each end.</summary>
public static class Cylinder
{
    /// <summary>
    /// Builds the side as (segments + 1) columns (the seam column at +z is a copy) and, when asked, flat caps with
    /// their own vertices so the rim stays crisp. UVs: u around, v down the side; caps map the disc to the square.
    /// </summary>
    public static MeshBuilder Build(float radius, float height, int segments, bool topCap = true, bool bottomCap = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var mesh = new MeshBuilder();
        float top = height / 2, bottom = -height / 2;
        for (int i = 0; i <= segments; i++)
        {
            Vector3 d = Around(i, segments);
            float u = (float)i / segments;
            mesh.AddVertex(new Vector3(d.X * radius, top, d.Z * radius), d, new Vector2(u, 0));
            mesh.AddVertex(new Vector3(d.X * radius, bottom, d.Z * radius), d, new Vector2(u, 1));
        }

        for (int i = 0; i < segments; i++)
        {
            int a = 2 * i;
            mesh.AddQuad(a, a + 1, a + 3, a + 2);
        }

        if (topCap)
        {
            Cap(mesh, radius, top, segments, Vector3.UnitY);
        }

        if (bottomCap)
        {
            Cap(mesh, radius, bottom, segments, -Vector3.UnitY);
        }

        return mesh;
    }

    private static void Cap(MeshBuilder mesh, float radius, float y, int segments, Vector3 normal)
    {
        int centre = mesh.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < segments; i++)
        {
            Vector3 d = Around(i, segments);
            mesh.AddVertex(new Vector3(d.X * radius, y, d.Z * radius), normal, new Vector2(0.5f + 0.5f * d.X, 0.5f - 0.5f * d.Z));
        }

        for (int i = 0; i < segments; i++)
        {
            int a = centre + 1 + i, b = centre + 1 + (i + 1) % segments;
            if (normal.Y > 0)
            {
                mesh.AddTriangle(centre, a, b);
            }
            else
            {
                mesh.AddTriangle(centre, b, a);
            }
        }
    }

    // Column i's outward direction; i = 0 and i = segments both face +z.
    private static Vector3 Around(int i, int segments)
    {
        double phi = 2 * Math.PI * i / segments;
        return new Vector3((float)Math.Sin(phi), 0, (float)Math.Cos(phi));
    }
}
