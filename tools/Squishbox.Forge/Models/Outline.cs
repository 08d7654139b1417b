using System.Numerics;

namespace Squishbox.Forge.Models;

/// <summary>
/// A closed 2D outline in the xy plane (x right, y up), counter-clockwise, the first point not repeated at the end.
/// Factories make the pop-it shapes; <see cref="Resampled"/> spaces points evenly so extrusions get even quads.
/// </summary>
public sealed class Outline
{
    public Outline(IEnumerable<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var list = points.ToList();
        if (list.Count < 3)
        {
            throw new ArgumentException("an outline needs at least three points", nameof(points));
        }

        if (SignedArea(list) < 0)
        {
            list.Reverse();
        }

        Points = list;
    }

    public IReadOnlyList<Vector2> Points { get; }

    public int Count => Points.Count;

    /// <summary>A circle of <paramref name="count"/> points, the first on +x.</summary>
    public static Outline Circle(float radius, int count) =>
        new(Enumerable.Range(0, count).Select(i => new Vector2(
            (float)(radius * Math.Cos(2 * Math.PI * i / count)), (float)(radius * Math.Sin(2 * Math.PI * i / count)))));

    /// <summary>A polygon whose corner i is rounded by an arc of radius <c>radii[i]</c>, each arc in <paramref name="arcSteps"/> steps.</summary>
    public static Outline RoundedPolygon(IReadOnlyList<Vector2> corners, IReadOnlyList<float> radii, int arcSteps)
    {
        ArgumentNullException.ThrowIfNull(corners);
        ArgumentNullException.ThrowIfNull(radii);
        var ccw = new List<Vector2>(corners);
        var r = new List<float>(radii);
        if (SignedArea(ccw) < 0)
        {
            ccw.Reverse();
            r.Reverse();
        }

        var points = new List<Vector2>();
        int n = ccw.Count;
        for (int i = 0; i < n; i++)
        {
            Vector2 v = ccw[i];
            Vector2 u1 = Vector2.Normalize(ccw[(i + n - 1) % n] - v);
            Vector2 u2 = Vector2.Normalize(ccw[(i + 1) % n] - v);
            double half = Math.Acos(Math.Clamp(Vector2.Dot(u1, u2), -1f, 1f)) / 2;
            if (r[i] <= 0 || half < 1e-6)
            {
                points.Add(v);
                continue;
            }

            double tangent = r[i] / Math.Tan(half);
            Vector2 centre = v + Vector2.Normalize(u1 + u2) * (float)(r[i] / Math.Sin(half));
            Vector2 t1 = v + u1 * (float)tangent;
            Vector2 t2 = v + u2 * (float)tangent;
            double a1 = Math.Atan2(t1.Y - centre.Y, t1.X - centre.X);
            double a2 = Math.Atan2(t2.Y - centre.Y, t2.X - centre.X);
            double sweep = a2 - a1;
            while (sweep > Math.PI)
            {
                sweep -= 2 * Math.PI;
            }

            while (sweep < -Math.PI)
            {
                sweep += 2 * Math.PI;
            }

            for (int k = 0; k <= arcSteps; k++)
            {
                double a = a1 + sweep * k / arcSteps;
                points.Add(centre + new Vector2((float)(r[i] * Math.Cos(a)), (float)(r[i] * Math.Sin(a))));
            }
        }

        return new Outline(points);
    }

    /// <summary>A rectangle of half sizes (<paramref name="halfWidth"/>, <paramref name="halfHeight"/>) with corners rounded by <paramref name="cornerRadius"/>.</summary>
    public static Outline RoundedRectangle(float halfWidth, float halfHeight, float cornerRadius, int arcSteps) =>
        RoundedPolygon(
            [new(halfWidth, halfHeight), new(-halfWidth, halfHeight), new(-halfWidth, -halfHeight), new(halfWidth, -halfHeight)],
            [cornerRadius, cornerRadius, cornerRadius, cornerRadius], arcSteps);

    /// <summary>A star of <paramref name="points"/> tips, the first pointing up, tips and notches rounded.</summary>
    public static Outline Star(int points, float outerRadius, float innerRadius, float tipRadius, float notchRadius, int arcSteps)
    {
        var corners = new List<Vector2>();
        var radii = new List<float>();
        for (int i = 0; i < 2 * points; i++)
        {
            double a = Math.PI / 2 + Math.PI * i / points;
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            corners.Add(new Vector2((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a))));
            radii.Add(i % 2 == 0 ? tipRadius : notchRadius);
        }

