/*
 * Checks the rotation that carries one direction onto another, and interpolation between two
 * rotations. Inputs need not be unit length, so the expected angle is taken from normalized
 * copies. The awkward cases are opposite directions, where many axes serve equally well, and
 * directions with no usable length, where the result must be the identity.
 */
namespace Squishbox.Platform.Tests.Math;

public class ShortestArcTests
{
    public static TheoryData<Vec3, Vec3> Directions => new()
    {
        { Vec3.right, Vec3.up },
        { new Vec3(2, 0, 0), new Vec3(0, 0, 5) },
        { new Vec3(1, 2, 3), new Vec3(-3, 1, 0.5f) },
        { Vec3.forward, Vec3.forward * 3 },
        // opposite directions, along each axis and oblique
        { Vec3.right, Vec3.left },
        { Vec3.up, Vec3.down * 2 },
        { Vec3.forward, Vec3.back },
        { new Vec3(1, 1, 0), new Vec3(-1, -1, 0) },
        { new Vec3(0.3f, -0.2f, 0.9f), new Vec3(-0.3f, 0.2f, -0.9f) },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void TurnsFromOntoToByTheAngleBetweenThem(Vec3 from, Vec3 to)
    {
        Quat q = Quat.FromToRotation(from, to);
        Vec3 a = from.normalized;
        Vec3 b = to.normalized;
        // Rounding can push the dot product of two unit vectors just past ±1, where Acos returns
        // NaN; the clamp keeps parallel and opposite pairs usable.
        float between = MathF.Acos(System.Math.Clamp(Vec3.Dot(a, b), -1f, 1f)) * Quat.Rad2Deg;

        Assert.Equal(1f, MathF.Sqrt(Quat.Dot(q, q)), 4);
        Assert.True(((q * a) - b).magnitude < 1e-4f, $"turned {a} to {q * a}, not {b}");
        Assert.Equal(between, Quat.Angle(Quat.identity, q), 1);
    }

    /// <summary>
    /// The last case is not exactly zero: a length of 1e-7 must count as no direction too.
    /// </summary>
    public static TheoryData<Vec3, Vec3> ZeroLength => new()
    {
        { Vec3.zero, Vec3.up },
        { Vec3.up, Vec3.zero },
        { Vec3.zero, Vec3.zero },
        { new Vec3(1e-7f, 0, 0), Vec3.up },
    };

    [Theory]
    [MemberData(nameof(ZeroLength))]
    public void ZeroLengthDirectionGivesNoTurn(Vec3 from, Vec3 to)
    {
        Quat q = Quat.FromToRotation(from, to);
        Assert.False(float.IsNaN(q.x) || float.IsNaN(q.w));
        Assert.Equal(0f, Quat.Angle(Quat.identity, q), 4);
    }

    [Fact]
    public void SlerpTakesTheShortWay()
    {
        Quat a = Quat.Euler(0, 10, 0);
        Quat b = Quat.Euler(0, 350, 0);
        // the same end rotation written with the opposite sign must not send the turn the long way round
        var bFlipped = new Quat(-b.x, -b.y, -b.z, -b.w);

        foreach (Quat end in new[] { b, bFlipped })
        {
            // From 10 to 350 degrees the short way is 20 degrees through 0, so half way faces
            // forward; the long way would pass 180 and face back.
            Vec3 mid = Quat.SlerpUnclamped(a, end, 0.5f) * Vec3.forward;
            Assert.True((mid - Vec3.forward).magnitude < 1e-4f, $"half way is {mid}");
        }
    }
}
