/*
 * Steps a ViewShake through one pulse at about 60 frames a second, checking that it rests at zero
 * before and after.
 */
using Squishbox.Desktop.Services;
using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Services;

public class ViewShakeTests
{
    [Fact]
    public void A_pulse_shakes_the_view_a_few_pixels_briefly_then_stops()
    {
        var shake = new ViewShake();
        Assert.Equal(default, shake.Advance(0.016f));
        shake.Success();
        float biggest = 0;
        bool moved = false;
        // These steps add up to at least Duration, so the next Advance must return exactly zero.
        for (float t = 0; t < ViewShake.Duration; t += 0.016f)
        {
            Vec2 v = shake.Advance(0.016f);
            biggest = MathF.Max(biggest, v.magnitude);
            moved |= v.magnitude > 0.5f;
        }

        Assert.True(moved);
        Assert.InRange(biggest, 0.5f, ViewShake.Amplitude * 1.2f);
        Assert.Equal(default, shake.Advance(0.016f));
        Assert.Equal(1, shake.Pulses);
    }
}
