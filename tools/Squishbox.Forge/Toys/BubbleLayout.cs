using System.Numerics;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Toys;

/// <summary>Where a board's bubbles go: centres on a hexagonal grid, in rows from the top, each row left to right.</summary>
public sealed record BubbleLayout(IReadOnlyList<Vector2> Centres, IReadOnlyList<int> Rows, int RowCount)
{
    /// <summary>
    /// Fits a hexagonal grid of bubbles of <paramref name="radius"/>, <paramref name="spacing"/> apart, inside
    /// <paramref name="region"/> with <paramref name="margin"/> to spare, trying every vertical offset and both row
    /// phases. Of the layouts of at most <paramref name="maxCount"/> bubbles it keeps the best by count less a
    /// penalty for sitting off-centre (two bubbles per half row of lopsidedness), so the free space above and below
    /// the bubbles stays even. Rows are symmetric about x = 0; with <paramref name="mirrorRows"/> only layouts that
    /// are also symmetric top to bottom count (for boards that are).
    /// </summary>
    public static BubbleLayout Fit(Outline region, float radius, float spacing, float margin, int maxCount, bool mirrorRows = false)
    {
        ArgumentNullException.ThrowIfNull(region);
        float rowStep = spacing * MathF.Sqrt(3) / 2;
        float top = region.Points.Max(p => p.Y), bottom = region.Points.Min(p => p.Y);
        float midY = (top + bottom) / 2;
        List<Vector2>? best = null;
        float bestScore = float.MinValue;
        const int offsets = 48;
        for (int phase = 0; phase < 2; phase++)
        {
            for (int k = 0; k < offsets; k++)
            {
                float y0 = midY + rowStep * k / offsets;
                var centres = new List<Vector2>();
                int first = (int)MathF.Floor((bottom - y0) / rowStep) - 1, last = (int)MathF.Ceiling((top - y0) / rowStep) + 1;
                for (int row = last; row >= first; row--)
                {
                    float y = y0 + row * rowStep;
                    float shift = ((row + phase) & 1) == 0 ? 0 : spacing / 2;
                    for (int j = -12; j <= 12; j++)
                    {
                        var c = new Vector2(j * spacing + shift, y);
                        if (region.Contains(c) && region.DistanceTo(c) >= radius + margin)
                        {
                            centres.Add(c);
                        }
                    }
                }

                if (centres.Count > maxCount)
                {
                    continue;
                }

                if (centres.Count == 0 || (mirrorRows && !MirrorsTopToBottom(centres, spacing)))
                {
                    continue;
                }

                float lopsided = MathF.Abs((top - centres.Max(c => c.Y)) - (centres.Min(c => c.Y) - bottom)) / 2;
                float score = centres.Count - 4 * lopsided / rowStep;
                if (score > bestScore + 1e-4f)
                {
                    best = centres;
                    bestScore = score;
                }
            }
        }

        best ??= [];
        var rows = new List<int>();
        int rowIndex = -1;
        float lastY = float.NaN;
        foreach (Vector2 c in best)
        {
            if (c.Y != lastY)
            {
                rowIndex++;
                lastY = c.Y;
            }

            rows.Add(rowIndex);
        }

        return new BubbleLayout(best, rows, rowIndex + 1);
    }

    /// <summary>The height of the centres of row <paramref name="row"/>.</summary>
    public float RowY(int row)
    {
        for (int i = 0; i < Rows.Count; i++)
        {
            if (Rows[i] == row)
            {
                return Centres[i].Y;
            }
        }

        throw new ArgumentOutOfRangeException(nameof(row), $"the layout has {RowCount} rows");
    }

    private static bool MirrorsTopToBottom(List<Vector2> centres, float spacing)
    {
        float middle = (centres.Max(c => c.Y) + centres.Min(c => c.Y)) / 2;
        float near = spacing * 0.05f;
        return centres.All(c => centres.Any(o => Vector2.Distance(o, new Vector2(c.X, 2 * middle - c.Y)) < near));
    }
}
