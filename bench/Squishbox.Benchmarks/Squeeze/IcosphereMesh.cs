using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Benchmarks.Squeeze;

/// <summary>
/// A unit icosphere with a texture seam along half a meridian (the vertices on x = 0, z &gt; 0 are duplicated for
/// the triangles on the −x side), and its vertex cache: welded vertices, neighbours along triangle edges, ascending.
/// Triangles are wound clockwise seen from outside.
/// </summary>
internal sealed class IcosphereMesh
{
    private IcosphereMesh(Vec3[] positions, int[] triangles, VertexCache[] cache)
    {
        Positions = positions;
        Triangles = triangles;
        Cache = cache;
    }

    /// <summary>Mesh vertex positions, seam copies included.</summary>
    public Vec3[] Positions { get; }

    /// <summary>Three mesh vertex indices per triangle.</summary>
    public int[] Triangles { get; }

    /// <summary>One entry per welded vertex.</summary>
    public VertexCache[] Cache { get; }

    /// <summary>The subdivision level whose welded vertex count (10 × 4^n + 2) is nearest to <paramref name="vertices"/>.</summary>
    public static IcosphereMesh WithAbout(int vertices)
    {
        int level = 0;
        while (10 * (1L << (2 * (level + 1))) + 2 <= vertices * 1.5)
        {
            level++;
        }

        return Create(level);
    }

    // Interleaved bits of the position quantised to 10 bits per axis over [−1, 1].
    private static long Morton(Vec3 p)
    {
        static long Spread(float v)
        {
            long q = Math.Clamp((long)((v + 1f) * 511.5f), 0, 1023);
            long r = 0;
            for (int b = 0; b < 10; b++)
            {
                r |= ((q >> b) & 1) << (3 * b);
            }

            return r;
        }

        return Spread(p.x) | (Spread(p.y) << 1) | (Spread(p.z) << 2);
    }

    public static IcosphereMesh Create(int subdivisions)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var points = new List<Vec3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        var faces = new List<(int A, int B, int C)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };

        for (int s = 0; s < subdivisions; s++)
        {
            var midpoints = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                long key = ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);
                if (!midpoints.TryGetValue(key, out int m))
                {
                    m = points.Count;
                    points.Add((points[a] + points[b]) * 0.5f);
                    midpoints[key] = m;
                }

                return m;
            }

            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach ((int a, int b, int c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }

            faces = next;
        }

        // Onto the unit sphere; points on the seam plane keep x exactly 0, so the seam test below is exact.
        for (int i = 0; i < points.Count; i++)
        {
            points[i] = points[i] / points[i].magnitude;
        }

        // Number the vertices along a space-filling curve, as a mesh exporter's vertex order is spatially coherent:
        // neighbours then lie close together in memory.
        int[] order = Enumerable.Range(0, points.Count).OrderBy(i => Morton(points[i])).ToArray();
        var renumber = new int[points.Count];
        for (int i = 0; i < order.Length; i++)
        {
            renumber[order[i]] = i;
        }

        points = order.Select(i => points[i]).ToList();
        faces = faces.Select(f => (renumber[f.A], renumber[f.B], renumber[f.C])).ToList();

        // The classic face list is counter-clockwise seen from outside; flip it to clockwise if needed.
        (int a0, int b0, int c0) = faces[0];
        bool flip = Vec3.Dot(Vec3.Cross(points[b0] - points[a0], points[c0] - points[a0]), points[a0]) < 0;

        int welded = points.Count;
        var positions = new List<Vec3>(points);
        var copyOf = new Dictionary<int, int>();
        var triangles = new int[faces.Count * 3];
        for (int f = 0; f < faces.Count; f++)
        {
            (int a, int b, int c) = faces[f];
            if (flip)
            {
                (b, c) = (c, b);
            }

            Vec3 centroid = points[a] + points[b] + points[c];
            int[] corner = [a, b, c];
            for (int k = 0; k < 3; k++)
            {
                int v = corner[k];
                if (centroid.x < 0 && points[v].x == 0 && points[v].z > 0)
                {
                    if (!copyOf.TryGetValue(v, out int copy))
                    {
                        copy = positions.Count;
                        positions.Add(points[v]);
                        copyOf[v] = copy;
                    }

                    v = copy;
                }

                triangles[3 * f + k] = v;
            }
        }

        // The seam copies stand where their originals do and come after every welded vertex, so the baker makes
        // the originals the entries, in order, with their copies as duplicates.
        VertexCache[] cache = VertexCacheBaker.Bake([.. positions.Select(p => new System.Numerics.Vector3(p.x, p.y, p.z))], triangles).Entries;
        if (cache.Length != welded)
        {
            throw new InvalidOperationException($"the icosphere's {welded} vertices baked into {cache.Length} entries");
        }

        return new IcosphereMesh(positions.ToArray(), triangles, cache);
    }
}
