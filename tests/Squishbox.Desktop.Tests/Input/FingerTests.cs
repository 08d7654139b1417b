/*
 * Steps the mouse-to-touch classes by hand, without a window, and checks the touches they report.
 * A `PrimaryFinger` remembers the previous step, so each expected phase depends on the calls
 * before it. `PinnedFingers` takes right clicks first and reports their outcome at the next
 * `Emit`, which adds to the caller's list; the tests clear that list between frames.
 */
using Squishbox.Desktop.Input;
using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Input;

public class FingerTests
{
    [Fact]
    public void The_left_button_is_finger_zero_through_its_phases()
    {
        var f = new PrimaryFinger();
        Assert.Null(f.Step(false, new Vec2(5, 5), true));
        Assert.Equal(TouchPhase.Began, f.Step(true, new Vec2(5, 5), true)!.Value.phase);
        Assert.Equal(TouchPhase.Stationary, f.Step(true, new Vec2(5, 5), true)!.Value.phase);
        Assert.Equal(TouchPhase.Moved, f.Step(true, new Vec2(9, 5), true)!.Value.phase);
        FingerTouch end = f.Step(false, new Vec2(9, 6), true)!.Value;
        Assert.Equal((0, TouchPhase.Ended), (end.fingerId, end.phase));
        Assert.Null(f.Step(false, new Vec2(9, 6), true));
    }

    /// <summary>
    /// A press that begins outside stays ignored while the button is held, even once the pointer
    /// has come inside: the second step is still null.
    /// </summary>
    [Fact]
    public void A_press_outside_the_frame_is_not_a_touch()
    {
        var f = new PrimaryFinger();
        Assert.Null(f.Step(true, new Vec2(-5, 5), false));
        Assert.Null(f.Step(true, new Vec2(10, 5), true));
    }

    [Fact]
    public void Right_clicks_pin_fingers_one_to_three_and_lift_them()
    {
        var pins = new PinnedFingers();
        var touches = new List<FingerTouch>();
        Assert.True(pins.RightClick(new Vec2(100, 100)));
        Assert.True(pins.RightClick(new Vec2(300, 100)));
        pins.Emit(touches);
        Assert.Equal([(1, TouchPhase.Began), (2, TouchPhase.Began)], touches.Select(t => (t.fingerId, t.phase)));

        touches.Clear();
        pins.Emit(touches);
        Assert.All(touches, t => Assert.Equal(TouchPhase.Stationary, t.phase));

        Assert.True(pins.RightClick(new Vec2(500, 100)));
        Assert.False(pins.RightClick(new Vec2(700, 100))); // all three extra fingers are down
        Assert.True(pins.RightClick(new Vec2(105, 98)));    // on finger 1: lifts it
        touches.Clear();
        pins.Emit(touches);
        // The lift is reported where the finger was pinned, (100, 100), not at the click (105, 98)
        // that hit it.
        Assert.Contains(new FingerTouch(1, TouchPhase.Ended, new Vec2(100, 100)), touches);
        Assert.Contains(touches, t => t.fingerId == 3 && t.phase == TouchPhase.Began);
        Assert.Equal([2, 3], Pinned(pins));
        Assert.True(pins.IsPinned(3, out Vec2 third));
        Assert.Equal(new Vec2(500, 100), third);
        Assert.False(pins.IsPinned(1, out _));
        Assert.False(pins.IsPinned(0, out _)); // the mouse's own finger is never a pin

        Assert.True(pins.RightClick(new Vec2(700, 100)));   // the freed id is used again
        Assert.Equal([1, 2, 3], Pinned(pins));
    }

    /// <summary>
    /// Asks about each id from `FirstId` to `LastId` in turn, so the result is in ascending order
    /// however the pins were made.
    /// </summary>
    private static int[] Pinned(PinnedFingers pins) =>
        [.. Enumerable.Range(PinnedFingers.FirstId, PinnedFingers.LastId - PinnedFingers.FirstId + 1).Where(id => pins.IsPinned(id, out _))];
}
