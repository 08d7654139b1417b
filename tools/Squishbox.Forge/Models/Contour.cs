using System.Numerics;

namespace Squishbox.Forge.Models;

/// <summary>
/// The outline of a shape given by a signed distance function (negative inside), traced by marching squares on a
/// square grid, for shapes that are not star-shaped about any point (legs, tails, wings). Saddle cells are split
/// by the value at their centre. The longest closed loop is the outline.
/// </summary>
public static class Contour
{
    /// <summary>
    /// Traces the zero contour of <paramref name="distance"/> inside the box from <paramref name="min"/> to
    /// <paramref name="max"/> (the shape must lie well inside it), sampled every <paramref name="cell"/> units, and
    /// returns it evenly resampled to <paramref name="count"/> points.
    /// </summary>
    public static Outline Trace(Func<Vector2, float> distance, Vector2 min, Vector2 max, double cell, int count)
    {
        ArgumentNullException.ThrowIfNull(distance);
        int nx = (int)Math.Ceiling((max.X - min.X) / cell) + 1, ny = (int)Math.Ceiling((max.Y - min.Y) / cell) + 1;
        var f = new double[nx, ny];
        for (int i = 0; i < nx; i++)
        {
            for (int j = 0; j < ny; j++)
            {
                f[i, j] = distance(new Vector2((float)(min.X + i * cell), (float)(min.Y + j * cell)));
                if (f[i, j] == 0)
                {
                    f[i, j] = 1e-12; // a sample exactly on the curve counts as outside, so every crossing is strict
                }
            }
        }

        // Crossings sit on grid edges: (i, j, 0) from (i, j) to (i + 1, j), (i, j, 1) from (i, j) to (i, j + 1).
        var links = new Dictionary<(int, int, int), List<(int, int, int)>>();
        void Link((int, int, int) a, (int, int, int) b)
        {
            Add(a, b);
            Add(b, a);
        }

        void Add((int, int, int) a, (int, int, int) b)
        {
            if (!links.TryGetValue(a, out List<(int, int, int)>? list))
            {
                links[a] = list = new List<(int, int, int)>(2);
            }

            list.Add(b);
        }

        // A cell's crossed edges, in the order bottom, right, top, left (reused for every cell of the grid).
        Span<(int, int, int)> crossed = stackalloc (int, int, int)[4];
        for (int i = 0; i < nx - 1; i++)
        {
            for (int j = 0; j < ny - 1; j++)
            {
                bool c0 = f[i, j] < 0, c1 = f[i + 1, j] < 0, c2 = f[i + 1, j + 1] < 0, c3 = f[i, j + 1] < 0;
                (int, int, int) bottom = (i, j, 0), right = (i + 1, j, 1), top = (i, j + 1, 0), left = (i, j, 1);
                int crossings = 0;
                if (c0 != c1)
                {
                    crossed[crossings++] = bottom;
                }

                if (c1 != c2)
                {
                    crossed[crossings++] = right;
                }

                if (c2 != c3)
                {
                    crossed[crossings++] = top;
                }

                if (c3 != c0)
                {
                    crossed[crossings++] = left;
                }

                if (crossings == 2)
                {
                    Link(crossed[0], crossed[1]);
                }
                else if (crossings == 4)
                {
                    bool centre = distance(new Vector2((float)(min.X + (i + 0.5) * cell), (float)(min.Y + (j + 0.5) * cell))) < 0;
                    if (centre == c0)
                    {
                        Link(bottom, right);
                        Link(top, left);
                    }
                    else
                    {
                        Link(left, bottom);
                        Link(right, top);
                    }
                }
            }
        }

        Vector2 Point((int I, int J, int Axis) e)
        {
            double a = f[e.I, e.J];
            double b = e.Axis == 0 ? f[e.I + 1, e.J] : f[e.I, e.J + 1];
            double t = a / (a - b);
            double x = min.X + (e.I + (e.Axis == 0 ? t : 0)) * cell, y = min.Y + (e.J + (e.Axis == 1 ? t : 0)) * cell;
            return new Vector2((float)x, (float)y);
        }

        List<Vector2> longest = [];
        var seen = new HashSet<(int, int, int)>();
        foreach ((int, int, int) start in links.Keys.Order())
        {
            if (!seen.Add(start))
            {
                continue;
            }

            var loop = new List<Vector2> { Point(start) };
            (int, int, int) previous = start, current = links[start][0];
            while (current != start && seen.Add(current))
            {
                loop.Add(Point(current));
                List<(int, int, int)> next = links[current];
                (int, int, int) step = next[0] == previous ? next[1] : next[0];
                previous = current;
                current = step;
            }

            if (loop.Count > longest.Count)
            {
                longest = loop;
            }
        }

        if (longest.Count < 3)
        {
            throw new ArgumentException("the shape has no outline inside the box", nameof(distance));
        }

        return new Outline(longest).Resampled(count);
    }
}
