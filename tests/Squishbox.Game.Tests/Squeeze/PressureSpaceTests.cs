/*
 * Checks the frame in which touches press on a toy: the matrix built from a pressing direction,
 * that direction taken from the camera and the toy's rotation, and the touch fields derived
 * through the matrix. The matrix tests check its rows, its behaviour under small changes and its
 * special cases. The last two follow it into SqueezerJob and Touch, where both directions of the
 * transform have to agree.
 */
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Squeeze;

public sealed class PressureSpaceTests
{
    /// <summary>
    /// Covers directions that are not unit length, both ends of the z axis, and directions a tiny
    /// step away from them, where a tangent is hardest to choose.
    /// </summary>
    public static TheoryData<float, float, float> Directions => new()
    {
        { 0, 0, 2 },
        { 0, 0, -1 },
        { 1, 0, 0 },
        { 0, -3, 0 },
        { 0.3f, -0.2f, 0.9f },
        { 1e-4f, 0, 1 },
        { 1e-6f, -1e-6f, 1 },
        { 0.001f, 0.002f, -1 },
        { -0.7f, 0.7f, 0.01f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void TheTransitionMatrixIsARotationWhoseThirdRowIsTheDirection(float x, float y, float z)
    {
        var direction = new Vec3(x, y, z);
        Mat4 m = PressureSpace.CreateTransitionMatrix(direction);

        Vec3 n = direction.normalized;
        Assert.Equal(new Vec4(n, 0), m.GetRow(2), Vec4Comparer(1e-6f));
        Assert.Equal(new Vec4(0, 0, 0, 1), m.GetRow(3));
        Assert.Equal(0f, m.m03);
        Assert.Equal(0f, m.m13);
        // Multiplying by the transpose gives the identity when the rows are unit length and
        // perpendicular. A mirror passes this as well, so the cross product below has to settle
        // the handedness.
        Mat4 product = m * m.transpose;
        for (int i = 0; i < 4; i++)
        {
            for (int j = 0; j < 4; j++)
            {
                Assert.Equal(i == j ? 1f : 0f, product[i, j], 5);
            }
        }

        // t × b = n: a proper rotation, not a mirror.
        Vec3 t = m.GetRow(0).xyz, b = m.GetRow(1).xyz;
        Assert.True(Vec3.Cross(t, b) == n || (Vec3.Cross(t, b) - n).magnitude < 1e-5f);
    }

    [Fact]
    public void PlusZGivesTheIdentity()
    {
        Mat4 m = PressureSpace.CreateTransitionMatrix(new Vec3(0, 0, 2));
        Assert.Equal(new Vec4(0, 0, 1, 0), m.GetRow(2));
        Assert.Equal(Mat4.identity, m * m.transpose);
        Assert.Equal(Mat4.identity, m);
    }

    [Fact]
    public void TheTangentVariesContinuouslyAwayFromPlusZ()
    {
        var random = new Random(3);
        for (int i = 0; i < 2000; i++)
        {
            var n = new Vec3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1).normalized;
            // Leaves out directions within about 26° of +z, since the claim is made only away from
            // there.
            if (n.IsZero || n.z > 0.9f)
            {
                continue;
            }

            // Each component moves by at most 0.0001, so the limit of 0.005 leaves room for normal
            // change but catches a tangent that flips.
            var nudge = new Vec3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 2e-4f;
            Vec3 t1 = PressureSpace.CreateTransitionMatrix(n).GetRow(0).xyz;
            Vec3 t2 = PressureSpace.CreateTransitionMatrix(n + nudge).GetRow(0).xyz;
            Assert.True((t1 - t2).magnitude < 5e-3f, $"{n}: {t1} jumps to {t2}");
        }
    }

    [Fact]
    public void ATurnAboutTheXAxisKeepsTheTangent()
    {
        for (float angle = -180; angle <= 180; angle += 7.5f)
        {
            // Turning about x keeps the direction in the yz plane, so the x axis stays
            // perpendicular to it and can serve as the tangent throughout, +z and −z included.
            Vec3 n = Quat.Euler(angle, 0, 0) * Vec3.forward;
            Assert.Equal(new Vec4(1, 0, 0, 0), PressureSpace.CreateTransitionMatrix(n).GetRow(0), Vec4Comparer(1e-5f));
        }
    }

    [Fact]
    public void AZeroDirectionGivesTheIdentity() => Assert.Equal(Mat4.identity, PressureSpace.CreateTransitionMatrix(Vec3.zero));

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 1)]
    [InlineData(0, 90, 0, -1, 0, 0)] // toy turned 90 degrees about y: the view runs along its −x
    [InlineData(90, 0, 0, 0, 1, 0)]
    public void ThePressingDirectionIsTheCameraForwardInTheToysFrame(float ex, float ey, float ez, float dx, float dy, float dz)
    {
        // The toy's rotation has to be undone: after 90° about y its own −x axis points along
        // world +z, so the camera's forward reads (−1, 0, 0).
        Vec3 d = PressureSpace.LocalPressureDirection(Vec3.forward, Quat.Euler(ex, ey, ez));
        Assert.True(d == new Vec3(dx, dy, dz) || (d - new Vec3(dx, dy, dz)).magnitude < 1e-6f, d.ToString());
    }

    [Fact]
    public void ApplySetsTheDirectionAndBothMatrices()
    {
        var job = default(SqueezerJob);
        // Already of unit length, so the stored direction can be compared without a tolerance.
        var d = new Vec3(0.6f, 0, 0.8f);
        PressureSpace.Apply(ref job, d);
        Assert.True(job.pressureDirection.Equals(d));
        Assert.Equal(PressureSpace.CreateTransitionMatrix(d), job.toPressureSpace);
        Assert.Equal(job.toPressureSpace.transpose, job.toObjectSpace);
    }

    [Fact]
    public void ATouchRecomputesItsPressureFieldsFromItsLocalOnes()
    {
        Mat4 m = PressureSpace.CreateTransitionMatrix(new Vec3(0.2f, -0.4f, 0.9f));
        // The delta starts with a wrong value, which shows that it is recomputed and not kept.
        var touch = new Touch { localCurrentPosition = new Vec3(1, 2, 3), wasLocalCurrentPosition = new Vec3(1, 1, 3), pressureDelta = new Vec3(9, 9, 9) };
        touch.CalculatePressureSpace(m);
        Assert.True(touch.pressureCurrentPosition.Equals(m.MultiplyPoint3x4(new Vec3(1, 2, 3))));
        Assert.True(touch.wasPressureCurrentPosition.Equals(m.MultiplyPoint3x4(new Vec3(1, 1, 3))));
        Assert.True(touch.pressureDelta.Equals(touch.pressureCurrentPosition - touch.wasPressureCurrentPosition));
        // The local points differ by (0, 1, 0), so the delta must be that step rotated.
        Assert.True(touch.pressureDelta == m.MultiplyVector(new Vec3(0, 1, 0)));
    }

    private static IEqualityComparer<Vec4> Vec4Comparer(float tolerance) => new Tolerant(tolerance);

    private sealed class Tolerant(float tolerance) : IEqualityComparer<Vec4>
    {
        public bool Equals(Vec4 a, Vec4 b) => MathF.Abs(a.x - b.x) <= tolerance && MathF.Abs(a.y - b.y) <= tolerance && MathF.Abs(a.z - b.z) <= tolerance && MathF.Abs(a.w - b.w) <= tolerance;

        /// <summary>
        /// Values equal within a tolerance must share a hash, and a constant is the simple way to
        /// guarantee it.
        /// </summary>
        public int GetHashCode(Vec4 v) => 0;
    }
}
