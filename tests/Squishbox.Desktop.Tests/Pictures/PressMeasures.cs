using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Pictures;

/// <summary>
/// What a picture of a pressed toy shows against the same toy untouched: fresh fine structure (creases, streaks,
/// facets) near the fingers, how much changed there, and whether the face's features kept their shape. Pixel
/// coordinates from the bottom left, as the game's screen points.
/// </summary>
public static class PressMeasures
{
    /// <summary>
    /// Fine structure the press added within <paramref name="radius"/> px of the fingers: the picture's brightness
    /// minus its blur over 7 px (what a crease or a facet edge is made of), less the most of it the untouched picture
    /// had within 2 px (so a painted edge that moved a pixel or two counts for nothing). A smooth dent and a soft glow
    /// add almost none. Returns the 99th percentile and the share of pixels above 0.02 (brightness 0 to 1).
    /// </summary>
    public static (float P99, float Share) FreshCreases(Texture plain, Texture pressed, (int X, int Y)[] fingers, int radius = 110)
    {
        float[,] a = HighPass(Luminance(plain)), b = HighPass(Luminance(pressed));
        float[,] allowed = Dilate(a, 2);
        var values = new List<float>();
        foreach ((int x, int y) in Near(plain, fingers, radius))
        {
            values.Add(MathF.Max(0, b[y, x] - allowed[y, x]));
        }

        values.Sort();
        return (values[(int)(values.Count * 0.99)], values.Count(v => v > 0.02f) / (float)values.Count);
    }

    /// <summary>Pixels within <paramref name="radius"/> px of the fingers whose colour changed visibly.</summary>
    public static int Changed(Texture plain, Texture pressed, (int X, int Y)[] fingers, int radius = 110)
    {
        int n = 0;
        foreach ((int x, int y) in Near(plain, fingers, radius))
        {
            Color p = plain.GetPixel(x, y), q = pressed.GetPixel(x, y);
            n += MathF.Abs(p.r - q.r) + MathF.Abs(p.g - q.g) + MathF.Abs(p.b - q.b) > 0.06f ? 1 : 0;
        }

        return n;
    }

    /// <summary>
    /// How well the two largest dark painted features (the eyes) of the untouched picture are found again in the
    /// pressed one: for each, the best normalised correlation of its patch within 4 px of where it was (1: the same
    /// shape, lit alike or not; a smeared or crumpled eye scores lower). The lower of the two.
    /// </summary>
    public static float EyesKept(Texture plain, Texture pressed)
    {
        float[,] a = Luminance(plain), b = Luminance(pressed);
        float worst = 1;
        foreach ((int x0, int y0, int x1, int y1) in DarkBlobs(a).Take(2))
        {
            float best = -1;
            for (int dy = -4; dy <= 4; dy++)
            {
                for (int dx = -4; dx <= 4; dx++)
                {
                    best = MathF.Max(best, Correlation(a, b, x0 - 4, y0 - 4, x1 + 4, y1 + 4, dx, dy));
                }
            }

            worst = MathF.Min(worst, best);
        }

        return worst;
    }

    private static float[,] Luminance(Texture t)
    {
        var l = new float[t.height, t.width];
        for (int y = 0; y < t.height; y++)
        {
            for (int x = 0; x < t.width; x++)
            {
                Color c = t.GetPixel(x, y);
                l[y, x] = 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
            }
        }

        return l;
    }

    // |brightness − its 7 × 7 box blur|, edges clamped.
    private static float[,] HighPass(float[,] l)
    {
        int h = l.GetLength(0), w = l.GetLength(1);
        var sum = new double[h + 1, w + 1];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                sum[y + 1, x + 1] = l[y, x] + sum[y, x + 1] + sum[y + 1, x] - sum[y, x];
            }
        }

        var hp = new float[h, w];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Max(0, x - 3), x1 = Math.Min(w, x + 4), y0 = Math.Max(0, y - 3), y1 = Math.Min(h, y + 4);
                double mean = (sum[y1, x1] - sum[y0, x1] - sum[y1, x0] + sum[y0, x0]) / ((x1 - x0) * (y1 - y0));
                hp[y, x] = MathF.Abs(l[y, x] - (float)mean);
            }
        }

        return hp;
    }

    private static float[,] Dilate(float[,] v, int r)
    {
        int h = v.GetLength(0), w = v.GetLength(1);
        var d = new float[h, w];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float m = 0;
                for (int yy = Math.Max(0, y - r); yy <= Math.Min(h - 1, y + r); yy++)
                {
                    for (int xx = Math.Max(0, x - r); xx <= Math.Min(w - 1, x + r); xx++)
                    {
                        m = MathF.Max(m, v[yy, xx]);
                    }
                }

                d[y, x] = m;
            }
        }

        return d;
    }

    private static IEnumerable<(int X, int Y)> Near(Texture t, (int X, int Y)[] fingers, int radius)
    {
        for (int y = 0; y < t.height; y++)
        {
            for (int x = 0; x < t.width; x++)
            {
                if (fingers.Any(f => (f.X - x) * (f.X - x) + (f.Y - y) * (f.Y - y) < radius * radius))
                {
                    yield return (x, y);
                }
            }
        }
    }

    // Bounding boxes of the connected pixels darker than 0.3, largest first.
    private static List<(int X0, int Y0, int X1, int Y1)> DarkBlobs(float[,] l)
    {
        int h = l.GetLength(0), w = l.GetLength(1);
        var seen = new bool[h, w];
        var blobs = new List<(int Count, (int, int, int, int) Box)>();
        var stack = new Stack<(int, int)>();
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (seen[y, x] || l[y, x] >= 0.3f)
                {
                    continue;
                }

                int count = 0, x0 = x, x1 = x, y0 = y, y1 = y;
                seen[y, x] = true;
                stack.Push((x, y));
                while (stack.Count > 0)
                {
                    (int cx, int cy) = stack.Pop();
                    count++;
                    (x0, x1, y0, y1) = (Math.Min(x0, cx), Math.Max(x1, cx), Math.Min(y0, cy), Math.Max(y1, cy));
                    foreach ((int nx, int ny) in new[] { (cx + 1, cy), (cx - 1, cy), (cx, cy + 1), (cx, cy - 1) })
                    {
                        if (nx >= 0 && ny >= 0 && nx < w && ny < h && !seen[ny, nx] && l[ny, nx] < 0.3f)
                        {
                            seen[ny, nx] = true;
                            stack.Push((nx, ny));
                        }
                    }
                }

                blobs.Add((count, (x0, y0, x1, y1)));
            }
        }

        return [.. blobs.OrderByDescending(b => b.Count).Select(b => b.Box)];
    }

    private static float Correlation(float[,] a, float[,] b, int x0, int y0, int x1, int y1, int dx, int dy)
    {
        int h = a.GetLength(0), w = a.GetLength(1);
        double sa = 0, sb = 0, n = 0;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                sa += a[Math.Clamp(y, 0, h - 1), Math.Clamp(x, 0, w - 1)];
                sb += b[Math.Clamp(y + dy, 0, h - 1), Math.Clamp(x + dx, 0, w - 1)];
                n++;
            }
        }

        double ma = sa / n, mb = sb / n, ab = 0, aa = 0, bb = 0;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                double p = a[Math.Clamp(y, 0, h - 1), Math.Clamp(x, 0, w - 1)] - ma, q = b[Math.Clamp(y + dy, 0, h - 1), Math.Clamp(x + dx, 0, w - 1)] - mb;
                ab += p * q;
                aa += p * p;
                bb += q * q;
            }
        }

        return (float)(ab / Math.Sqrt(aa * bb + 1e-12));
    }
}
