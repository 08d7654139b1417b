/*
 * Checks the angle arithmetic that turns a drag around a toy into a rotation within limits. Single
 * angles are normalised and limited first, then a whole rotation is split into the part the limits
 * allow and the rest, and Step builds on that split. A step takes the old and new point, the toy's
 * position and its local rotation; it reports whether the toy turns, whether the update ends, and
 * the point to go on from. Expected values are in degrees and can be worked out by hand from the
 * shared limits.
 */
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Squeeze;

public sealed class GrabRotationTests
{
    /// <summary>
    /// Limits in degrees about x, y and z, applied both ways, so y may run from -60 to 60.
    /// </summary>
    private static readonly Vec3 Limits = new(180, 60, 30);

    /// <summary>
    /// The range excludes -180 and includes 180: -180 becomes 180, and 540 also comes out as 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(180f, 180f)]
    [InlineData(190f, -170f)]
    [InlineData(359f, -1f)]
    [InlineData(360f, 0f)]
    [InlineData(-90f, -90f)]
    [InlineData(-360f, 0f)]
    [InlineData(-180f, 180f)]
    [InlineData(540f, 180f)]
    public void NormalizeAngleBringsAnglesIntoMinus180To180(float angle, float expected)
        => Assert.Equal(expected, GrabRotation.NormalizeAngle(angle));

    [Fact]
    public void NormalizeEulerNormalizesEachComponent()
        => Assert.True(GrabRotation.NormalizeEuler(new Vec3(190, 359, -90)).Equals(new Vec3(-170, -1, -90)));

