/*
 * Checks how finger events reach the squeezer through the touch router. A test projects a world
 * point to screen pixels, feeds it in as a finger for one frame, and the router's ray cast decides
 * which collider was hit. A landing on the toy starts a squeeze, moves update it or end it, and a
 * lift stops it. The outcome is read from the squeezer's slot with the finger's id, from its marks
 * or from the log.
 */
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Squeeze;

public sealed class TouchControllerTests
{
    /// <summary>
    /// Takes screen pixels, so world points must go through the rig's ScreenOf first.
    /// </summary>
    private static FingerTouch Finger(int id, TouchPhase phase, Vec2 at) => new(id, phase, at);

    [Fact]
    public void AFingerOnTheToySqueezesFromTheHitPointAndItsMoveReachesTheToy()
    {
        using var rig = new SquishyToyRig(touchRouter: true);
        // Switched on before the finger lands, since the counter checked below rises only for a
        // sound that really starts.
        rig.Services.Preferences.SetInt("Audio", 1);
        rig.Frame();
        rig.Fingers(Finger(0, TouchPhase.Began, rig.ScreenOf(rig.Surface(0, 0))));
        Touch began = rig.Squeezer.GetTouchFromJob(0);
        rig.Fingers(Finger(0, TouchPhase.Moved, rig.ScreenOf(rig.Surface(0.1f, 0))));

        Assert.True(began.isActive);
        // The finger is aimed at the grid's plane, but the ray stops at the front face of the 0.1
        // thick box, hence z = −0.05.
        Assert.True(began.localInitPosition == new Vec3(0, 0, -0.05f), began.localInitPosition.ToString());
        Assert.Equal(1, rig.Services.Counters.SoundsStarted);
        Assert.NotNull(rig.Squeezer.decalCoroutines[0]);
        Assert.NotEqual(Quat.identity, rig.Toy.transform.localRotation); // the only finger turns the toy
    }

    [Fact]
    public void AFingerThatLandsBesideTheToyNeverSqueezesWhenItSlidesOn()
    {
        using var rig = new SquishyToyRig(touchRouter: true);
        rig.Frame();
        // The box is 21 · 0.05 = 1.05 wide and ends at x = 0.525, so 0.9 misses it while still
        // lying within the view.
        rig.Fingers(Finger(0, TouchPhase.Began, rig.ScreenOf(new Vec3(0.9f, 0, 0))));
        rig.Fingers(Finger(0, TouchPhase.Moved, rig.ScreenOf(rig.Surface(0.2f, 0))));
        rig.Fingers(Finger(0, TouchPhase.Moved, rig.ScreenOf(rig.Surface(0, 0))));

        Assert.False(rig.Squeezer.GetTouchFromJob(0).isActive);
        Assert.Null(rig.Squeezer.decalCoroutines[0]);
    }

    [Fact]
    public void SlidingOffTheToyStopsTheSqueezeAndSlidingBackDoesNotRestartIt()
    {
        using var rig = new SquishyToyRig(touchRouter: true);
        rig.Frame();
        rig.Fingers(Finger(1, TouchPhase.Began, rig.ScreenOf(rig.Surface(0.3f, 0))));
        var mark = rig.Squeezer.decalCoroutines[1]!;
        // At x = 0.8 the ray misses the box. The mark was fetched before this move so that its
        // hide flag can still be read after the squeeze ends.
        rig.Fingers(Finger(1, TouchPhase.Moved, rig.ScreenOf(new Vec3(0.8f, 0, 0))));

        Assert.False(rig.Squeezer.GetTouchFromJob(1).isActive);
        Assert.True(mark.needToHide);

        // One more move off the toy and then one back onto it: the slot must stay inactive, and
        // moving a finger that has no squeeze must log nothing.
        rig.Fingers(Finger(1, TouchPhase.Moved, rig.ScreenOf(new Vec3(0.9f, 0, 0))));
        rig.Fingers(Finger(1, TouchPhase.Moved, rig.ScreenOf(rig.Surface(0.2f, 0))));
        Assert.False(rig.Squeezer.GetTouchFromJob(1).isActive);
        Assert.Empty(rig.Log);
    }

