/*
 * Checks the median over a limited number of recent measurements: zero when empty, the mean of the
 * middle two for an even number.
 */
using Squishbox.Game.Squeeze;

namespace Squishbox.Game.Tests.Squeeze;

public sealed class RecentRunsTests
{
    [Theory]
    [InlineData(new double[0], 0)]
    [InlineData(new[] { 5.0 }, 5)]
    [InlineData(new[] { 5.0, 1.0 }, 3)]
    [InlineData(new[] { 9.0, 1.0, 4.0 }, 4)]
    [InlineData(new[] { 100.0, 1.0, 2.0, 3.0, 4.0 }, 3)] // three kept: the oldest two are gone
    public void TheMedianIsOfTheKeptMeasurements(double[] added, double median)
    {
        var runs = new RecentRuns(kept: 3);
        foreach (double v in added)
        {
            runs.Add(v);
        }

        Assert.Equal(median, runs.Median());
        // Count includes measurements already dropped: five adds with three kept still give 5.
        Assert.Equal(added.Length, runs.Count);
    }

    [Fact]
    public void TheMedianFollowsEveryAddAndClearAfterItWasAskedFor()
    {
        var runs = new RecentRuns(kept: 3);
        runs.Add(2);
        Assert.Equal(2, runs.Median());
        runs.Add(4);
        Assert.Equal(3, runs.Median());
        runs.Add(10);
        runs.Add(12);
        // The kept values are now 4, 10 and 12; a median remembered from the earlier call would
        // still be 3.
        Assert.Equal(10, runs.Median());

        runs.Clear();
        Assert.Equal(0, runs.Median());
        runs.Add(7);
        Assert.Equal(7, runs.Median());
    }
}