    /// <summary>
    /// The result is the turn to apply, not the final angle: the sum is limited and the current
    /// angle subtracted. 50 + 20 = 70 is cut to 60, which leaves 10; 70 + 0 is cut to 60, which
    /// leaves -10.
    /// </summary>
    [Theory]
    [InlineData(50f, 20f, 60f, 10f)]
    [InlineData(-50f, -20f, 60f, -10f)]
    [InlineData(70f, 0f, 60f, -10f)]   // already beyond the limit: pulled back onto it
    [InlineData(-75f, 5f, 60f, 15f)]
    [InlineData(10f, 30f, 60f, 30f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void GetAngleInConstrainsKeepsTheSumWithinTheLimit(float current, float delta, float limit, float expected)
        => Assert.Equal(expected, GrabRotation.GetAngleInConstrains(current, delta, limit));

    [Fact]
    public void ARotationPastTheYLimitIsSplitIntoTheAllowedPartAndTheRest()
    {
        (Vec3 inside, Vec3 outside) = GrabRotation.GetInAndOutConstrainsRotation(Quat.Euler(0, 10, 0), Quat.Euler(0, 55, 0), Limits);
        // The toy stands at 55 and is asked for 10 more. The limit of 60 admits 5, and the other 5
        // are left over.
        AssertNear(new Vec3(0, 5, 0), inside);
        AssertNear(new Vec3(0, 5, 0), outside);
    }

    [Fact]
    public void ANegativeRotationWithinTheLimitsLeavesOutAt360()
    {
        (Vec3 inside, Vec3 outside) = GrabRotation.GetInAndOutConstrainsRotation(Quat.Euler(0, -10, 0), Quat.identity, Limits);
        AssertNear(new Vec3(0, -10, 0), inside);
        // The rest is the Euler angle of the turn minus the allowed part. A turn of -10 reads as
        // 350, and 350 - (-10) = 360, so a negative turn that fits completely still leaves a rest
        // that is not zero.
        AssertNear(new Vec3(0, 360, 0), outside);
    }

    [Fact]
    public void AToyBeyondItsLimitsIsPulledOntoThemEvenByAZeroRotation()
    {
        (Vec3 inside, Vec3 outside) = GrabRotation.GetInAndOutConstrainsRotation(Quat.identity, Quat.Euler(0, 70, -40), Limits);
        // y goes from 70 back to 60 and z from -40 back to -30. As the requested turn is zero, the
        // rest is the exact opposite of the correction.
        AssertNear(new Vec3(0, -10, 10), inside);
        AssertNear(new Vec3(0, 10, -10), outside);
    }

    [Fact]
    public void TheDefaultXLimitNeverLimits()
    {
        var random = new Random(11);
        for (int i = 0; i < 500; i++)
        {
            // Both x angles lie between -90 and 90, so their sum stays within the limit of 180. y
            // and z start inside their own limits.
            Quat toy = Quat.Euler(random.NextSingle() * 180 - 90, random.NextSingle() * 120 - 60, random.NextSingle() * 60 - 30);
            Quat delta = Quat.Euler(random.NextSingle() * 180 - 90, 0, 0);
            (Vec3 inside, _) = GrabRotation.GetInAndOutConstrainsRotation(delta, toy, Limits);
            Assert.Equal(GrabRotation.NormalizeAngle(delta.eulerAngles.x), inside.x, 4);
        }
    }

    [Fact]
    public void AMoveThatKeepsTheDirectionFromTheToyNeitherTurnsItNorGoesOn()
    {
        // Both points lie on one ray from the toy; just the distance changes, from 1 to 2, so
        // there is no angle to turn through.
        GrabStep step = GrabRotation.Step(new Vec3(0, 0, -1), new Vec3(0, 0, -2), Vec3.zero, Quat.Euler(0, 20, 10), Limits);
        Assert.False(step.Rotates);
        Assert.True(step.EndsUpdate);
        Assert.True(step.In.IsZero && step.Out.IsZero);
    }

    [Fact]
    public void AMoveThatFitsTheLimitsTurnsTheToyAndEndsTheUpdate()
    {
        var from = new Vec3(0, 0, -1);
        Vec3 to = Quat.Euler(0, 10, 0) * from;
        GrabStep step = GrabRotation.Step(from, to, Vec3.zero, Quat.identity, Limits);
        Assert.True(step.Rotates);
        Assert.True(step.EndsUpdate);
        AssertNear(new Vec3(0, 10, 0), step.NewLocalRotation.eulerAngles);
    }

    [Fact]
    public void AMovePastTheLimitTurnsToTheLimitAndTurnsThePointBackByTheAppliedPart()
    {
        // The toy sits away from the origin, so directions measured from the origin instead of
        // from the toy would give other angles.
        var lp = new Vec3(0.5f, 0, 0);
        Vec3 from = lp + new Vec3(0, 0, -1);
        Vec3 to = lp + Quat.Euler(0, 10, 0) * new Vec3(0, 0, -1);
        GrabStep step = GrabRotation.Step(from, to, lp, Quat.Euler(0, 55, 0), Limits);

        Assert.True(step.Rotates);
        Assert.False(step.EndsUpdate);
        AssertNear(new Vec3(0, 60, 0), step.NewLocalRotation.eulerAngles);
        // Of the 10° move, 5° were applied. Turning the point back by those 5° about the toy
        // leaves it 5° from where it started, the part not yet used.
        AssertNear(lp + Quat.Euler(0, -5, 0) * (to - lp), step.Point);
    }

    [Fact]
    public void ANegativeMoveWithinTheLimitsTurnsTheToyAndStillMovesThePoint()
    {
        var from = new Vec3(0, 0, -1);
        Vec3 to = Quat.Euler(0, -10, 0) * from;
        GrabStep step = GrabRotation.Step(from, to, Vec3.zero, Quat.identity, Limits);

        Assert.True(step.Rotates);
        // The whole -10° is applied, yet the rest reads 360 and not zero, so the update goes on.
        // The point is turned back by the full turn and ends where the move began.
        Assert.False(step.EndsUpdate);
        AssertNear(new Vec3(0, 350, 0), step.NewLocalRotation.eulerAngles);
        AssertNear(Quat.Euler(0, 10, 0) * to, step.Point);
    }

    [Fact]
    public void AMoveAtTheLimitLeavesTheToyAndThePointAsTheyAre()
    {
        var from = new Vec3(0, 0, -1);
        Vec3 to = Quat.Euler(0, 10, 0) * from;
        GrabStep step = GrabRotation.Step(from, to, Vec3.zero, Quat.Euler(0, 60, 0), Limits);

        // Nothing of the 10° fits, so there is no applied part to turn the point back by and it
        // stays exactly as it was. A step without rotation does not by itself end the update.
        Assert.False(step.Rotates);
        Assert.False(step.EndsUpdate);
        Assert.True(step.Point.Equals(to));
    }

    /// <summary>
    /// Compares plain component values without wrapping, so 350 and -10 count as far apart;
    /// rotations read back from a quaternion must be expected in their 0 to 360 form.
    /// </summary>
    private static void AssertNear(Vec3 expected, Vec3 actual)
        => Assert.True((expected - actual).magnitude < 2e-3f, $"expected {expected}, got {actual}");
}