    [Fact]
    public void AStillFingerCausesNoCallAndKeepsItsLastStep()
    {
        using var rig = new SquishyToyRig(touchRouter: true);
        rig.Frame();
        rig.Fingers(Finger(0, TouchPhase.Began, rig.ScreenOf(rig.Surface(0, 0))), Finger(1, TouchPhase.Began, rig.ScreenOf(rig.Surface(-0.3f, 0.3f))));
        // The second finger stays down so that the toy does not turn under the first one.
        rig.Fingers(Finger(0, TouchPhase.Moved, rig.ScreenOf(rig.Surface(0.05f, 0))), Finger(1, TouchPhase.Stationary, rig.ScreenOf(rig.Surface(-0.3f, 0.3f))));
        Touch before = rig.Squeezer.GetTouchFromJob(0);
        // The position differs on purpose from the last one: if the router passed a stationary
        // finger on, the slot would change.
        rig.Fingers(Finger(0, TouchPhase.Stationary, rig.ScreenOf(rig.Surface(0.4f, 0.4f))));

        Touch after = rig.Squeezer.GetTouchFromJob(0);
        Assert.Equal(before, after);
        // The last move was 0.05 in the grid's plane, slightly less at the box's nearer front
        // face. It stays in the slot instead of being reset to zero.
        Assert.True(after.pressureDelta.x > 0.04f);
    }

    [Fact]
    public void ATouchOnAChildColliderReachesTheSqueezerOfItsAncestor()
    {
        using var rig = new SquishyToyRig(touchRouter: true);
        var child = new SceneObject("Ear");
        child.transform.SetParent(rig.Toy.transform, false);
        // The ear spans y from 0.7 to 0.9, above the toy's own box, which ends at 0.525, so the
        // ray can hit only the child's collider.
        child.transform.localPosition = new Vec3(0, 0.8f, 0);
        child.AddComponent<BoxCollider>().size = new Vec3(0.2f, 0.2f, 0.2f);
        rig.Frame();
        rig.Fingers(Finger(2, TouchPhase.Began, rig.ScreenOf(new Vec3(0, 0.8f, 0))));

        Assert.True(rig.Squeezer.GetTouchFromJob(2).isActive);
    }

    /// <summary>
    /// The other toy has its own squeezer, but the router is bound to the rig's. Its box spans x
    /// from 0.95 to 1.45, clear of the rig's toy, so a finger there hits the other toy alone.
    /// </summary>
    [Fact]
    public void AnotherSqueezableToyIsIgnoredOnLandingAndEndsTheSqueezeWhenAFingerMovesOntoIt()
    {
        using var rig = new SquishyToyRig(touchRouter: true);
        var other = new SceneObject("Other toy");
        other.transform.position = new Vec3(1.2f, 0, 0);
        other.AddComponent<BoxCollider>().size = new Vec3(0.5f, 0.5f, 0.1f);
        other.AddComponent<SqueezerOpt>();
        rig.Frame();
        rig.Fingers(Finger(0, TouchPhase.Began, rig.ScreenOf(new Vec3(1.2f, 0, 0))), Finger(1, TouchPhase.Began, rig.ScreenOf(rig.Surface(0, 0))));
        Assert.False(rig.Squeezer.GetTouchFromJob(0).isActive);
        Assert.True(rig.Squeezer.GetTouchFromJob(1).isActive);

        // For the squeeze in progress, moving onto the other toy counts like sliding off into
        // empty space.
        rig.Fingers(Finger(1, TouchPhase.Moved, rig.ScreenOf(new Vec3(1.2f, 0.1f, 0))));
        Assert.False(rig.Squeezer.GetTouchFromJob(1).isActive);
    }

    [Theory]
    [InlineData(TouchPhase.Ended)]
    [InlineData(TouchPhase.Canceled)]
    public void EveryLiftStopsTheFingersSqueezeEvenForFingersThatNeverTouchedTheToy(TouchPhase lift)
    {
        using var rig = new SquishyToyRig(touchRouter: true);
        rig.Frame();
        rig.Fingers(Finger(3, TouchPhase.Began, rig.ScreenOf(rig.Surface(0, 0))));
        // Finger 4 never landed, yet its lift is passed on to StopTouch. The warning for an id
        // without a slot is the proof, and finger 3 adds none.
        rig.Fingers(Finger(3, lift, rig.ScreenOf(rig.Surface(0, 0))), Finger(4, lift, new Vec2(5, 5)));

        Assert.False(rig.Squeezer.GetTouchFromJob(3).isActive);
        Assert.Equal(["warning: Can't stop touch with id more than 4"], rig.Log);
    }
}
