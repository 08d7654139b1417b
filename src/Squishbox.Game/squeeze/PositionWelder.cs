using System.Numerics;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// Finds mesh vertices that stand at one position (the copies along texture seams and at poles). Exporters write
/// such copies up to about 1e-7 apart, so positions count as one when every coordinate agrees within a tolerance.
/// </summary>
public static class PositionWelder
{
    /// <summary>Tolerance per unit of model size.</summary>
    public const float RelativeTolerance = 1e-6f;

    /// <summary>The welding tolerance for a model: <see cref="RelativeTolerance"/> times its largest coordinate (at least 1).</summary>
    public static float ToleranceFor(IReadOnlyList<Vector3> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        float extent = 1f;
        foreach (Vector3 p in positions)
        {
            extent = MathF.Max(extent, MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))));
        }

        return RelativeTolerance * extent;
    }

    /// <summary>
    /// For every vertex, the lowest vertex index whose position agrees with it within <paramref name="tolerance"/>
    /// on each axis (itself when none lower does). Vertices are compared with these primaries only, so a chain of
    /// near positions never drifts further than the tolerance from its primary.
    /// </summary>
    public static int[] PrimaryOf(IReadOnlyList<Vector3> positions, float tolerance)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(tolerance);
        Vector3[] at = positions as Vector3[] ?? [.. positions];

        // Primaries by grid cell, as linked lists through one array: a cell's first primary in the map, each
        // primary's next one in its own cell in the array. The cells are twice the tolerance wide, so the positions
        // within the tolerance of a point lie in at most two cells along each axis; the reach searched is a little
        // wider than the tolerance, for the rounding of the float comparison below. Which cells hold what does not
        // change the result: it is the lowest primary within the tolerance, wherever it is found.
        double size = 2.0 * tolerance, reach = tolerance * (1 + 1e-6);
        var firstInCell = new Dictionary<Cell, int>(at.Length);
        var nextInCell = new int[at.Length];
        var primary = new int[at.Length];
        for (int i = 0; i < at.Length; i++)
        {
            Vector3 p = at[i];
            Cell low = Cell.Of(p.X - reach, p.Y - reach, p.Z - reach, size), high = Cell.Of(p.X + reach, p.Y + reach, p.Z + reach, size);
            int found = int.MaxValue;
            for (long x = low.X; x <= high.X; x++)
            {
                for (long y = low.Y; y <= high.Y; y++)
                {
                    for (long z = low.Z; z <= high.Z; z++)
                    {
                        if (!firstInCell.TryGetValue(new Cell(x, y, z), out int m))
                        {
                            continue;
                        }

                        for (; m >= 0; m = nextInCell[m])
                        {
                            Vector3 d = Vector3.Abs(at[m] - p);
                            if (m < found && d.X <= tolerance && d.Y <= tolerance && d.Z <= tolerance)
                            {
                                found = m;
                            }
                        }
                    }
                }
            }

            if (found == int.MaxValue)
            {
                found = i;
                Cell own = Cell.Of(p.X, p.Y, p.Z, size);
                nextInCell[i] = firstInCell.TryGetValue(own, out int head) ? head : -1;
                firstInCell[own] = i;
            }

            primary[i] = found;
        }

        return primary;
    }

    private readonly record struct Cell(long X, long Y, long Z)
    {
        public static Cell Of(double x, double y, double z, double size) =>
            new((long)Math.Floor(x / size), (long)Math.Floor(y / size), (long)Math.Floor(z / size));
    }
}