        return RoundedPolygon(corners, radii, arcSteps);
    }

    /// <summary>
    /// A heart: a square standing on one corner with a round lobe on each upper side, the tip rounded by
    /// <paramref name="tipRound"/> and the notch by <paramref name="notchRound"/> (shares of the square's half diagonal),
    /// centred on its bounding box and scaled so its farthest point lies <paramref name="radius"/> from the origin.
    /// </summary>
    public static Outline Heart(float radius, int count, double tipRound = 0.2, double notchRound = 0.2)
    {
        const double h = 1;
        double lobe = h / Math.Sqrt(2);
        double Distance(double x, double y)
        {
            // The diamond: a box turned 45°, corners rounded.
            double u = Math.Abs((x + y) / Math.Sqrt(2)), v = Math.Abs((y - x) / Math.Sqrt(2));
            double half = lobe - tipRound;
            double qx = u - half, qy = v - half;
            double box = Math.Sqrt(Math.Pow(Math.Max(qx, 0), 2) + Math.Pow(Math.Max(qy, 0), 2)) + Math.Min(Math.Max(qx, qy), 0) - tipRound;
            double left = Math.Sqrt((x + h / 2) * (x + h / 2) + (y - h / 2) * (y - h / 2)) - lobe;
            double right = Math.Sqrt((x - h / 2) * (x - h / 2) + (y - h / 2) * (y - h / 2)) - lobe;
            return SmoothMin(box, SmoothMin(left, right, notchRound), notchRound * 0.5);
        }

        return FromDistance(Distance, new Vector2(0, (float)(0.1 * h)), 2.5 * h, count).Centred().FittedTo(radius).Resampled(count);
    }

    /// <summary>
    /// The zero contour of a signed distance function (negative inside), found along rays from <paramref name="centre"/>
    /// (the shape must be star-shaped about it and lie within <paramref name="reach"/>), evenly resampled.
    /// </summary>
    public static Outline FromDistance(Func<double, double, double> distance, Vector2 centre, double reach, int count)
    {
        ArgumentNullException.ThrowIfNull(distance);
        var points = new List<Vector2>();
        int rays = count * 8;
        for (int i = 0; i < rays; i++)
        {
            double a = 2 * Math.PI * i / rays;
            double dx = Math.Cos(a), dy = Math.Sin(a);
            double lo = 0, hi = reach;
            for (int k = 0; k < 60; k++)
            {
                double mid = (lo + hi) / 2;
                if (distance(centre.X + dx * mid, centre.Y + dy * mid) < 0)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }

            points.Add(new Vector2((float)(centre.X + dx * lo), (float)(centre.Y + dy * lo)));
        }

        return new Outline(points).Resampled(count);
    }

    // Polynomial smooth minimum: rounds the crease where two shapes meet over a width of about k.
    private static double SmoothMin(double a, double b, double k)
    {
        double t = Math.Clamp(0.5 + 0.5 * (b - a) / k, 0, 1);
        return b + (a - b) * t - k * t * (1 - t);
    }

    /// <summary>The same curve with <paramref name="count"/> points evenly spaced along its length.</summary>
    public Outline Resampled(int count)
    {
        int n = Points.Count;
        var cumulative = new double[n + 1];
        for (int i = 0; i < n; i++)
        {
            cumulative[i + 1] = cumulative[i] + Vector2.Distance(Points[i], Points[(i + 1) % n]);
        }

        double total = cumulative[n];
        var result = new List<Vector2>(count);
        int seg = 0;
        for (int k = 0; k < count; k++)
        {
            double target = total * k / count;
            while (seg < n - 1 && cumulative[seg + 1] <= target)
            {
                seg++;
            }

            double len = cumulative[seg + 1] - cumulative[seg];
            float f = len > 0 ? (float)((target - cumulative[seg]) / len) : 0;
            result.Add(Vector2.Lerp(Points[seg], Points[(seg + 1) % n], f));
        }

        return new Outline(result);
    }

    /// <summary>The curve after <paramref name="iterations"/> rounds of neighbour averaging: sharp corners turn round, the outline shrinks slightly.</summary>
    public Outline Smoothed(int iterations)
    {
        var p = Points.ToArray();
        int n = p.Length;
        for (int it = 0; it < iterations; it++)
        {
            var q = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                q[i] = 0.25f * p[(i + n - 1) % n] + 0.5f * p[i] + 0.25f * p[(i + 1) % n];
            }

            p = q;
        }

        return new Outline(p);
    }

    /// <summary>The outline moved so its bounding box is centred on the origin.</summary>
    public Outline Centred()
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector2 v in Points)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }

        Vector2 c = (min + max) / 2;
        return new Outline(Points.Select(v => v - c));
    }

    /// <summary>The outline scaled about the origin so its farthest point lies at <paramref name="radius"/>.</summary>
    public Outline FittedTo(float radius)
    {
        float far = Points.Max(v => v.Length());
        return new Outline(Points.Select(v => v * (radius / far)));
    }

    /// <summary>Outward unit normal at point <paramref name="i"/> (perpendicular to the chord through its neighbours).</summary>
    public Vector2 Normal(int i)
    {
        int n = Points.Count;
        Vector2 d = Points[(i + 1) % n] - Points[(i + n - 1) % n];
        return Vector2.Normalize(new Vector2(d.Y, -d.X));
    }

    /// <summary>Every point moved <paramref name="distance"/> along its outward normal (negative: inwards).</summary>
    public Outline Offset(float distance) => new(Points.Select((v, i) => v + Normal(i) * distance));

    /// <summary>True when <paramref name="p"/> lies inside (even-odd rule).</summary>
    public bool Contains(Vector2 p)
    {
        bool inside = false;
        int n = Points.Count;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            Vector2 a = Points[i], b = Points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y))
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>Distance from <paramref name="p"/> to the nearest point of the curve.</summary>
    public float DistanceTo(Vector2 p)
    {
        float best = float.MaxValue;
        int n = Points.Count;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = Points[i], b = Points[(i + 1) % n];
            Vector2 ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-20f), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }

        return best;
    }

    /// <summary>The enclosed area, positive for counter-clockwise points.</summary>
    public static double SignedArea(IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        double sum = 0;
        for (int i = 0, n = points.Count; i < n; i++)
        {
            Vector2 a = points[i], b = points[(i + 1) % n];
            sum += (double)a.X * b.Y - (double)b.X * a.Y;
        }

        return sum / 2;
    }
}
