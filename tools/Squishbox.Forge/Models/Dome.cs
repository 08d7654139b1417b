using System.Numerics;

namespace Squishbox.Forge.Models;

/// <summary>
/// A round dome on a polar grid, rising along +z from a flat circular base at z = 0: one apex vertex and
/// <c>rings</c> rings of <c>segments</c> vertices, the last ring on the base circle. The same topology built with
/// another height profile gives a matching blend shape.
/// </summary>
public static class Dome
{
    /// <summary>Radial fraction (0 apex … 1 base) of ring <paramref name="k"/> of <paramref name="rings"/>; rings crowd towards the base, where profiles bend most.</summary>
    public static double RingFraction(int k, int rings)
    {
        double t = (double)k / rings;
        return 1 - (1 - t) * (1 - t) * 0.6 - (1 - t) * 0.4;
    }

    /// <summary>
    /// Builds the dome. <paramref name="height"/> maps the radial fraction s (0 at the centre, 1 at the base circle) to
    /// a height in model units; normals come from its slope. UVs map the base disc onto the unit square.
    /// </summary>
    public static MeshBuilder Build(float radius, int segments, int rings, Func<double, double> height)
    {
        ArgumentNullException.ThrowIfNull(height);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 1);
        var mesh = new MeshBuilder();
        mesh.AddVertex(new Vector3(0, 0, (float)height(0)), Normal(radius, height, 0, 1, 0), new Vector2(0.5f, 0.5f));
        for (int k = 1; k <= rings; k++)
        {
            double s = RingFraction(k, rings);
            double h = height(s);
            for (int i = 0; i < segments; i++)
            {
                double phi = 2 * Math.PI * i / segments;
                double cos = Math.Cos(phi), sin = Math.Sin(phi);
                var p = new Vector3((float)(radius * s * cos), (float)(radius * s * sin), (float)h);
                mesh.AddVertex(p, Normal(radius, height, s, cos, sin), new Vector2((float)(0.5 + 0.5 * s * cos), (float)(0.5 - 0.5 * s * sin)));
            }
        }

        for (int i = 0; i < segments; i++)
        {
            mesh.AddTriangle(0, 1 + i, 1 + (i + 1) % segments);
        }

        for (int k = 1; k < rings; k++)
        {
            int inner = 1 + (k - 1) * segments;
            int outer = inner + segments;
            for (int i = 0; i < segments; i++)
            {
                int n = (i + 1) % segments;
                mesh.AddQuad(inner + i, outer + i, outer + n, inner + n);
            }
        }

        return mesh;
    }

    /// <summary>Base-circle point <paramref name="i"/> of <paramref name="segments"/>, exactly as the dome's last ring places it.</summary>
    public static Vector2 BasePoint(float radius, int segments, int i)
    {
        double phi = 2 * Math.PI * i / segments;
        return new Vector2((float)(radius * Math.Cos(phi)), (float)(radius * Math.Sin(phi)));
    }

    private static Vector3 Normal(float radius, Func<double, double> height, double s, double cos, double sin)
    {
        const double step = 1e-4;
        double lo = Math.Max(0, s - step), hi = Math.Min(1, s + step);
        double slope = (height(hi) - height(lo)) / ((hi - lo) * radius);
        return Vector3.Normalize(new Vector3((float)(-slope * cos), (float)(-slope * sin), 1));
    }
}
