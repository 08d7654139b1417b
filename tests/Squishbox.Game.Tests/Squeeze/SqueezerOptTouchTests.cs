/*
 * Checks the touch slots of the squeezer and what they do to the toy, by calling StartTouch,
 * UpdateTouch and StopTouch directly with world points, without the touch router. StartTouch fills
 * a slot in the toy's local space, UpdateTouch moves it and may turn the toy, and StopTouch
 * releases it. The tests read the slot back through GetTouchFromJob and compare it with the
 * records, the mesh, the marks or the toy's rotation. The rig runs one frame before the first
 * touch.
 */
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Squeeze;

public sealed class SqueezerOptTouchTests
{
    /// <summary>
    /// Index of the vertex in column 10 of row 10 on the rig's default 21 × 21 grid, stored row by
    /// row: 10 · 21 + 10 = 220. A test that builds another grid size can't use it.
    /// </summary>
    private const int Centre = 10 * 21 + 10;

    [Fact]
    public void APressDentsTheToyUnderTheFingerAndItSpringsBackAfterTheLift()
    {
        using var rig = new SquishyToyRig();
        rig.Frame();
        rig.Squeezer.StartTouch(0, rig.Surface(0, 0), Vec3.back);
        rig.Frames(30);

        Vec3 rest = rig.Cache[Centre].position;
        // The camera looks along +z, so pushing the surface away from it raises z and a dent is
        // positive.
        float dent = rig.Current(Centre).z - rest.z;
        Assert.True(dent > 0.1f, $"the centre is pushed into the toy by {dent}");
        // Three columns to the side is 0.15 units from the finger at the default spacing of 0.05.
        Assert.True(rig.Current(Centre + 3).z - rig.Cache[Centre + 3].position.z > 0.01f, "the ring around it follows");
        Assert.Equal(rig.Current(Centre), rig.Squeezer.Mesh!.vertices[Centre]);

        rig.Squeezer.StopTouch(0);
        // 300 frames of 0.02 s give the toy 6 s, after which less than 1 % of the dent may remain.
        rig.Frames(300);
        Assert.True(rig.Current(Centre).z - rest.z < dent * 0.01f, "relaxed back");

        // The mesh follows the records all the way back, also once frames stop moving them.
        rig.Frames(3000);
        for (int i = 0; i < rig.Cache.Length; i++)
        {
            Assert.Equal(rig.Current(i), rig.Squeezer.Mesh!.vertices[i]);
        }
    }

    /// <summary>
    /// The toy is moved and scaled so that world and local points differ: (1.2, 0.4) less the
    /// position (1, 0) is (0.2, 0.4), and divided by the scale 2 it is (0.1, 0.2).
    /// </summary>
    [Fact]
    public void StartTouchFillsTheSlotInTheToysLocalSpace()
    {
        using var rig = new SquishyToyRig();
        rig.Toy.transform.position = new Vec3(1, 0, 0);
        rig.Toy.transform.localScale = new Vec3(2, 2, 2);
        rig.Frame();
        rig.Squeezer.StartTouch(2, new Vec3(1.2f, 0.4f, 0), Vec3.back);

        Touch t = rig.Squeezer.GetTouchFromJob(2);
        Assert.True(t.isActive);
        Assert.True(t.localInitPosition == new Vec3(0.1f, 0.2f, 0));
        // Current and previous points both begin at the landing point, so a new touch has no
        // movement and presses at full strength until it is dragged.
        Assert.True(t.localCurrentPosition.Equals(t.localInitPosition) && t.wasLocalCurrentPosition.Equals(t.localInitPosition));
        Assert.True(t.pressureCurrentPosition.Equals(rig.Squeezer.squeezerJob.toPressureSpace.MultiplyPoint3x4(t.localInitPosition)));
        Assert.True(t.wasPressureCurrentPosition.Equals(t.pressureCurrentPosition));
        Assert.True(t.pressureDelta.Equals(Vec3.zero) && t.localCurrentToInitDistance.Equals(Vec3.zero));
        Assert.Equal(0f, t.currentInitDistanceMagnitude);
        Assert.Equal(1f, t.pressureMult);
        Assert.Equal(1, rig.Squeezer.GetTouchCount());
    }

