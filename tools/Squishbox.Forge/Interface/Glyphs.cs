/*
 * Builds each symbol as a function from a pixel position to a signed distance, negative inside the
 * shape, for a caller to fill. Lengths are fractions of the side, so a symbol keeps its
 * proportions at any size, and y grows downwards, so negative offsets point up. Shapes are unions
 * of simple primitives, with holes cut out last so that they pass through every joined part.
 * Taking a constant off a distance grows the shape by that much and rounds its corners.
 */
using System.Numerics;

namespace Squishbox.Forge.Interface;

/// <summary>
/// The white symbols on the round buttons and beside the switches, as signed distances in a square of side
/// <c>s</c> pixels (centre at s/2). Thick strokes with round ends, so they read at any size.
/// </summary>
public static class Glyphs
{
    /// <summary>
    /// A disc whose radius swings with the angle, with a round hole in the middle. The distance is
    /// measured along the radius, so it is only approximate on the flanks of the teeth.
    /// </summary>
    public static Func<Vector2, float> Gear(float s)
    {
        Vector2 c = new(s / 2);
        return p =>
        {
            Vector2 d = p - c;
            float angle = MathF.Atan2(d.Y, d.X);
            // The cosine peaks eight times per turn, one peak per tooth. Scaling by 2.2 and
            // clamping flattens tips and valleys, then the result is mapped to 0..1. At s = 100
            // the rim runs from radius 23.5 in a valley to 30.5 on a tip.
            float teeth = Math.Clamp(MathF.Cos(8 * angle) * 2.2f, -1, 1) * 0.5f + 0.5f;
            float outer = d.Length() - (0.235f * s + 0.07f * s * teeth);
            return Sdf.Cut(outer, Sdf.Circle(p, c, 0.105f * s));
        };
    }

    /// <summary>Four rounded tiles in a square: the gallery.</summary>
    public static Func<Vector2, float> Tiles(float s)
    {
        float h = 0.11f * s, gap = 0.135f * s;
        return p =>
        {
            float d = float.MaxValue;
            for (int i = 0; i < 4; i++)
            {
                // The remainder of i picks the column and the quotient the row: at s = 100, tile 1
                // is centred at (63.5, 36.5) and tile 2 at (36.5, 63.5).
                var c = new Vector2(s / 2 + (i % 2 == 0 ? -gap : gap), s / 2 + (i / 2 == 0 ? -gap : gap));
                d = MathF.Min(d, Sdf.RoundedBox(p, c, new Vector2(h), 0.05f * s));
            }

            return d;
        };
    }

    /// <summary>A chevron pointing left (<paramref name="dir"/> −1) or right (+1).</summary>
    public static Func<Vector2, float> Chevron(float s, float dir)
    {
        // Half the stroke's width, as the capsule radius. Both strokes start at the tip, so its
        // joint is rounded too.
        float t = 0.055f * s;
        // dir 1 points right (next), −1 left (back).
        Vector2 tip = new(s / 2 + dir * 0.11f * s, s / 2);
        // The open ends lie on the opposite side from the tip. At s = 100 and dir 1 the tip is
        // (61, 50) and the ends are (42, 31) and (42, 69). As dir multiplies the offsets, values
        // other than 1 and -1 would also change the width.
        Vector2 top = new(s / 2 - dir * 0.08f * s, s / 2 - 0.19f * s);
        Vector2 bottom = new(s / 2 - dir * 0.08f * s, s / 2 + 0.19f * s);
        return p => Sdf.Union(Sdf.Capsule(p, tip, top, t), Sdf.Capsule(p, tip, bottom, t));
    }

