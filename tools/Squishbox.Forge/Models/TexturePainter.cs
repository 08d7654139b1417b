using System.Numerics;

namespace Squishbox.Forge.Models;

/// <summary>
/// Paints a model's base-colour texture through the surface it wraps: every texel knows the model-space point it
/// lands on, and marks (eyes, blush, seeds…) are shapes in a <see cref="SurfaceFrame"/> on that surface, so they
/// come out round on the model however the UV map stretches. Edges are anti-aliased over
/// <see cref="EdgeWidth"/> model units.
/// </summary>
public sealed class TexturePainter
{
    private readonly Vector3[] _points;

    /// <param name="surface">The model-space point of texture coordinate (u, v), glTF orientation (v = 0 at the top).</param>
    public TexturePainter(int width, int height, Func<Vector2, Vector3> surface, float edgeWidth, Vector4 background)
    {
        ArgumentNullException.ThrowIfNull(surface);
        Canvas = new Canvas(width, height, background);
        EdgeWidth = edgeWidth;
        _points = new Vector3[width * height];
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < width; x++)
            {
                _points[y * width + x] = surface(new Vector2((x + 0.5f) / width, (y + 0.5f) / height));
            }
        });
    }

    public Canvas Canvas { get; }

    /// <summary>Width of the soft edge of every mark, in model units (about a texel or two).</summary>
    public float EdgeWidth { get; }

    /// <summary>Sets every texel from a function of its model-space point.</summary>
    public void Fill(Func<Vector3, Vector4> colourAt)
    {
        ArgumentNullException.ThrowIfNull(colourAt);
        Parallel.For(0, Canvas.Height, y =>
        {
            for (int x = 0; x < Canvas.Width; x++)
            {
                Canvas[x, y] = colourAt(_points[y * Canvas.Width + x]);
            }
        });
    }

    /// <summary>
    /// Paints the region where <paramref name="distance"/> (a signed distance in the frame's tangent plane, negative
    /// inside, model units) is below zero, within <paramref name="reach"/> of the frame centre and in front of its
    /// tangent plane's far side. <paramref name="softness"/> widens the edge into a soft falloff.
    /// </summary>
    public void Shape(SurfaceFrame frame, float reach, Func<Vector2, float> distance, Vector4 colour, float softness = 0)
    {
        ArgumentNullException.ThrowIfNull(distance);
        float edge = EdgeWidth + softness;
        float reachSq = (reach + edge) * (reach + edge);
        Parallel.For(0, Canvas.Height, y =>
        {
            for (int x = 0; x < Canvas.Width; x++)
            {
                Vector3 p = _points[y * Canvas.Width + x];
                if (Vector3.DistanceSquared(p, frame.Centre) > reachSq)
                {
                    continue;
                }

                Vector3 local = frame.Local(p);
                if (local.Z < -reach)
                {
                    continue;
                }

                float d = distance(new Vector2(local.X, local.Y));
                float coverage = SmoothStep(edge * 0.5f, -edge * 0.5f, d);
                if (coverage > 0)
                {
                    ref Vector4 dst = ref Canvas[x, y];
                    dst = Srgb.Over(dst, colour, coverage);
                }
            }
        });
    }

    /// <summary>A filled ellipse of radii (<paramref name="rx"/>, <paramref name="ry"/>) along the frame's right and up.</summary>
    public void Ellipse(SurfaceFrame frame, float rx, float ry, Vector4 colour, float softness = 0) =>
        Shape(frame, MathF.Max(rx, ry) + softness, p => EllipseDistance(p, rx, ry), colour, softness);

    /// <summary>
    /// A stroke of <paramref name="thickness"/> with round ends along the circular arc of <paramref name="radius"/>
    /// about (<paramref name="cx"/>, <paramref name="cy"/>) in the frame, from angle <paramref name="fromDeg"/> to
    /// <paramref name="toDeg"/> (degrees, counter-clockwise from the frame's right).
    /// </summary>
    public void Arc(SurfaceFrame frame, float cx, float cy, float radius, float fromDeg, float toDeg, float thickness, Vector4 colour) =>
        Shape(frame, MathF.Sqrt(cx * cx + cy * cy) + radius + thickness, p => ArcDistance(p, new Vector2(cx, cy), radius, fromDeg, toDeg) - thickness / 2, colour);

    /// <summary>Approximate signed distance to an axis-aligned ellipse (exact on circles, close elsewhere).</summary>
    public static float EllipseDistance(Vector2 p, float rx, float ry)
    {
        var r = new Vector2(rx, ry);
        float k0 = (p / r).Length();
        float k1 = (p / (r * r)).Length();
        return k1 > 1e-12f ? k0 * (k0 - 1) / k1 : -MathF.Min(rx, ry);
    }

    /// <summary>Unsigned distance from <paramref name="p"/> to a circular arc.</summary>
    public static float ArcDistance(Vector2 p, Vector2 centre, float radius, float fromDeg, float toDeg)
    {
        Vector2 d = p - centre;
        float a0 = fromDeg * MathF.PI / 180, a1 = toDeg * MathF.PI / 180;
        float a = MathF.Atan2(d.Y, d.X);
        float mid = (a0 + a1) / 2, half = MathF.Abs(a1 - a0) / 2;
        float off = MathF.IEEERemainder(a - mid, 2 * MathF.PI);
        if (MathF.Abs(off) <= half)
        {
            return MathF.Abs(d.Length() - radius);
        }

        Vector2 e0 = centre + radius * new Vector2(MathF.Cos(a0), MathF.Sin(a0));
        Vector2 e1 = centre + radius * new Vector2(MathF.Cos(a1), MathF.Sin(a1));
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1));
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
