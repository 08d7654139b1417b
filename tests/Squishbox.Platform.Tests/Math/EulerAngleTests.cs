namespace Squishbox.Platform.Tests.Math;

/// <summary>Euler angles in degrees: (x, y, z) turns z about the z axis, then x about x, then y about y.</summary>
public class EulerAngleTests
{
    private const float Tolerance = 1e-4f;

    public static TheoryData<Vec3, Vec3, Vec3> Turns => new()
    {
        // euler, vector, where it ends up
        { new Vec3(0, 90, 0), Vec3.forward, Vec3.right },
        { new Vec3(90, 0, 0), Vec3.forward, Vec3.down },
        { new Vec3(0, 0, 90), Vec3.right, Vec3.up },
        // z before y: right turns up about z and stays up (y first would end at back)
        { new Vec3(0, 90, 90), Vec3.right, Vec3.up },
        // z before x: right turns up, then x turns up to forward
        { new Vec3(90, 0, 90), Vec3.right, Vec3.forward },
        // x before y: forward pitches down and stays down (y first would end at right)
        { new Vec3(90, 90, 0), Vec3.forward, Vec3.down },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void EulerTurnsZThenXThenY(Vec3 euler, Vec3 v, Vec3 expected)
    {
        Vec3 got = Quat.Euler(euler) * v;
        Assert.True((got - expected).magnitude < Tolerance, $"{euler} * {v} = {got}, expected {expected}");
    }

    public static TheoryData<float, float, float> Angles => new()
    {
        { 0, 0, 0 },
        { 10, 20, 30 },
        { -30, 45, -60 },
        { 80, 350, 5 },
        { -89, 200, 100 },
        { 89.8f, 30, 20 },
        { -89.8f, 300, 40 },
        { 90, 30, 0 },
        { -90, 0, 75 },
        { 135, 10, 10 },   // x beyond 90 comes back as another triple of the same rotation
        { 270, 720, -400 },
        { 180, 180, 180 },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void EulerAnglesGiveTheSameRotationWithXWithin90AndEachIn0To360(float x, float y, float z)
    {
        Quat q = Quat.Euler(x, y, z);
        Vec3 e = q.eulerAngles;

        foreach (float a in new[] { e.x, e.y, e.z })
        {
            Assert.InRange(a, 0f, 359.99999f);
        }

        Assert.True(e.x <= 90f || e.x >= 270f, $"x = {e.x} is not within ±90");
        Assert.True(Quat.Angle(q, Quat.Euler(e)) < 0.01f, $"({x}, {y}, {z}) came back as {e}, {Quat.Angle(q, Quat.Euler(e))} degrees off");
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(45, 300, 359)]
    [InlineData(89, 1, 2)]
    [InlineData(0, 0, 180)]
    public void CanonicalAnglesComeBackAsGiven(float x, float y, float z)
    {
        Vec3 e = Quat.Euler(x, y, z).eulerAngles;
        Assert.Equal(0f, AngleDiff(e.x, x), 3);
        Assert.Equal(0f, AngleDiff(e.y, y), 3);
        Assert.Equal(0f, AngleDiff(e.z, z), 3);
    }

    [Theory]
    [InlineData(-30, 330)]
    [InlineData(-90, 270)]
    [InlineData(30, 330)]
    public void NegativeXComesBackAbove270(float x, float expected)
    {
        Vec3 e = Quat.Euler(x < 0 ? x : -x, 0, 0).eulerAngles;
        Assert.Equal(0f, AngleDiff(e.x, expected), 3);
    }

    [Theory]
    [InlineData(-0.000001f, 0f)]
    [InlineData(-360f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(-10f, 350f)]
    public void Wrap360BringsAnglesInto0To360(float a, float expected)
    {
        float w = Quat.Wrap360(a);
        Assert.InRange(w, 0f, 359.99999f);
        Assert.Equal(expected, w, 3);
    }

    private static float AngleDiff(float a, float b)
    {
        float d = Quat.Wrap360(a - b);
        return d > 180f ? 360f - d : d;
    }
}
