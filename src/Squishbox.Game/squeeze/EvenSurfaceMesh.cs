using System.Collections.Concurrent;
using Squishbox.Platform;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// An even triangle mesh of a closed surface that is star-shaped about the origin, given as the surface point in
/// each unit direction: a <see cref="GeodesicSphere"/> moved onto the surface and then relaxed across it, each
/// vertex drawn towards the middle of its neighbours and put back on the surface along its direction, so that
/// triangles stretched by the shape (ears, lobes, a flattened back) even out again. A dent that spreads ring by
/// ring along such a mesh stays round and folds no triangle; long, thin or uneven triangles crease it. Welded: one
/// vertex per point; the poles stay on ±y. Triangles wind as the geodesic sphere's.
/// </summary>
public sealed class EvenSurfaceMesh
{
    /// <summary>Relaxation rounds; enough for the shapes of our toys to settle.</summary>
    public const int DefaultRelaxRounds = 100;

    private EvenSurfaceMesh(Vec3[] directions, Vec3[] positions, int[] triangles)
    {
        Directions = directions;
        Positions = positions;
        Triangles = triangles;
    }

    /// <summary>The unit direction each vertex grew from (texture coordinates of a sphere-painted toy come from it).</summary>
    public Vec3[] Directions { get; }

    /// <summary>Vertex positions on the surface.</summary>
    public Vec3[] Positions { get; }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles { get; }

    /// <summary>The frequency of the geodesic sphere whose vertex count comes closest to <paramref name="vertices"/>.</summary>
    public static int FrequencyFor(int vertices) => Math.Max(1, (int)MathF.Round(MathF.Sqrt(Math.Max(0, vertices - 2) / 10f)));

    /// <param name="surface">The surface point for a unit direction; continuous, and star-shaped about the origin. It is
    /// called from several threads at once, so it must not change any state.</param>
    /// <param name="frequency">The geodesic sphere's frequency (10 f² + 2 vertices).</param>
    /// <param name="relaxRounds">Relaxation rounds (0: the geodesic sphere moved onto the surface as it is).</param>
    public static EvenSurfaceMesh Build(Func<Vec3, Vec3> surface, int frequency, int relaxRounds = DefaultRelaxRounds)
    {
        ArgumentNullException.ThrowIfNull(surface);
        ArgumentOutOfRangeException.ThrowIfNegative(relaxRounds);
        (Vec3[] directions, int[] triangles) = GeodesicSphere.Build(frequency);
        int n = directions.Length;
        int[][] around = TrianglesAround(n, triangles);
        var positions = new Vec3[n];
        OnSurface(surface, directions, positions);
        var next = new Vec3[n];
        for (int round = 0; round < relaxRounds; round++)
        {
            // Every vertex moves from the last round's positions, so the result does not depend on vertex order,
            // nor on how the vertices are shared out among threads.
            next[0] = directions[0];
            next[1] = directions[1];
            Vec3[] from = directions, to = next, at = positions;
            Parallel.ForEach(Partitioner.Create(2, n, Chunk), range =>
            {
                for (int i = range.Item1; i < range.Item2; i++)
                {
                    to[i] = Relaxed(surface, from[i], at, i, around[i], triangles);
                }
            });

            (directions, next) = (next, directions);
            OnSurface(surface, directions, positions);
        }

        return new EvenSurfaceMesh(directions, positions, triangles);
    }

    // Vertices a thread takes at a time: the surface can be costly (a root search per point), so a round is spread
    // over the processors; each vertex's result is the same whichever thread works it out.
    private const int Chunk = 256;

    // The surface point of every direction.
    private static void OnSurface(Func<Vec3, Vec3> surface, Vec3[] directions, Vec3[] positions) =>
        Parallel.ForEach(Partitioner.Create(0, directions.Length, Chunk), range =>
        {
            for (int i = range.Item1; i < range.Item2; i++)
            {
                positions[i] = surface(directions[i]);
            }
        });

    // Vertex i's direction after a round: a share of the way towards the area-weighted middle of the triangles
    // around it (big triangles pull it towards themselves, so triangles even out in size as well as in shape).
    private static Vec3 Relaxed(Func<Vec3, Vec3> surface, Vec3 direction, Vec3[] positions, int i, int[] around, int[] triangles)
    {
        Vec3 middle = Vec3.zero;
        float area = 0;
        foreach (int t in around)
        {
            Vec3 a = positions[triangles[3 * t]], b = positions[triangles[3 * t + 1]], c = positions[triangles[3 * t + 2]];
            float w = Vec3.Cross(b - a, c - a).magnitude;
            middle = middle + (a + b + c) * (w / 3f);
            area += w;
        }

        Vec3 pull = area > 0 ? middle * (1f / area) - positions[i] : Vec3.zero;
        return Step(surface, direction, positions[i], pull * Relax);
    }

    // Share of the way towards the middle of the neighbours per round.
    private const float Relax = 0.5f;

    // Finite-difference step across the sphere of directions, radians.
    private const float Nudge = 1e-3f;

    /// <summary>
    /// The direction whose surface point is moved by about <paramref name="move"/> from <paramref name="at"/> (the
    /// point of <paramref name="direction"/>): the move's part along the surface, carried back onto the sphere of
    /// directions through the surface's slopes there (least squares in the tangent plane).
    /// </summary>
    private static Vec3 Step(Func<Vec3, Vec3> surface, Vec3 direction, Vec3 at, Vec3 move)
    {
        Vec3 t1 = Vec3.Cross(direction, MathF.Abs(direction.y) < 0.9f ? Vec3.up : Vec3.right).normalized;
        Vec3 t2 = Vec3.Cross(direction, t1);
        Vec3 j1 = (surface((direction + t1 * Nudge).normalized) - at) * (1f / Nudge);
        Vec3 j2 = (surface((direction + t2 * Nudge).normalized) - at) * (1f / Nudge);
        float a = Vec3.Dot(j1, j1), b = Vec3.Dot(j1, j2), c = Vec3.Dot(j2, j2);
        float det = a * c - b * b;
        if (!(det > 1e-20f))
        {
            return direction;
        }

        float r1 = Vec3.Dot(j1, move), r2 = Vec3.Dot(j2, move);
        float s1 = (c * r1 - b * r2) / det, s2 = (a * r2 - b * r1) / det;
        return (direction + t1 * s1 + t2 * s2).normalized;
    }

    /// <summary>The triangles that use each vertex, ascending.</summary>
    public static int[][] TrianglesAround(int vertexCount, ReadOnlySpan<int> triangles)
    {
        var lists = new List<int>[vertexCount];
        for (int i = 0; i < vertexCount; i++)
        {
            lists[i] = [];
        }

        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            lists[triangles[t]].Add(t / 3);
            lists[triangles[t + 1]].Add(t / 3);
            lists[triangles[t + 2]].Add(t / 3);
        }

        return [.. lists.Select(l => l.ToArray())];
    }

    /// <summary>Each vertex's neighbours along triangle edges, ascending.</summary>
    public static int[][] Neighbours(int vertexCount, ReadOnlySpan<int> triangles)
    {
        var sets = new SortedSet<int>[vertexCount];
        for (int i = 0; i < vertexCount; i++)
        {
            sets[i] = [];
        }

        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = triangles[t + k], b = triangles[t + (k + 1) % 3];
                sets[a].Add(b);
                sets[b].Add(a);
            }
        }

        return [.. sets.Select(s => s.ToArray())];
    }
}
