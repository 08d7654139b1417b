/*
 * Pins the matrix type's conventions: indexing by row then column, products with column vectors,
 * and the order in which combined transforms act. The indexing and point tests start from the
 * matrix of Counting, whose distinct entries give a swapped row and column away. The transform
 * tests compare Mat4 with the same move done by Quat and Vec3, or with a result worked by hand.
 */
namespace Squishbox.Platform.Tests.Math;

public class Mat4Tests
{
    /// <summary>
    /// The entry at row r, column c is 4r + c + 1, so the rows read 1 to 4, 5 to 8, 9 to 12 and 13
    /// to 16.
    /// </summary>
    private static Mat4 Counting()
    {
        var m = default(Mat4);
        for (int r = 0; r < 4; r++)
        {
            m.SetRow(r, new Vec4(r * 4 + 1, r * 4 + 2, r * 4 + 3, r * 4 + 4));
        }

        return m;
    }

    [Fact]
    public void TransposeSwapsRowsAndColumns()
    {
        Mat4 m = Counting();
        Mat4 t = m.transpose;

        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                Assert.Equal(m[r, c], t[c, r]);
            }
        }

        Assert.Equal(m, t.transpose);
        Assert.Equal(m.GetRow(2), t.GetColumn(2));
    }

    [Fact]
    public void RowsAreSetOneByOneAndAppliedToColumnVectors()
    {
        Mat4 m = Counting();
        Assert.Equal(new Vec4(5, 6, 7, 8), m.GetRow(1));
        Assert.Equal(7f, m.m12);
        // M × (1, 1, 1, 1): each row summed
        Assert.Equal(new Vec4(10, 26, 42, 58), m * new Vec4(1, 1, 1, 1));
    }

    /// <summary>
    /// The fourth column is added whatever the point is, so the origin lands on (4, 8, 12). For (1,
    /// 0, -1) the first row gives 1 - 3 + 4 = 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 10, 26, 42)]
    [InlineData(0, 0, 0, 4, 8, 12)]
    [InlineData(1, 0, -1, 2, 6, 10)]
    public void PointTransformUsesTheThreeByFourPart(float x, float y, float z, float ex, float ey, float ez)
    {
        Mat4 m = Counting();
        // the bottom row takes no part in a 3×4 point transform
        m.SetRow(3, new Vec4(9, 9, 9, 9));
        Assert.Equal(new Vec3(ex, ey, ez), m.MultiplyPoint3x4(new Vec3(x, y, z)));
    }

    public static TheoryData<Vec3, Vec3, Vec3, Vec3> Trs => new()
    {
        { new Vec3(1, 2, 3), new Vec3(0, 90, 0), Vec3.one, new Vec3(0, 0, 1) },
        { new Vec3(0, 0, 0), new Vec3(0, 0, 90), new Vec3(2, 3, 4), new Vec3(1, 1, 1) },
        { new Vec3(-5, 0, 2), new Vec3(30, 60, 10), new Vec3(1, 0.5f, 2), new Vec3(0.2f, -1, 3) },
    };

    [Theory]
    [MemberData(nameof(Trs))]
    public void TrsMovesAPointByScaleThenRotationThenTranslation(Vec3 t, Vec3 euler, Vec3 s, Vec3 p)
    {
        Quat r = Quat.Euler(euler);
        Vec3 expected = t + r * Vec3.Scale(s, p);
        Vec3 got = Mat4.TRS(t, r, s).MultiplyPoint3x4(p);
        Assert.True((got - expected).magnitude < 1e-4f, $"{got} vs {expected}");
        // The way back uses the full inverse, which must also undo the unequal scales in the
        // second and third cases.
        Vec3 back = Mat4.TRS(t, r, s).inverse.MultiplyPoint3x4(got);
        Assert.True((back - p).magnitude < 1e-4f, $"inverse gave {back}, not {p}");
    }

    [Fact]
    public void ProductAppliesTheRightFactorFirst()
    {
        Mat4 m = Mat4.Translate(new Vec3(1, 0, 0)) * Mat4.Scale(new Vec3(2, 2, 2));
        // The corner (1, 1, 1) is doubled to (2, 2, 2) and then moved to (3, 2, 2); moving first
        // would give (4, 2, 2).
        Assert.Equal(new Vec3(3, 2, 2), m.MultiplyPoint3x4(Vec3.one));
    }
}