    [Fact]
    public void StartingAnActiveSlotAgainRestartsItAndItsMark()
    {
        using var rig = new SquishyToyRig();
        rig.Frame();
        rig.Squeezer.StartTouch(1, rig.Surface(0, 0), Vec3.back);
        rig.Frames(3);
        var first = rig.Squeezer.decalCoroutines[1]!;
        rig.Squeezer.StartTouch(1, rig.Surface(0.2f, 0.1f), Vec3.back);

        Assert.True(rig.Squeezer.GetTouchFromJob(1).localInitPosition == new Vec3(0.2f, 0.1f, 0));
        // The replaced mark is told to hide while the slot already holds a new one, so the old
        // mark has to be kept in a variable to be checked.
        Assert.True(first.needToHide);
        Assert.NotSame(first, rig.Squeezer.decalCoroutines[1]);
        Assert.False(rig.Squeezer.decalCoroutines[1]!.needToHide);
    }

    [Fact]
    public void StopTouchClearsOnlyTheActiveFlagAndAgainOnAnInactiveSlot()
    {
        using var rig = new SquishyToyRig();
        rig.Frame();
        rig.Squeezer.StartTouch(0, rig.Surface(0.1f, 0), Vec3.back);
        Touch before = rig.Squeezer.GetTouchFromJob(0);
        rig.Squeezer.StopTouch(0);
        // Neither a second stop nor one for a slot that was never started may warn, which the
        // empty log at the end confirms.
        rig.Squeezer.StopTouch(0);
        rig.Squeezer.StopTouch(3);

        Touch after = rig.Squeezer.GetTouchFromJob(0);
        Assert.False(after.isActive);
        Assert.True(after.localInitPosition.Equals(before.localInitPosition) && after.pressureMult == before.pressureMult);
        Assert.Null(rig.Squeezer.decalCoroutines[0]);
        Assert.Empty(rig.Log);
    }

    /// <summary>
    /// A lone active finger would turn the toy with such a move, so the unchanged rotation shows
    /// that the slot is checked before any turning.
    /// </summary>
    [Fact]
    public void UpdateTouchOnAnInactiveSlotDoesNothingNotEvenTurnTheToy()
    {
        using var rig = new SquishyToyRig();
        rig.Frame();
        rig.Squeezer.UpdateTouch(0, rig.Surface(0.1f, 0.1f));
        Assert.False(rig.Squeezer.GetTouchFromJob(0).isActive);
        Assert.Equal(Quat.identity, rig.Toy.transform.localRotation);
    }

    /// <summary>
    /// The strength falls linearly with the distance from the start point and stops at 0: with a
    /// reach of 0.4, a distance of 0.2 gives 1 − 0.2 / 0.4 = 0.5, and 0.45 gives 0 rather than a
    /// negative value.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0f, 1f)]     // back exactly at the start point
    [InlineData(0.4f, 0f)]   // maxMoveDistance away
    [InlineData(0.45f, 0f)]
    public void AFingerDraggedFromItsStartPressesLessWhileAnotherIsDown(float x, float expected)
    {
        using var rig = new SquishyToyRig();
        rig.Frame();
        rig.Squeezer.StartTouch(0, rig.Surface(0, 0), Vec3.back);
        // The second finger keeps the toy from turning, so the local points stay equal to the
        // surface points passed in.
        rig.Squeezer.StartTouch(1, rig.Surface(-0.3f, -0.3f), Vec3.back);
        // A detour before the final point: the strength must depend on the distance from the
        // start, while the previous position must be this point.
        rig.Squeezer.UpdateTouch(0, rig.Surface(0.1f, 0.05f));
        rig.Squeezer.UpdateTouch(0, rig.Surface(x, 0));

        Touch t = rig.Squeezer.GetTouchFromJob(0);
        Assert.Equal(expected, t.pressureMult, 6);
        Assert.True(t.wasLocalCurrentPosition == new Vec3(0.1f, 0.05f, 0));
        Assert.True(t.pressureDelta == t.pressureCurrentPosition - t.wasPressureCurrentPosition);
        Assert.Equal(Quat.identity, rig.Toy.transform.localRotation); // two fingers never turn the toy
    }