    /// <summary>
    /// Two diagonal strokes through the centre. r is the reach along each axis, not the stroke's
    /// length: at s = 100 the strokes run between 35 and 65 on both axes, plus a round end of
    /// radius 5.
    /// </summary>
    public static Func<Vector2, float> Cross(float s)
    {
        float r = 0.15f * s, t = 0.05f * s;
        Vector2 c = new(s / 2);
        return p => Sdf.Union(Sdf.Capsule(p, c - new Vector2(r), c + new Vector2(r), t), Sdf.Capsule(p, c + new Vector2(r, -r), c + new Vector2(-r, r), t));
    }

    /// <summary>A little house with a door.</summary>
    public static Func<Vector2, float> House(float s)
    {
        Vector2 c = new(s / 2);
        return p =>
        {
            // Growing the triangle by 0.03 s lowers its base to 0.01 s below the centre, past the
            // body's top at -0.04 s, so roof and walls join without a gap.
            float roof = Sdf.Triangle(p, c + new Vector2(0, -0.27f * s), c + new Vector2(-0.27f * s, -0.02f * s), c + new Vector2(0.27f * s, -0.02f * s)) - 0.03f * s;
            float body = Sdf.RoundedBox(p, c + new Vector2(0, 0.1f * s), new Vector2(0.18f * s, 0.14f * s), 0.035f * s);
            // The door reaches 0.26 s below the centre and the body only 0.24 s, so the cut opens
            // through the floor instead of leaving a sill.
            float door = Sdf.RoundedBox(p, c + new Vector2(0, 0.16f * s), new Vector2(0.055f * s, 0.1f * s), 0.03f * s);
            return Sdf.Cut(Sdf.Union(roof, body), door);
        };
    }

    /// <summary>Two eighth notes joined by a beam.</summary>
    public static Func<Vector2, float> Note(float s)
    {
        // Head centres are measured from the square's corner, not its centre. The right head sits
        // 0.06 s higher, the same rise as the beam's, which keeps both stems 0.38 s long.
        Vector2 a = new(0.36f * s, 0.68f * s), b = new(0.64f * s, 0.62f * s);
        float stem = 0.03f * s;
        return p =>
        {
            float heads = Sdf.Union(Sdf.Ellipse(p, a, new Vector2(0.095f * s, 0.075f * s)), Sdf.Ellipse(p, b, new Vector2(0.095f * s, 0.075f * s)));
            // Stems stand 0.07 s right of the head centres, within the heads' 0.095 s half-width,
            // so they touch.
            float stems = Sdf.Union(Sdf.Capsule(p, a + new Vector2(0.07f * s, 0), new Vector2(a.X + 0.07f * s, 0.3f * s), stem),
                Sdf.Capsule(p, b + new Vector2(0.07f * s, 0), new Vector2(b.X + 0.07f * s, 0.24f * s), stem));
            float beam = Sdf.Capsule(p, new Vector2(a.X + 0.07f * s, 0.3f * s), new Vector2(b.X + 0.07f * s, 0.24f * s), 0.05f * s);
            return Sdf.Union(heads, Sdf.Union(stems, beam));
        };
    }

    /// <summary>A speaker with two sound waves.</summary>
    public static Func<Vector2, float> Speaker(float s)
    {
        Vector2 c = new(s / 2);
        return p =>
        {
            float box = Sdf.RoundedBox(p, c + new Vector2(-0.17f * s, 0), new Vector2(0.07f * s, 0.08f * s), 0.02f * s);
            // The cone's point lies inside the box, so the two overlap, and it widens to the right
            // towards the waves.
            float cone = Sdf.Triangle(p, c + new Vector2(-0.16f * s, 0), c + new Vector2(0.03f * s, -0.2f * s), c + new Vector2(0.03f * s, 0.2f * s)) - 0.02f * s;
            float waves = float.MaxValue;
            foreach (float r in new[] { 0.13f * s, 0.23f * s })
            {
                waves = MathF.Min(waves, Arc(p, c + new Vector2(0.02f * s, 0), r, 0.028f * s, 0.8f));
            }

            return Sdf.Union(Sdf.Union(box, cone), waves);
        };
    }

