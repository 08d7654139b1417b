using System.Numerics;

namespace Squishbox.Forge.Interface;

/// <summary>
/// Signed distances of flat shapes (negative inside), for painting interface pictures with smooth, anti-aliased
/// edges (in pixels, y down, as the canvas stores its rows) and for drawing the pop-it boards' outlines (in board
/// units, y up).
/// </summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>A rectangle of half size <paramref name="half"/> centred at <paramref name="c"/> with rounded corners.</summary>
    public static float RoundedBox(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/> with round caps, <paramref name="r"/> thick on each side.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>A ring of radius <paramref name="r"/> and half thickness <paramref name="t"/>.</summary>
    public static float Ring(Vector2 p, Vector2 c, float r, float t) => MathF.Abs(Vector2.Distance(p, c) - r) - t;

    /// <summary>A triangle (any winding).</summary>
    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(MathF.Min(Segment(p, a, b), Segment(p, b, c)), Segment(p, c, a));
        bool inside = Side(p, a, b) == Side(p, b, c) && Side(p, b, c) == Side(p, c, a);
        return inside ? -d : d;
    }

    /// <summary>
    /// An ellipse of half axes <paramref name="radii"/> centred at <paramref name="c"/>, turned by
    /// <paramref name="angle"/> radians: the distance is approximate (scaled by the shorter half axis), its zero set exact.
    /// </summary>
    public static float Ellipse(Vector2 p, Vector2 c, Vector2 radii, float angle = 0)
    {
        Vector2 local = p - c;
        if (angle != 0)
        {
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            local = new Vector2(cos * local.X + sin * local.Y, -sin * local.X + cos * local.Y);
        }

        return ((local / radii).Length() - 1) * MathF.Min(radii.X, radii.Y);
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Cut(float shape, float hole) => MathF.Max(shape, -hole);

    /// <summary>Smooth union: blends two shapes into one soft outline (k pixels of blending).</summary>
    public static float Soft(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0, 1);
        return float.Lerp(b, a, h) - k * h * (1 - h);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b) => Capsule(p, a, b, 0);

    private static bool Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) >= 0;
}
