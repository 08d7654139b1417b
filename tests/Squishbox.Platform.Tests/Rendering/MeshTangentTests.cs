/*
 * Checks the tangents a mesh derives from its texture coordinates: xyz points the way u grows over
 * the surface, and the sign of w tells a mirrored mapping from a plain one. The tests share one
 * quad and change only its texture coordinates, so a difference in the tangents comes from the
 * mapping.
 */
using Squishbox.Platform;

namespace Squishbox.Platform.Tests.Rendering;

public sealed class MeshTangentTests
{
    // A unit quad in the xy plane facing −z with the given texture coordinates of its corners (0,0), (1,0), (0,1), (1,1).
    private static Mesh Quad(Vec2[] uv) => new()
    {
        vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)],
        normals = [Vec3.back, Vec3.back, Vec3.back, Vec3.back],
        uv = uv,
        triangles = [0, 2, 1, 1, 2, 3],
    };

    private static readonly Vec2[] UAlongX = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)];
    private static readonly Vec2[] UAlongMinusX = [new(1, 0), new(0, 0), new(1, 1), new(0, 1)];
    /// <summary>
    /// Here u is 0 at both corners with y = 0 and 1 at both with y = 1, while v falls along x; this
    /// is a quarter turn, not a mirroring.
    /// </summary>
    private static readonly Vec2[] UAlongY = [new(0, 1), new(0, 0), new(1, 1), new(1, 0)];

    public static TheoryData<Vec2[], Vec3> Mappings => new()
    {
        { UAlongX, Vec3.right },
        { UAlongMinusX, Vec3.left },
        { UAlongY, Vec3.up },
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void TangentsFollowTheUDirection(Vec2[] uv, Vec3 expected)
    {
        Mesh mesh = Quad(uv);
        mesh.RecalculateTangents();
        foreach (Vec4 t in mesh.tangents)
        {
            Assert.True((new Vec3(t.x, t.y, t.z) - expected).magnitude < 1e-5f, $"{t}");
        }
    }

    [Fact]
    public void AMirroredMappingFlipsTheBitangentSign()
    {
        Mesh plain = Quad(UAlongX), mirrored = Quad(UAlongMinusX);
        plain.RecalculateTangents();
        mirrored.RecalculateTangents();
        // Only the flip between the two is fixed, not which sign a plain mapping gets.
        Assert.Equal(-plain.tangents[0].w, mirrored.tangents[0].w);
    }

    [Fact]
    public void RecalculatingStartsFromNothingEachTime()
    {
        Mesh mesh = Quad(UAlongX);
        mesh.RecalculateTangents();
        // Only the mapping changes between the calls; sums left over from the first would pull the
        // tangent towards the diagonal between right and up.
        mesh.uv = UAlongY;
        mesh.RecalculateTangents();
        Assert.True((new Vec3(mesh.tangents[0].x, mesh.tangents[0].y, mesh.tangents[0].z) - Vec3.up).magnitude < 1e-5f, "not a blend with the last call's");
    }
}
