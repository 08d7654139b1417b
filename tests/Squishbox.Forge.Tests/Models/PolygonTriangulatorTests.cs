/*
 * Triangulates four outlines, three of them with holes, and checks the result by area and by
 * edges. Case turns a name from Cases into an outline and its holes, and both tests run over the
 * same names. The area test shows that the triangles wind one way and add up to the right total;
 * the edge test shows that they join without gaps.
 */
using System.Numerics;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Tests.Models;

/// <summary>Ear clipping with holes: the triangles tile exactly the outline minus its holes.</summary>
public class PolygonTriangulatorTests
{
    private static Outline Hole(float x, float y, float r) =>
        new(Outline.Circle(r, 24).Points.Select(p => p + new Vector2(x, y)));

    public static TheoryData<string> Cases => new() { "square", "square with holes", "heart with a hex grid of holes", "star with holes" };

    /// <summary>
    /// A name with no arm of its own gets the star, so a new entry in Cases needs an arm here too.
    /// </summary>
    private static (Outline Outer, List<Outline> Holes) Case(string name) => name switch
    {
        "square" => (Outline.RoundedRectangle(1, 1, 0, 1), []),
        "square with holes" => (Outline.RoundedRectangle(1, 1, 0, 1), [Hole(-0.5f, 0, 0.2f), Hole(0.5f, 0.3f, 0.3f), Hole(0.5f, -0.5f, 0.2f)]),
        "heart with a hex grid of holes" => (Outline.Heart(1, 200), [.. HexHoles(Outline.Heart(1, 200))]),
        _ => (Outline.Star(5, 1, 0.5f, 0.1f, 0.05f, 8), [Hole(0, 0, 0.2f), Hole(0, 0.55f, 0.08f)]),
    };

    private static IEnumerable<Outline> HexHoles(Outline region)
    {
        for (int row = -4; row <= 4; row++)
        {
            for (int j = -4; j <= 4; j++)
            {
                // Odd rows, negative ones included, shift by half a step: row 1, j = 0 gives
                // (0.12, 0.21). Neighbouring centres are about 0.24 apart, so holes of radius 0.09
                // stay clear of each other.
                var c = new Vector2((j + (row & 1) * 0.5f) * 0.24f, row * 0.21f);
                // A centre more than 0.12 from the outline leaves at least about 0.03 between the
                // hole and the edge.
                if (region.Contains(c) && region.DistanceTo(c) > 0.12f)
                {
                    yield return Hole(c.X, c.Y, 0.09f);
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Triangles_cover_the_area_once_winding_counter_clockwise(string name)
    {
        (Outline outer, List<Outline> holes) = Case(name);
        List<int> triangles = PolygonTriangulator.Triangulate(outer, holes, out List<Vector2> v);
        double area = 0;
        for (int t = 0; t < triangles.Count; t += 3)
        {
            Vector2 a = v[triangles[t]], b = v[triangles[t + 1]], c = v[triangles[t + 2]];
            // This is twice the signed area, positive for counter-clockwise: (0,0), (1,0), (0,1)
            // gives 1. Working in double helps thin triangles keep their sign.
            double twice = ((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)b.Y - a.Y) * ((double)c.X - a.X);
            Assert.True(twice > 0, "every triangle winds counter-clockwise");
            area += twice / 2;
        }

        double expected = Outline.SignedArea(outer.Points) - holes.Sum(h => Outline.SignedArea(h.Points));
        // As no triangle counts negative, an overlap cannot be hidden by cancelling and would push
        // the sum too high.
        Assert.Equal(expected, area, 4);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_boundary_edge_is_used_once_and_every_inner_edge_twice(string name)
    {
        (Outline outer, List<Outline> holes) = Case(name);
        List<int> triangles = PolygonTriangulator.Triangulate(outer, holes, out List<Vector2> v);
        var use = new Dictionary<(int, int), int>();
        for (int t = 0; t < triangles.Count; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = triangles[t + k], b = triangles[t + (k + 1) % 3];
                // Putting the smaller index first makes 3-7 and 7-3 the same edge, whichever
                // triangle it came from.
                use[(Math.Min(a, b), Math.Max(a, b))] = use.GetValueOrDefault((Math.Min(a, b), Math.Max(a, b))) + 1;
            }
        }

        var boundary = new HashSet<(int, int)>();
        // Relies on the vertex list holding the outer points first and then the holes in order,
        // with none added or merged. After an outer outline of 4 points, a hole of 24 takes
        // indices 4 to 27.
        int start = 0;
        foreach (int count in holes.Select(h => h.Count).Prepend(outer.Count))
        {
            for (int i = 0; i < count; i++)
            {
                // The remainder joins the last point of a loop back to its first.
                int a = start + i, b = start + (i + 1) % count;
                boundary.Add((Math.Min(a, b), Math.Max(a, b)));
            }

            start += count;
        }

        // A boundary edge that no triangle uses reads as 0 and fails too.
        Assert.All(boundary, e => Assert.Equal(1, use.GetValueOrDefault(e)));
        Assert.All(use.Where(e => !boundary.Contains(e.Key)), e => Assert.Equal(2, e.Value));
    }
}
