/*
 * Builds geodesic spheres and relaxed meshes and measures the result: counts, neighbours,
 * closedness, triangle shape and repeatability. The same closedness check serves the raw sphere
 * and the relaxed mesh. To judge relaxing, one shape is built with no rounds and again with the
 * default, and both meshes are reduced to two ratios that can be compared. The shape is a function
 * from a unit direction to a surface point, which also lets a test recompute where a vertex
 * belongs.
 */
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Squeeze;

/// <summary>The geodesic sphere and the even mesh relaxed over a shape from it: what the squishy toys are built of.</summary>
public sealed class EvenSurfaceMeshTests
{
    // Every edge of a closed mesh is used by exactly two triangles, once in each direction.
    private static void AssertClosedAndOutwards(Vec3[] positions, int[] triangles)
    {
        // Triangles wound alike run their shared edge in opposite directions. A repeated directed
        // edge therefore means a flipped face or a third triangle on that edge.
        var directed = new HashSet<(int, int)>();
        double volume = 0;
        for (int t = 0; t < triangles.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                Assert.True(directed.Add((triangles[t + k], triangles[t + (k + 1) % 3])), "an edge is used twice in one direction");
            }

            // Signed volume of the tetrahedron between the origin and the face, a · (b × c) / 6.
            // Over a closed mesh the terms add up to the enclosed volume, positive when the faces
            // wind outwards.
            volume += Vec3.Dot(positions[triangles[t]], Vec3.Cross(positions[triangles[t + 1]], positions[triangles[t + 2]])) / 6.0;
        }

        // An edge without its reverse borders a hole.
        Assert.All(directed, e => Assert.Contains((e.Item2, e.Item1), directed));
        Assert.True(volume > 0, "faces wind counter-clockwise seen from outside");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(16)]
    public void The_geodesic_sphere_is_closed_and_each_vertex_has_six_neighbours_but_twelve_with_five(int frequency)
    {
        (Vec3[] directions, int[] triangles) = GeodesicSphere.Build(frequency);
        Assert.Equal(GeodesicSphere.VertexCount(frequency), directions.Length);
        // Each of the 20 icosahedron faces is cut into frequency² triangles with three indices
        // each: frequency 16 gives 5,120 triangles and 15,360 indices.
        Assert.Equal(20 * frequency * frequency * 3, triangles.Length);
        Assert.All(directions, d => Assert.InRange(d.magnitude, 0.99999f, 1.00001f));
        Assert.Equal((Vec3.up, Vec3.down), (directions[0], directions[1]));
        AssertClosedAndOutwards(directions, triangles);
        int[] valence = EvenSurfaceMesh.Neighbours(directions.Length, triangles).Select(n => n.Length).ToArray();
        // On a closed sphere of triangles, 6 minus the neighbour count sums to 12 over the
        // vertices, so with just fives and sixes there must be twelve fives. At frequency 1 those
        // twelve are the whole mesh.
        Assert.Equal(12, valence.Count(v => v == 5));
        Assert.Equal(directions.Length - 12, valence.Count(v => v == 6));
    }

    [Fact]
    public void No_vertex_with_five_neighbours_lies_on_the_front_where_a_toy_has_its_face()
    {
        (Vec3[] directions, int[] triangles) = GeodesicSphere.Build(8);
        int[][] neighbours = EvenSurfaceMesh.Neighbours(directions.Length, triangles);
        // 0.96 is the cosine of about 16°, so the five-neighbour vertices must keep at least that
        // angle away from Vec3.back.
        Assert.All(Enumerable.Range(0, directions.Length).Where(i => neighbours[i].Length == 5),
            i => Assert.True(Vec3.Dot(directions[i], Vec3.back) < 0.96f, $"corner {directions[i]} faces the camera"));
    }

    // An egg stretched to twice its width and flattened front to back: the raw geodesic sphere stretches with it.
    private static Vec3 Stretched(Vec3 d) => new(d.x * 2f, d.y, d.z * 0.5f);

    /// <summary>
    /// Spread is the 99th percentile edge length over the 1st, and Aspect the 99th percentile of
    /// longest over shortest side per triangle. Percentiles keep a few odd triangles from deciding
    /// the result; 1 would be perfectly even in both.
    /// </summary>
    private static (float Spread, float Aspect) Evenness(EvenSurfaceMesh mesh)
    {
        var lengths = new List<float>();
        var aspects = new List<float>();
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vec3 a = mesh.Positions[mesh.Triangles[t]], b = mesh.Positions[mesh.Triangles[t + 1]], c = mesh.Positions[mesh.Triangles[t + 2]];
            float[] l = [(a - b).magnitude, (b - c).magnitude, (c - a).magnitude];
            lengths.AddRange(l);
            aspects.Add(l.Max() / l.Min());
        }

        lengths.Sort();
        aspects.Sort();
        return (lengths[lengths.Count * 99 / 100] / lengths[lengths.Count / 100], aspects[aspects.Count * 99 / 100]);
    }

    [Fact]
    public void Relaxing_evens_out_the_triangles_a_shape_stretches_and_keeps_every_vertex_on_the_surface()
    {
        EvenSurfaceMesh raw = EvenSurfaceMesh.Build(Stretched, 12, relaxRounds: 0);
        EvenSurfaceMesh even = EvenSurfaceMesh.Build(Stretched, 12);
        (float rawSpread, float rawAspect) = Evenness(raw);
        (float spread, float aspect) = Evenness(even);
        Assert.True(spread < 0.7f * rawSpread, $"edge lengths spread {spread:0.00}× after relaxing, {rawSpread:0.00}× before");
        Assert.True(aspect < 0.8f * rawAspect, $"99th percentile aspect {aspect:0.00} after relaxing, {rawAspect:0.00} before");
        for (int i = 0; i < even.Positions.Length; i++)
        {
            // Position and direction must stay a pair: putting the relaxed direction through the
            // shape again has to land on the stored position.
            Assert.True((Stretched(even.Directions[i]) - even.Positions[i]).magnitude < 1e-6f, $"vertex {i} is off the surface");
            Assert.InRange(even.Directions[i].magnitude, 0.99999f, 1.00001f);
        }

        // Relaxing must leave the two poles where they were, at indices 0 and 1.
        Assert.Equal((Vec3.up, Vec3.down), (even.Directions[0], even.Directions[1]));
        // Vertices move but their connections do not, so the index lists match exactly.
        Assert.Equal(raw.Triangles, even.Triangles);
        AssertClosedAndOutwards(even.Positions, even.Triangles);
    }

    [Fact]
    public void The_same_shape_gives_the_same_mesh_bit_for_bit()
    {
        EvenSurfaceMesh a = EvenSurfaceMesh.Build(Stretched, 6), b = EvenSurfaceMesh.Build(Stretched, 6);
        // Compared without a tolerance, so a result that depended on chance or on thread order
        // would fail.
        Assert.Equal(a.Positions, b.Positions);
        Assert.Equal(a.Directions, b.Directions);
    }

    /// <summary>
    /// A mesh of frequency f has 10 f² + 2 vertices. 32 gives exactly 10,242; for 5,000, 22 gives
    /// 4,842 (158 short) and 23 gives 5,292 (292 over). A budget of 2 still yields the smallest
    /// frequency, 1.
    /// </summary>
    [Theory]
    [InlineData(10_242, 32)]
    [InlineData(5_000, 22)]
    [InlineData(2, 1)]
    public void The_frequency_for_a_vertex_budget_comes_closest_to_it(int vertices, int frequency)
        => Assert.Equal(frequency, EvenSurfaceMesh.FrequencyFor(vertices));
}