    /// <summary>A phone outline with shake lines on both sides.</summary>
    public static Func<Vector2, float> Phone(float s)
    {
        Vector2 c = new(s / 2);
        return p =>
        {
            float outer = Sdf.RoundedBox(p, c, new Vector2(0.11f * s, 0.2f * s), 0.045f * s);
            // Shifting the screen up by 0.01 s leaves a border of 0.05 s above it and 0.07 s
            // below.
            float inner = Sdf.RoundedBox(p, c + new Vector2(0, -0.01f * s), new Vector2(0.065f * s, 0.14f * s), 0.015f * s);
            float phone = Sdf.Cut(outer, inner);
            float lines = float.MaxValue;
            foreach (float side in new[] { -1f, 1f })
            {
                // The line nearer the phone is twice as long between its end points as the outer
                // one, so the shaking seems to fade outwards.
                lines = MathF.Min(lines, Sdf.Capsule(p, c + new Vector2(side * 0.2f * s, -0.1f * s), c + new Vector2(side * 0.2f * s, 0.1f * s), 0.025f * s));
                lines = MathF.Min(lines, Sdf.Capsule(p, c + new Vector2(side * 0.29f * s, -0.05f * s), c + new Vector2(side * 0.29f * s, 0.05f * s), 0.025f * s));
            }

            return Sdf.Union(phone, lines);
        };
    }

    /// <summary>A padlock with a keyhole.</summary>
    public static Func<Vector2, float> Padlock(float s)
    {
        Vector2 c = new(s / 2);
        return p =>
        {
            float body = Sdf.RoundedBox(p, c + new Vector2(0, 0.09f * s), new Vector2(0.2f * s, 0.16f * s), 0.05f * s);
            Vector2 ring = c + new Vector2(0, -0.08f * s);
            // Above the ring's centre the shackle is a half circle; below it, two upright legs
            // continue at the same 0.13 s from the middle line.
            float shackle = p.Y < ring.Y
                ? Sdf.Ring(p, ring, 0.13f * s, 0.035f * s)
                : MathF.Min(MathF.Abs(MathF.Abs(p.X - c.X) - 0.13f * s) - 0.035f * s, float.MaxValue);
            // The legs' formula has no lower end, so this stops them at the centre line, hidden
            // inside the body, whose top is at -0.07 s. Without it they would stick out
            // underneath.
            shackle = MathF.Max(shackle, p.Y - c.Y);
            float hole = Sdf.Union(Sdf.Circle(p, c + new Vector2(0, 0.06f * s), 0.04f * s), Sdf.Capsule(p, c + new Vector2(0, 0.07f * s), c + new Vector2(0, 0.14f * s), 0.018f * s));
            return Sdf.Cut(Sdf.Union(body, shackle), hole);
        };
    }

    // A ring segment opening to the right, spanning ±halfAngle radians.
    private static float Arc(Vector2 p, Vector2 c, float r, float t, float halfAngle)
    {
        Vector2 d = p - c;
        float a = MathF.Atan2(d.Y, d.X);
        // Angles are measured from the rightward axis. Within the span the nearest point of the
        // stroke's middle line lies straight along the radius.
        if (MathF.Abs(a) <= halfAngle)
        {
            return MathF.Abs(d.Length() - r) - t;
        }

        // Outside the span the nearest point is one of the two ends, which gives the stroke round
        // caps. With r = 13, t = 2.8 and a half angle of 0.8, the ends lie at about (9.06, ±9.33)
        // from c.
        Vector2 end1 = c + r * new Vector2(MathF.Cos(halfAngle), MathF.Sin(halfAngle));
        Vector2 end2 = c + r * new Vector2(MathF.Cos(halfAngle), -MathF.Sin(halfAngle));
        return MathF.Min(Vector2.Distance(p, end1), Vector2.Distance(p, end2)) - t;
    }
}
