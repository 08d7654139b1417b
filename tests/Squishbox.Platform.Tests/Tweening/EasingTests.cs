/*
 * Pins Easing.Evaluate at both ends of the range for each Ease value, and the curve that
 * Ease.Unset falls back to.
 */
namespace Squishbox.Platform.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        // Reading the enum itself puts a newly added ease under test without listing it here.
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            d.Add(e);
        }

        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // and gets there continuously, not by a jump at the ends
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(0.25f, 0.4375f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(0.75f, 0.9375f)]
    public void DefaultEaseIsQuadraticEaseOut(float t, float expected)
    {
        // Ease-out is 1 - (1 - t)², so t = 0.25 gives 1 - 0.5625 = 0.4375.
        Assert.Equal(expected, Easing.Evaluate(Ease.Unset, t), 5);
        Assert.Equal(expected, Easing.Evaluate(Ease.OutQuad, t), 5);
    }
}
