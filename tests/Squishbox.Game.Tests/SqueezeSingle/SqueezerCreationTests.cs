/*
 * Covers what a Squeezer sets up when it is created: the pressure grid read from the texture, the
 * vertex records, its own mesh and the decal size. The last test covers the case where a needed
 * part is missing and the squeezer must stay idle. SqueezerRig sets the fields while the toy is
 * inactive and activates it afterwards, so Make returns a squeezer that has already gone through
 * its setup.
 */
using Squishbox.Game.SqueezeSingle;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.SqueezeSingle;

public sealed class SqueezerCreationTests : IDisposable
{
    private readonly SqueezerRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Pattern_grid_is_column_by_row_from_the_bottom_of_the_red_channel()
    {
        // Bottom row: full red, no red, 128; top row: 64, 255, 0.
        Texture t = SqueezerRig.FromReds(3, 2, 255, 0, 128, 64, 255, 0);
        Squeezer s = rig.Make(SqueezerRig.Points(Vec3.zero), t);

        // The grid is 3 by 2 rather than square, so swapped axes would be noticed.
        Assert.Equal((3, 2), s.pressurePowerLenght);
        Assert.Equal(3, s.pressurePower.GetLength(0));
        Assert.Equal(2, s.pressurePower.GetLength(1));
        // Depth is (red / 255 - 0.5) × 0.4: red 255 gives 0.2, red 0 gives -0.2, and red 128 gives
        // about 0.0008, almost no push.
        Assert.Equal(0.2f, s.pressurePower[0, 0], 1e-6f);
        Assert.Equal(-0.2f, s.pressurePower[1, 0], 1e-6f);
        Assert.Equal((128f / 255f - 0.5f) * 0.4f, s.pressurePower[2, 0], 1e-6f);
        Assert.Equal((64f / 255f - 0.5f) * 0.4f, s.pressurePower[0, 1], 1e-6f);
        Assert.Equal(0.2f, s.pressurePower[1, 1], 1e-6f);
        Assert.Equal(-0.2f, s.pressurePower[2, 1], 1e-6f);
    }

    [Fact]
    public void Creation_keeps_one_record_per_vertex_sets_the_decal_size_and_leaves_the_mesh_alone()
    {
        Vec3[] points = [new(0, 0, 0), new(1, 2, 3), new(-1, 0.5f, 2)];
        Mesh shared = SqueezerRig.Points(points);
        Squeezer s = rig.Make(shared, SqueezerRig.Uniform(2, 2, 255), configure: q => q.decalSizeMult = 1f);

        Assert.True(s.IsReady);
        Assert.Equal(3, s.vertices.Length);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i, s.vertices[i].index);
            Assert.Equal(points[i], s.vertices[i].init);
            Assert.Equal(points[i], s.vertices[i].current);
        }

        // The squeezer works on the filter's own mesh, so pressing this toy does not deform the
        // shared one.
        Assert.NotSame(shared, s.mesh);
        Assert.Same(s.gameObject.GetComponent<MeshFilter>()!.mesh, s.mesh);
        Assert.Equal(points, s.mesh!.vertices);
        Assert.Equal(0.2f, s.decalDrawer!.size, 1e-6f);
        // Four slots are allocated up front, and pressureIndex counts how many are in use.
        Assert.Equal(0, s.pressureIndex);
        Assert.Equal(4, s.pressures.Length);
    }

    [Theory]
    [InlineData(false, true, "no pressure texture")]
    [InlineData(true, false, "no decal drawer")]
    [InlineData(false, false, "no pressure texture and no decal drawer")]
    public void Without_texture_or_drawer_it_logs_the_object_and_does_nothing(bool withTexture, bool withDrawer, string missing)
    {
        Mesh shared = SqueezerRig.Points(new Vec3(0, 0, 0), new Vec3(0.5f, 0, 0));
        Squeezer s = rig.Make(shared, withTexture ? SqueezerRig.Uniform(1, 1, 255) : null, withDrawer);
        // Cloned so that the saved values cannot change along with the mesh. Version is compared
        // as well, because equal positions alone would not reveal a rewrite with the same values.
        Vec3[] before = (Vec3[])s.gameObject.GetComponent<MeshFilter>()!.mesh!.vertices.Clone();
        int version = s.gameObject.GetComponent<MeshFilter>()!.mesh!.Version;

        // A press on an unready squeezer must be harmless, both in the call and in the frames
        // after it.
        s.AddPressure(Vec3.zero, Vec3.forward);
        for (int i = 0; i < 3; i++)
        {
            rig.Host.RunFrame(0.02f);
        }

        Assert.False(s.IsReady);
        Assert.Contains(rig.Log.Lines, l => l.StartsWith("error: ", StringComparison.Ordinal) && l.Contains("/toy", StringComparison.Ordinal) && l.Contains(missing, StringComparison.Ordinal));
        Mesh m = s.gameObject.GetComponent<MeshFilter>()!.mesh!;
        Assert.Equal(before, m.vertices);
        Assert.Equal(version, m.Version);
    }
}
