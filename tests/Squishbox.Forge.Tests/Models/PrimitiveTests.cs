/*
 * Builds solids whose volume is known by formula and compares the meshes with it. Solid pairs a
 * name from Solids with a mesh and its exact volume, and one theory checks closure, winding,
 * volume and normals for them. Two further tests cover the sphere's repeated vertices and its
 * texture layout, and mirroring through Transform.
 */
using System.Numerics;
using Squishbox.Forge.Models;
using Squishbox.Forge.Tests.Support;
using Squishbox.Game.Squeeze;

namespace Squishbox.Forge.Tests.Models;

/// <summary>The solid primitives: closed once welded, wound outwards, enclosing the volume they should.</summary>
public class PrimitiveTests
{
    public static TheoryData<string> Solids => new() { "sphere", "rounded box", "sharp box", "cylinder" };

    /// <summary>
    /// A name without a case of its own gets the cylinder, so a new entry in Solids needs a case
    /// here.
    /// </summary>
    private static (MeshBuilder Mesh, double Volume) Solid(string name)
    {
        switch (name)
        {
            case "sphere":
                return (UvSphere.Build(48, 24), 4.0 / 3 * Math.PI);
            case "rounded box":
            {
                Vector3 half = new(1, 0.6f, 0.4f);
                const float r = 0.25f;
                // Sides of the inner box left after taking the radius off both ends: 1.5, 0.7 and
                // 0.3.
                double a = 2 * (half.X - r), b = 2 * (half.Y - r), c = 2 * (half.Z - r);
                // Adds the inner box, six slabs of thickness r, twelve quarter cylinders that make
                // three whole ones, and eight corners that make one sphere: 0.315 + 0.855 + 0.491
                // + 0.065, about 1.726.
                double volume = a * b * c + 2 * r * (a * b + b * c + c * a) + Math.PI * r * r * (a + b + c) + 4.0 / 3 * Math.PI * r * r * r;
                return (RoundedBox.Build(half, r, 8), volume);
            }

            case "sharp box":
                // The vector holds half sizes, so the volume is 2 * 4 * 6 = 48.
                return (RoundedBox.Build(new Vector3(1, 2, 3), 0, 1), 48);
            default:
                return (Cylinder.Build(0.5f, 2, 48), Math.PI * 0.25 * 2);
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Is_closed_wound_outwards_and_encloses_its_volume(string name)
    {
        (MeshBuilder mesh, double volume) = Solid(name);
        Assert.All(MeshChecks.WeldedEdgeUse(mesh.Positions, mesh.Indices), e => Assert.Equal(2, e.Value));
        // Flat facets cut inside the curved surface, so a little less volume, never more.
        Assert.InRange(MeshChecks.SignedVolume(mesh.Positions, mesh.Indices) / volume, 0.98, 1.0001);
        Assert.Equal(0, MeshChecks.TrianglesFacingAgainstNormals(mesh.Positions, mesh.Normals, mesh.Indices));
        Assert.All(mesh.Normals, n => Assert.Equal(1, n.Length(), 4));
    }

    [Fact]
    public void Sphere_seam_and_pole_copies_share_positions_and_uv_maps_the_front_to_the_middle()
    {
        MeshBuilder sphere = UvSphere.Build(16, 8);
        // Sixteen segments need 17 columns because the seam is stored twice, and eight bands need
        // 9 rows.
        Assert.Equal(17 * 9, sphere.VertexCount);
        int distinct = PositionWelder.PrimaryOf(sphere.Positions, 1e-6f).Distinct().Count();
        // Welding joins each pole row into one point and the seam columns into one, so 153
        // vertices become 2 + 112 = 114.
        Assert.Equal(2 + 16 * 7, distinct);
        Vector3 front = UvSphere.Direction(0.5, 0.5);
        Assert.Equal(-1, front.Z, 6);
        Assert.Equal(1, UvSphere.Direction(0.25, 0).Y, 6);
    }

    [Fact]
    public void Mirroring_a_mesh_keeps_its_faces_outwards()
    {
        MeshBuilder sphere = UvSphere.Build(16, 8);
        // A mirror reverses the winding, so Transform has to turn the triangles round as well;
        // otherwise the volume below would come out negative.
        sphere.Transform(Matrix4x4.CreateScale(1, 1, -1));
        Assert.True(MeshChecks.SignedVolume(sphere.Positions, sphere.Indices) > 0);
        Assert.Equal(0, MeshChecks.TrianglesFacingAgainstNormals(sphere.Positions, sphere.Normals, sphere.Indices));
    }
}
