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
        var cells = new Dictionary<(long, long, long), List<int>>();
        var primary = new int[positions.Count];
        for (int i = 0; i < positions.Count; i++)
        {
            Vector3 p = positions[i];
            (long cx, long cy, long cz) = Cell(p, tolerance);
            int found = int.MaxValue;
            for (long dx = -1; dx <= 1; dx++)
            {
                for (long dy = -1; dy <= 1; dy++)
                {
                    for (long dz = -1; dz <= 1; dz++)
                    {
                        if (!cells.TryGetValue((cx + dx, cy + dy, cz + dz), out List<int>? members))
                        {
                            continue;
                        }

                        foreach (int m in members)
                        {
                            Vector3 d = Vector3.Abs(positions[m] - p);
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
                if (!cells.TryGetValue((cx, cy, cz), out List<int>? list))
                {
                    list = [];
                    cells.Add((cx, cy, cz), list);
                }

                list.Add(i);
            }

            primary[i] = found;
        }

        return primary;
    }

    private static (long, long, long) Cell(Vector3 p, float size) =>
        ((long)Math.Floor(p.X / (double)size), (long)Math.Floor(p.Y / (double)size), (long)Math.Floor(p.Z / (double)size));
}
