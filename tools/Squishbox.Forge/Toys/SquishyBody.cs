using System.Numerics;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Toys;

/// <summary>
/// A squishy's surface as a function of the unit-sphere direction it grew from, already scaled to its final size.
/// Texture painting and mark placement use it, so paint lands where the mesh is.
/// </summary>
public sealed class SquishyBody(Func<Vector3, Vector3> shape, float scale)
{
    /// <summary>Model-space surface point grown from unit direction <paramref name="direction"/>.</summary>
    public Vector3 Point(Vector3 direction) => shape(direction) * scale;

    /// <summary>Outward surface normal at the point grown from <paramref name="direction"/> (finite differences).</summary>
    public Vector3 Normal(Vector3 direction)
    {
        Vector3 d = Vector3.Normalize(direction);
        Vector3 t1 = Vector3.Cross(d, MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        t1 = Vector3.Normalize(t1);
        Vector3 t2 = Vector3.Cross(d, t1);
        const float e = 1e-3f;
        Vector3 du = Point(Vector3.Normalize(d + t1 * e)) - Point(Vector3.Normalize(d - t1 * e));
        Vector3 dv = Point(Vector3.Normalize(d + t2 * e)) - Point(Vector3.Normalize(d - t2 * e));
        Vector3 n = Vector3.Normalize(Vector3.Cross(du, dv));
        return Vector3.Dot(n, Point(d)) < 0 ? -n : n;
    }

    /// <summary>A painting frame at the point grown from <paramref name="direction"/>, its up towards model +y.</summary>
    public SurfaceFrame Frame(Vector3 direction) => SurfaceFrame.At(Point(Vector3.Normalize(direction)), Normal(direction), Vector3.UnitY);

    /// <summary>The direction whose surface point, seen from the front (along +z), lies at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public Vector3 FrontDirection(float x, float y)
    {
        // Fixed-point search on the front half: nudge the direction until its point sits under (x, y).
        Vector3 d = Vector3.Normalize(new Vector3(x, y, -1));
        for (int i = 0; i < 60; i++)
        {
            Vector3 p = Point(d);
            var miss = new Vector3(x - p.X, y - p.Y, 0);
            if (miss.LengthSquared() < 1e-12f)
            {
                break;
            }

            d = Vector3.Normalize(d + miss * 0.8f);
            if (d.Z > -0.05f)
            {
                d = Vector3.Normalize(new Vector3(d.X, d.Y, -0.05f));
            }
        }

        return d;
    }
}
