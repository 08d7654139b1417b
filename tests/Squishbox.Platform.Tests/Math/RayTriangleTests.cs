namespace Squishbox.Platform.Tests.Math;

public class RayTriangleTests
{
    // A triangle in the plane z = 2 with corners at (0,0), (2,0) and (0,2).
    private static readonly Vec3 A = new(0, 0, 2), B = new(2, 0, 2), C = new(0, 2, 2);

    public static TheoryData<Vec3, Vec3, float, float?> Rays => new()
    {
        { new Vec3(0.5f, 0.5f, 0), Vec3.forward, 0f, 2f },               // straight on
        { new Vec3(0.5f, 0.5f, 4), Vec3.back, 0f, 2f },                  // from the other side
        { new Vec3(0.5f, 0.5f, 0), Vec3.forward * 2, 0f, 1f },           // in lengths of the direction
        { new Vec3(1.5f, 1.5f, 0), Vec3.forward, 0f, null },             // beyond the long edge
        { new Vec3(-0.1f, 0.5f, 0), Vec3.forward, 0f, null },            // beside a short edge
        { new Vec3(0.5f, 0.5f, 3), Vec3.forward, 0f, null },             // the triangle is behind
        { new Vec3(0.5f, 0.5f, 0), Vec3.right, 0f, null },               // along its plane
        { new Vec3(0.5f, 0.5f, 2), Vec3.forward, 1e-6f, null },          // starting on it, with a margin
        { new Vec3(0.5f, 0.5f, 1.5f), Vec3.forward, 1e-6f, 0.5f },       // nearer than the triangle, past the margin
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void GivesTheDistanceToTheTriangleOrNull(Vec3 origin, Vec3 direction, float minDistance, float? expected)
    {
        float? d = RayTriangle.Distance(origin, direction, A, B, C, minDistance);

        Assert.Equal(expected.HasValue, d.HasValue);
        if (expected is float e)
        {
            Assert.Equal(e, d!.Value, 5);
        }
    }
}
