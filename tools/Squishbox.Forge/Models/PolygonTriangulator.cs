using System.Numerics;

namespace Squishbox.Forge.Models;

/// <summary>
/// Triangulates a simple polygon with holes by ear clipping: each hole is first joined to the outer boundary by a
/// bridge from its rightmost point to a visible boundary point, then ears are cut off one by one. Good for flat
/// faces, where thin triangles do not matter.
/// </summary>
public static class PolygonTriangulator
{
    /// <summary>
    /// Triangles (index triples, counter-clockwise in the xy plane) over <paramref name="vertices"/>, which lists the
    /// outer points first and then each hole's points, in the order given. Holes must lie inside the outer boundary
    /// and not touch it or each other; any orientation is accepted.
    /// </summary>
    public static List<int> Triangulate(Outline outer, IReadOnlyList<Outline> holes, out List<Vector2> vertices)
    {
        ArgumentNullException.ThrowIfNull(outer);
        ArgumentNullException.ThrowIfNull(holes);
        vertices = [.. outer.Points];
        var ring = Enumerable.Range(0, outer.Count).ToList();
        var holeRings = new List<List<int>>();
        foreach (Outline hole in holes)
        {
            int start = vertices.Count;
            vertices.AddRange(hole.Points);
            // Outlines are counter-clockwise; a hole is walked clockwise.
            holeRings.Add(Enumerable.Range(start, hole.Count).Reverse().ToList());
        }

        List<Vector2> v = vertices;
        holeRings.Sort((a, b) =>
        {
            int c = a.Max(i => v[i].X).CompareTo(b.Max(i => v[i].X));
            return c != 0 ? -c : a[0].CompareTo(b[0]);
        });
        foreach (List<int> hole in holeRings)
        {
            Bridge(v, ring, hole);
        }

        return ClipEars(v, ring);
    }

    private static void Bridge(List<Vector2> v, List<int> ring, List<int> hole)
    {
        int mAt = 0;
        for (int i = 1; i < hole.Count; i++)
        {
            if (v[hole[i]].X > v[hole[mAt]].X)
            {
                mAt = i;
            }
        }

        Vector2 m = v[hole[mAt]];
        float bestX = float.MaxValue;
        int edge = -1;
        for (int i = 0; i < ring.Count; i++)
        {
            Vector2 a = v[ring[i]], b = v[ring[(i + 1) % ring.Count]];
            if (a.Y == b.Y || m.Y < MathF.Min(a.Y, b.Y) || m.Y > MathF.Max(a.Y, b.Y))
            {
                continue;
            }

            float x = a.X + (m.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
            if (x >= m.X && x < bestX)
            {
                bestX = x;
                edge = i;
            }
        }

        if (edge < 0)
        {
            throw new InvalidOperationException("a hole does not lie inside the outline");
        }

        int pAt = v[ring[edge]].X >= v[ring[(edge + 1) % ring.Count]].X ? edge : (edge + 1) % ring.Count;
        var hit = new Vector2(bestX, m.Y);
        Vector2 p = v[ring[pAt]];
        if (hit != p)
        {
            // A boundary point inside the triangle (m, hit, p) could hide p; then the one closest in angle to the ray is visible.
            double bestAngle = double.MaxValue;
            for (int i = 0; i < ring.Count; i++)
            {
                Vector2 r = v[ring[i]];
                if (i == pAt || r == p || !IsReflex(v, ring, i) || !InTriangle(r, m, hit, p))
                {
                    continue;
                }

                double angle = Math.Abs(Math.Atan2(r.Y - m.Y, r.X - m.X));
                if (angle < bestAngle || (angle == bestAngle && Vector2.DistanceSquared(r, m) < Vector2.DistanceSquared(v[ring[pAt]], m)))
                {
                    bestAngle = angle;
                    pAt = i;
                }
            }
        }

        var splice = new List<int>(hole.Count + 2);
        for (int k = 0; k <= hole.Count; k++)
        {
            splice.Add(hole[(mAt + k) % hole.Count]);
        }

        splice.Add(ring[pAt]);
        ring.InsertRange(pAt + 1, splice);
    }

    private static List<int> ClipEars(List<Vector2> v, List<int> ring)
    {
        int n = ring.Count;
        var prev = new int[n];
        var next = new int[n];
        for (int i = 0; i < n; i++)
        {
            prev[i] = (i + n - 1) % n;
            next[i] = (i + 1) % n;
        }

        var triangles = new List<int>((n - 2) * 3);
        int remaining = n, cur = 0, misses = 0;
        while (remaining > 3)
        {
            int a = prev[cur], c = next[cur];
            bool ear = Cross(v[ring[a]], v[ring[cur]], v[ring[c]]) > 0 && !AnyInside(v, ring, next, a, cur, c);
            if (!ear && ++misses > remaining)
            {
                // No proper ear left: only straight runs remain. Cut a straight vertex off as a flat triangle, which
                // keeps it joined to both neighbours (no T-junction where the faces meet the rim).
                cur = FindStraight(v, ring, prev, next, cur, remaining);
                a = prev[cur];
                c = next[cur];
                ear = true;
            }

            if (ear)
            {
                triangles.Add(ring[a]);
                triangles.Add(ring[cur]);
                triangles.Add(ring[c]);
                next[a] = c;
                prev[c] = a;
                remaining--;
                cur = a;
                misses = 0;
                continue;
            }

            cur = c;
        }

        if (Cross(v[ring[prev[cur]]], v[ring[cur]], v[ring[next[cur]]]) < 0)
        {
            throw new InvalidOperationException("the polygon cannot be triangulated (it crosses itself)");
        }

        triangles.Add(ring[prev[cur]]);
        triangles.Add(ring[cur]);
        triangles.Add(ring[next[cur]]);
        return triangles;
    }

    private static int FindStraight(List<Vector2> v, List<int> ring, int[] prev, int[] next, int start, int remaining)
    {
        int i = start;
        for (int k = 0; k < remaining; k++, i = next[i])
        {
            Vector2 a = v[ring[prev[i]]], b = v[ring[i]], c = v[ring[next[i]]];
            if (Cross(a, b, c) == 0 && Vector2.Dot(b - a, c - b) >= 0)
            {
                return i;
            }
        }

        throw new InvalidOperationException("the polygon cannot be triangulated (it crosses itself)");
    }

    private static bool AnyInside(List<Vector2> v, List<int> ring, int[] next, int a, int b, int c)
    {
        Vector2 pa = v[ring[a]], pb = v[ring[b]], pc = v[ring[c]];
        for (int i = next[c]; i != a; i = next[i])
        {
            Vector2 p = v[ring[i]];
            if (p == pa || p == pb || p == pc)
            {
                continue;
            }

            if (InTriangle(p, pa, pb, pc))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsReflex(List<Vector2> v, List<int> ring, int i)
    {
        int n = ring.Count;
        return Cross(v[ring[(i + n - 1) % n]], v[ring[i]], v[ring[(i + 1) % n]]) < 0;
    }

    private static double Cross(Vector2 a, Vector2 b, Vector2 c) =>
        ((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)b.Y - a.Y) * ((double)c.X - a.X);

    // Inside or on the edge, whichever way the triangle winds.
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        double d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0;
        bool pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
