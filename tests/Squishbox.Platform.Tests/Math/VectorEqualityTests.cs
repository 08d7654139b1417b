/*
 * Brackets the equality threshold from both sides, with offsets along one axis and spread over
 * several. The squared components are summed, so offsets that would each pass alone can fail
 * together.
 */
namespace Squishbox.Platform.Tests.Math;

/// <summary>Two vectors are equal when the squared length of their difference is below 9.9999994e-11.</summary>
public class VectorEqualityTests
{
    [Theory]
    [InlineData(9.9e-6f, 0f, 0f, true)]
    [InlineData(1.01e-5f, 0f, 0f, false)]
    [InlineData(7e-6f, 7e-6f, 0f, true)]       // 9.8e-11 in all
    [InlineData(6e-6f, 6e-6f, 6e-6f, false)]   // 1.08e-10 in all
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0f, -1e-3f, 0f, false)]
    public void Vec3EqualBelowTheThreshold(float dx, float dy, float dz, bool equal)
    {
        // The base is away from zero, so adding the offset rounds it slightly; the cases keep far
        // enough from the threshold for that not to change the answer.
        var a = new Vec3(1, -2, 3);
        var b = new Vec3(1 + dx, -2 + dy, 3 + dz);
        // The bare offset has no such rounding, and IsZero must agree with == on it.
        var d = new Vec3(dx, dy, dz);

        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        Assert.Equal(equal, d.IsZero);
    }

    [Theory]
    [InlineData(9.9e-6f, 0f, true)]
    [InlineData(7e-6f, 7e-6f, true)]
    [InlineData(1.01e-5f, 0f, false)]
    [InlineData(8e-6f, 8e-6f, false)]          // 1.28e-10
    public void Vec2EqualBelowTheThreshold(float dx, float dy, bool equal)
    {
        var a = new Vec2(0.5f, 0.25f);
        Assert.Equal(equal, a == new Vec2(0.5f + dx, 0.25f + dy));
    }

    [Fact]
    public void ThresholdIsTheGivenConstant() => Assert.Equal(9.9999994e-11f, Vec3.EqualitySqrThreshold);
}