    [Fact]
    public void ASingleFingerTurnsTheToyAndThePressingDirectionFollows()
    {
        using var rig = new SquishyToyRig();
        rig.Frame();
        rig.Squeezer.StartTouch(0, rig.Surface(0.1f, 0), Vec3.back);
        Touch before = rig.Squeezer.GetTouchFromJob(0);
        // From (0.1, 0, 0) to (0.1, 0, −0.02) is a turn of atan(0.02 / 0.1) = atan(0.2), about
        // 11.3 degrees about y.
        rig.Squeezer.UpdateTouch(0, new Vec3(0.1f, 0, -0.02f)); // the point swings about the toy's y axis

        Vec3 euler = rig.Toy.transform.localEulerAngles;
        Assert.Equal(MathF.Atan(0.2f) * Quat.Rad2Deg, euler.y, 2);
        // The direction is the camera's forward axis seen from the toy, so it must change when the
        // toy turns; the last check of the three makes sure the turn was large enough to show it.
        Vec3 expected = PressureSpace.LocalPressureDirection(Vec3.forward, rig.Toy.transform.rotation);
        Assert.True(rig.Squeezer.squeezerJob.pressureDirection == expected);
        Assert.False(expected == Vec3.forward);

        // The whole turn fitted: the touch keeps its local points, recomputed in the new pressure space.
        Touch after = rig.Squeezer.GetTouchFromJob(0);
        Assert.True(after.localCurrentPosition.Equals(before.localCurrentPosition));
        Assert.True(after.pressureCurrentPosition.Equals(rig.Squeezer.squeezerJob.toPressureSpace.MultiplyPoint3x4(before.localCurrentPosition)));
    }

    /// <summary>
    /// The usable slots are 0 to 3, so id 4 is already refused. The log is compared in call order
    /// and letter for letter, so changing a warning text breaks this test.
    /// </summary>
    [Fact]
    public void FingerFourIsWarnedAboutAtEveryCallAndChangesNothing()
    {
        using var rig = new SquishyToyRig();
        rig.Frame();
        SqueezerJob before = rig.Squeezer.squeezerJob;
        rig.Squeezer.StartTouch(4, rig.Surface(0, 0), Vec3.back);
        rig.Squeezer.UpdateTouch(4, rig.Surface(0.1f, 0));
        rig.Squeezer.StopTouch(4);
        rig.Frame();

        Assert.Equal(
            ["warning: Can't add touch with id more than 4", "warning: Can't update tocuh with id more than 4", "warning: Can't stop touch with id more than 4"],
            rig.Log);
        Assert.Equal(0, rig.Squeezer.GetTouchCount());
        Assert.Equal(before.touch0, rig.Squeezer.squeezerJob.touch0);
        Assert.All(rig.Squeezer.decalCoroutines, Assert.Null);
        // One pass is also what a frame runs for a toy at rest, so the refused finger started no
        // squeezing.
        Assert.Equal(1, rig.Squeezer.LastPassCount);
    }

    /// <summary>
    /// Reading and writing differ here: reading slot −1 throws, while writing slot 7 returns
    /// normally and leaves the touch count at 0.
    /// </summary>
    [Fact]
    public void ASlotOtherThanZeroToThreeIsNotImplemented()
    {
        using var rig = new SquishyToyRig();
        rig.Frame();
        Assert.Throws<NotImplementedException>(() => rig.Squeezer.GetTouchFromJob(-1));
        rig.Squeezer.SetTouchToJob(7, new Touch { isActive = true });
        Assert.Equal(0, rig.Squeezer.GetTouchCount());
    }
}
