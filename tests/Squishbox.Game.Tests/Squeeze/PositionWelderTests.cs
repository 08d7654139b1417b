using System.Numerics;
using Squishbox.Game.Squeeze;

namespace Squishbox.Game.Tests.Squeeze;

public sealed class PositionWelderTests
{
    // The rule itself, one pair at a time: the lowest earlier primary within the tolerance on every axis.
    private static int[] Reference(Vector3[] positions, float tolerance)
    {
        var primary = new int[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            primary[i] = i;
            for (int m = 0; m < i; m++)
            {
                Vector3 d = Vector3.Abs(positions[m] - positions[i]);
                if (primary[m] == m && d.X <= tolerance && d.Y <= tolerance && d.Z <= tolerance)
                {
                    primary[i] = m;
                    break;
                }
            }
        }

        return primary;
    }

    [Theory]
    [InlineData(1, 1e-6f, 1f)]      // copies a little inside and outside the tolerance of points near the origin
    [InlineData(2, 1e-3f, 50f)]     // a large model: cells far from the origin
    [InlineData(3, 1e-4f, -0.5f)]   // negative coordinates, where cells round down
    public void Every_vertex_gets_the_lowest_earlier_primary_within_the_tolerance(int seed, float tolerance, float offset)
    {
        var random = new Random(seed);
        var positions = new List<Vector3>();
        for (int k = 0; k < 300; k++)
        {
            var centre = new Vector3(offset + random.Next(40) * tolerance * 1.7f, offset + random.Next(40) * tolerance * 0.9f, offset - random.Next(40) * tolerance * 1.3f);
            positions.Add(centre);
            for (int c = 0; c < 3; c++)
            {
                // Steps of a whole tolerance, just under and just over it: the edge cases of the comparison.
                float Near() => tolerance * random.Next(-1, 2) * (1f + (random.NextSingle() - 0.5f) * 4e-6f);
                positions.Add(centre + new Vector3(Near(), Near(), Near()));
            }
        }

        Vector3[] shuffled = [.. positions.OrderBy(_ => random.Next())];
        int[] expected = Reference(shuffled, tolerance);
        Assert.Equal(expected, PositionWelder.PrimaryOf(shuffled, tolerance));
        Assert.Equal(expected, PositionWelder.PrimaryOf(shuffled.ToList(), tolerance));
        Assert.InRange(expected.Distinct().Count(), 100, shuffled.Length - 100); // copies were welded and some were not
    }

    [Theory]
    [InlineData(2.0009765625f, 1.0009765625f)] // exactly one tolerance up, across a line between grid cells
    [InlineData(1.9990234375f, 2.9990234375f)] // and one down
    public void Copies_exactly_one_tolerance_apart_weld(float first, float second)
    {
        Vector3[] pair = [new(first, 0, 0), new(second, 0, 0)];
        Assert.Equal([0, 0], PositionWelder.PrimaryOf(pair, 1f));
    }

    [Fact]
    public void A_chain_of_near_positions_welds_only_to_its_primary()
    {
        // 0 and 1 are within the tolerance, 1 and 2 are too, but 2 is two tolerances from the primary 0.
        Vector3[] chain = [new(0, 0, 0), new(0.9f, 0, 0), new(1.8f, 0, 0)];
        Assert.Equal([0, 0, 2], PositionWelder.PrimaryOf(chain, 1f));
    }
}
