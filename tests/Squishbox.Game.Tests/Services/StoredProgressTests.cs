/*
 * Checks that StoredProgress.ToyIndex wraps a counter of either sign into 0 to toys - 1, as when
 * -1 among 8 toys gives 7.
 */
using Squishbox.Game.Services;

namespace Squishbox.Game.Tests.Services;

public class StoredProgressTests
{
    [Theory]
    [InlineData(7, 5, 2)]
    [InlineData(0, 8, 0)]
    [InlineData(-1, 8, 7)]
    [InlineData(-8, 8, 0)]
    [InlineData(int.MinValue, 8, 0)]
    [InlineData(int.MinValue, 5, 2)]
    [InlineData(int.MaxValue, 8, 7)]
    public void A_toy_counter_picks_a_toy_by_a_remainder_that_is_never_negative(int modelNo, int toys, int toy) =>
        Assert.Equal(toy, StoredProgress.ToyIndex(modelNo, toys));
}
