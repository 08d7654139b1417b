/*
 * Checks confetti as a pure function of its arguments: Confetti.At is given a seed, flake index,
 * time, duration and number of colours, and keeps no state between calls. The tests can therefore
 * sample any flake at any moment without stepping through frames.
 */
using Squishbox.Desktop.UI;

namespace Squishbox.Desktop.Tests.UI;

public class ConfettiTests
{
    private const float Duration = 3.5f;

    [Fact]
    public void A_burst_is_the_same_every_time_for_its_seed_and_differs_between_seeds()
    {
        Assert.Equal(Confetti.At(42, 7, 1.3f, Duration, 7), Confetti.At(42, 7, 1.3f, Duration, 7));
        Assert.NotEqual(Confetti.At(42, 7, 1.3f, Duration, 7).Offset, Confetti.At(43, 7, 1.3f, Duration, 7).Offset);
    }

    [Fact]
    public void Flakes_fly_up_then_settle_into_a_fall_far_slower_than_free_fall()
    {
        // Free fall at 9.81 m/s² on a canvas where a 1.9 m tall frame is 1920 units is about 9,900 units/s².
        const float gravity = 9900f;
        int rising = 0;
        for (int i = 0; i < 160; i++)
        {
            Flake early = Confetti.At(1, i, 0.15f, Duration, 7);
            rising += early.Offset.y > 0 ? 1 : 0;
            float y1 = Confetti.At(1, i, 2.0f, Duration, 7).Offset.y;
            float y2 = Confetti.At(1, i, 2.5f, Duration, 7).Offset.y;
            // Offset y grows upwards, so the drop from 2.0 s to 2.5 s is y1 - y2, and a flake
            // still rising would give a negative speed and fail.
            float fallSpeed = (y1 - y2) / 0.5f;
            Assert.InRange(fallSpeed, 0f, Confetti.TerminalSpeed * 1.05f);
            // The drop must stay under a quarter of 0.5 s times gravity, which is 1237.5 units.
            Assert.True(y1 - y2 < 0.5f * gravity * 0.25f);
        }

        Assert.Equal(160, rising);
    }

    [Fact]
    public void Flakes_tumble_fade_at_the_end_and_use_every_colour()
    {
        var colours = new HashSet<int>();
        int flipped = 0;
        for (int i = 0; i < 160; i++)
        {
            Flake a = Confetti.At(5, i, 0.5f, Duration, 7);
            Flake b = Confetti.At(5, i, 0.9f, Duration, 7);
            Assert.NotEqual(a.AngleDegrees, b.AngleDegrees);
            // A change of sign in Flip between 0.5 s and 0.9 s means the flake has turned over.
            flipped += Math.Sign(a.Flip) != Math.Sign(b.Flip) ? 1 : 0;
            colours.Add(a.ColorIndex);
            Assert.Equal(1f, a.Alpha);
            // At 3.15 s of 3.5 s a flake is partly faded; at 3.6 s it is fully gone.
            Assert.InRange(Confetti.At(5, i, Duration * 0.9f, Duration, 7).Alpha, 0.01f, 0.99f);
            Assert.Equal(0f, Confetti.At(5, i, Duration + 0.1f, Duration, 7).Alpha);
        }

        Assert.Equal(7, colours.Count);
        Assert.True(flipped > 20);
    }
}
