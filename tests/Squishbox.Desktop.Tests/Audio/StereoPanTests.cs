using Squishbox.Desktop.Audio;

namespace Squishbox.Desktop.Tests.Audio;

public class StereoPanTests
{
    [Theory]
    [InlineData(-1f, 1f)]     // full left: all of it in the left channel
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(-7f, 1f)]     // out of range is clamped
    [InlineData(float.NaN, 0.5f)]
    public void Game_pan_maps_to_raylibs_left_share(float game, float raylib) => Assert.Equal(raylib, StereoPan.ToRaylib(game), 5);
}
