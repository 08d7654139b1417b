namespace Squishbox.Game.Squeeze;

/// <summary>
/// The last few measurements of one thing (a run's cost per unit of work) and their median, which one run that lost
/// its processor does not move. Allocates nothing after construction.
/// </summary>
public sealed class RecentRuns
{
    private readonly double[] values;
    private readonly double[] sorted;

    // The median of the kept measurements, worked out at most once between two changes: the thread chooser asks
    // every count's median every frame, and only one count has a new measurement.
    private double median;
    private bool medianKnown;

    /// <param name="kept">How many of the latest measurements are kept.</param>
    public RecentRuns(int kept = 8)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(kept, 1);
        values = new double[kept];
        sorted = new double[kept];
    }

    /// <summary>Measurements taken so far (also those no longer kept).</summary>
    public long Count { get; private set; }

    /// <summary>Adds a measurement, replacing the oldest kept one.</summary>
    public void Add(double value)
    {
        values[Count % values.Length] = value;
        Count++;
        medianKnown = false;
    }

    /// <summary>Forgets every measurement.</summary>
    public void Clear()
    {
        Count = 0;
        medianKnown = false;
    }

    /// <summary>The median of the kept measurements (0 when there are none).</summary>
    public double Median()
    {
        if (!medianKnown)
        {
            median = SortedMedian();
            medianKnown = true;
        }

        return median;
    }

    private double SortedMedian()
    {
        int n = (int)Math.Min(Count, values.Length);
        if (n == 0)
        {
            return 0;
        }

        Array.Copy(values, sorted, n);
        Array.Sort(sorted, 0, n);
        return n % 2 == 1 ? sorted[n / 2] : 0.5 * (sorted[n / 2 - 1] + sorted[n / 2]);
    }
}
