/*
 * Unwraps a geodesic sphere with SphereUnwrap and checks its coordinates against UvSphere's. The
 * first test takes single directions there and back. The second looks at a whole mesh from
 * Unwrapped, to see that triangles stay narrow in u and that vertices were copied just where the
 * texture needs it.
 */
using System.Numerics;
using Squishbox.Forge.Models;
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Forge.Tests.Models;

/// <summary>Texture coordinates for a mesh grown from sphere directions: the UV sphere's, with copies at the back seam and the poles.</summary>
public sealed class SphereUnwrapTests
{
    /// <summary>
    /// The directions serve as positions too, so the mesh is a unit sphere and the pole test below
    /// can compare |y| with 1.
    /// </summary>
    private static MeshBuilder Unwrapped(int frequency, out (Vec3[] Directions, int[] Triangles) sphere)
    {
        sphere = GeodesicSphere.Build(frequency);
        List<Vector3> d = sphere.Directions.Select(v => new Vector3(v.x, v.y, v.z)).ToList();
        return SphereUnwrap.Build(d, d, sphere.Triangles);
    }

    [Theory]
    [InlineData(0.5, 0.5)]
    [InlineData(0.1, 0.3)]
    [InlineData(0.9, 0.8)]
    public void A_direction_gets_the_coordinate_the_uv_sphere_gives_it(double u, double v)
    {
        Vector2 uv = SphereUnwrap.Uv(UvSphere.Direction(u, v));
        Assert.Equal(u, uv.X, 5);
        Assert.Equal(v, uv.Y, 5);
    }

    [Fact]
    public void No_triangle_spans_the_seam_or_the_texture_and_only_seam_and_pole_vertices_are_copied()
    {
        MeshBuilder mesh = Unwrapped(8, out var sphere);
        // Unwrapping may add vertices but must keep the number of triangles.
        Assert.Equal(sphere.Triangles.Length, mesh.Indices.Count);
        for (int t = 0; t < mesh.Indices.Count; t += 3)
        {
            float[] u = [mesh.Uvs[mesh.Indices[t]].X, mesh.Uvs[mesh.Indices[t + 1]].X, mesh.Uvs[mesh.Indices[t + 2]].X];
            // A triangle across the seam without copied vertices would have u near both 0 and 1, a
            // span close to 1.
            Assert.True(u.Max() - u.Min() < 0.25f, $"triangle {t / 3} spans u {u.Min()} to {u.Max()}");
        }

        int copies = mesh.VertexCount - sphere.Directions.Length;
        Assert.InRange(copies, 1, 5 * 8 + 10);
        int[] primary = PositionWelder.PrimaryOf(mesh.Positions, 1e-6f);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // PrimaryOf gives vertices at one position the same index, so a vertex that is not its
            // own primary is a copy.
            if (primary[i] != i)
            {
                Vector3 p = mesh.Positions[i];
                // The front is at -Z, so the seam runs down the back, where x is 0 and z is not
                // negative. A copy whose u differs from its primary's by more than half the
                // texture counts as a seam copy too.
                bool atSeam = MathF.Abs(p.X) < 1e-5f && p.Z >= 0 || MathF.Abs(mesh.Uvs[primary[i]].X - mesh.Uvs[i].X) > 0.5f;
                bool atPole = MathF.Abs(MathF.Abs(p.Y) - 1) < 1e-6f;
                Assert.True(atSeam || atPole, $"vertex {i} at {p} is copied off the seam and the poles");
            }
        }
    }
}
