/*
 * Checks how a Squeezer turns queued presses into vertex movement. A test queues points with
 * AddPressure, which does not move anything yet, then runs a frame; that frame moves the vertices
 * towards the pattern's depth, relaxes them towards rest, caps the displacement, writes the mesh
 * and empties the queue. The expected numbers therefore depend on the frame length as well as on
 * the speeds. The last test checks the matrix built from a direction on its own.
 */
using Squishbox.Game.SqueezeSingle;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.SqueezeSingle;

/// <summary>Presses along +z at the origin of an unrotated toy unless a case says otherwise; z of a vertex is then its depth.</summary>
public sealed class SqueezerPressureTests : IDisposable
{
    private readonly SqueezerRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>A squeezer that lands on its target depth in one 0.02 s frame and never relaxes.</summary>
    private Squeezer Snappy(Mesh mesh, Texture pattern) => rig.Make(mesh, pattern, configure: s =>
    {
        // 50 × 0.02 = 1, so one frame covers the whole distance to the target and the expected
        // depth is the pattern's own value.
        s.pressureSpeed = 50f;
        s.returnSpeed = 0f;
    });

    [Fact]
    public void Held_press_settles_where_pressing_and_relaxing_balance()
    {
        Squeezer s = rig.Make(SqueezerRig.Points(Vec3.zero), SqueezerRig.Uniform(2, 2, 255));
        for (int i = 0; i < 400; i++)
        {
            s.AddPressure(Vec3.zero, Vec3.forward);
            rig.Host.RunFrame(0.02f);
        }

        float d = 0.2f;
        // One frame turns depth z into (z + (d - z) × 0.1) × 0.98, which is 0.882z + 0.098d. It
        // stands still at z = 0.098d / 0.118, about 0.166 for d = 0.2, and 400 frames are ample to
        // get there.
        Assert.Equal(d * 0.098f / 0.118f, s.vertices[0].current.z, 1e-4f);
        Assert.Equal(0.83f * d, s.vertices[0].current.z, 0.001f);
        Assert.Equal(s.vertices[0].current, s.mesh!.vertices[0]);
    }

    [Fact]
    public void A_point_acts_in_one_frame_then_the_vertex_only_relaxes()
    {
        Squeezer s = rig.Make(SqueezerRig.Points(Vec3.zero), SqueezerRig.Uniform(2, 2, 255));
        s.AddPressure(Vec3.zero, Vec3.forward);
        rig.Host.RunFrame(0.02f);
        float first = s.vertices[0].current.z;
        // A tenth of the way to 0.2 is 0.02, and relaxing in the same frame takes off 2 percent,
        // leaving 0.0196.
        Assert.Equal(0.2f * 0.1f * 0.98f, first, 1e-6f);

        rig.Host.RunFrame(0.02f);

        // Nothing was queued for this frame, so only the 2 percent relaxation is left.
        Assert.Equal(first * 0.98f, s.vertices[0].current.z, 1e-6f);
    }

    [Fact]
    public void A_fifth_point_before_the_frame_step_is_ignored()
    {
        // The two vertices are 1 apart, well outside the 0.2 reach, so movement of the second
        // could come only from the fifth point.
        Squeezer s = Snappy(SqueezerRig.Points(new Vec3(1, 0, 0), Vec3.zero), SqueezerRig.Uniform(2, 2, 255));
        for (int i = 0; i < 4; i++)
        {
            s.AddPressure(new Vec3(1, 0, 0), Vec3.forward);
        }

        s.AddPressure(Vec3.zero, Vec3.forward);
        Assert.Equal(4, s.pressureIndex);

        rig.Host.RunFrame(0.02f);

        // Four equal presses end at the target depth of 0.2; they do not add up to 0.8.
        Assert.Equal(0.2f, s.vertices[0].current.z, 1e-6f);
        Assert.Equal(0f, s.vertices[1].current.z);
        // The step empties the queue, so the next frame has four free slots again.
        Assert.Equal(0, s.pressureIndex);
    }

    /// <summary>
    /// The reach is a disc of radius 0.2: (0.15, 0.15) is about 0.212 from the centre and stays,
    /// (0.1, 0.1) is about 0.141 and moves.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, true)] // exactly on the rim
    [InlineData(0f, -0.2f, true)]
    [InlineData(0.2001f, 0f, false)] // just beyond
    [InlineData(0.15f, 0.15f, false)] // inside the square, outside the disc
    [InlineData(0.1f, 0.1f, true)]
    public void Vertices_on_the_rim_are_pressed_and_beyond_it_not(float x, float y, bool pressed)
    {
        Squeezer s = Snappy(SqueezerRig.Points(new Vec3(x, y, 0)), SqueezerRig.Uniform(4, 4, 255));
        s.AddPressure(Vec3.zero, Vec3.forward);

        rig.Host.RunFrame(0.02f);

        Assert.Equal(pressed ? 0.2f : 0f, s.vertices[0].current.z, 1e-6f);
    }

    /// <summary>
    /// The press runs along +z, so the dot product with the normal is simply nz: 1 and 0.8 are
    /// above zero and stay, 0 and -1 are pressed.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, false)] // faces away from the presser
    [InlineData(0f, 0.6f, 0.8f, false)]
    [InlineData(0f, 0f, -1f, true)] // faces the presser
    [InlineData(1f, 0f, 0f, true)] // side on: a zero dot product is pressed
    public void Vertices_whose_normal_points_along_the_press_stay(float nx, float ny, float nz, bool pressed)
    {
        Mesh mesh = SqueezerRig.Points(Vec3.zero);
        mesh.normals = [new Vec3(nx, ny, nz)];
        Squeezer s = Snappy(mesh, SqueezerRig.Uniform(2, 2, 255));
        s.AddPressure(Vec3.zero, Vec3.forward);

        rig.Host.RunFrame(0.02f);

        Assert.Equal(pressed ? 0.2f : 0f, s.vertices[0].current.z, 1e-6f);
    }

    [Fact]
    public void Facing_test_uses_the_normals_written_by_the_previous_frame()
    {
        var mesh = new Mesh { vertices = [new(0, 0, 0), new(0.05f, 0, 0), new(0, 0.05f, 0)], triangles = [0, 1, 2] };
        // The probe finds out which way the platform's winding rule points the normal, so the test
        // holds for either sign of z.
        var probe = new Mesh { vertices = mesh.vertices, triangles = mesh.triangles };
        probe.RecalculateNormals();
        Vec3 computed = probe.normals[0];
        Assert.Equal(1f, MathF.Abs(computed.z), 1e-6f);

        // The mesh's own normals say the opposite of what its triangle gives, so the press along the computed normal
        // acts before the first write and not after it.
        mesh.normals = [-computed, -computed, -computed];
        Squeezer s = Snappy(mesh, SqueezerRig.Uniform(2, 2, 255));
        var dir = new Vec3(0, 0, computed.z);

        s.AddPressure(Vec3.zero, dir);
        rig.Host.RunFrame(0.02f);
        // The opposite normal given above faces the press, so this frame still moves the vertex.
        Assert.Equal(0.2f * computed.z, s.vertices[0].current.z, 1e-6f);
        // All three vertices lie within the reach and sink equally, so the triangle stays flat and
        // its recomputed normal equals the probe's.
        Assert.Equal(computed, s.normals[0]);

        // The same press again, from rest: the recomputed normal now points along it, so nothing moves.
        for (int i = 0; i < 3; i++)
        {
            // Back to rest, so that a depth of 0 after the next frame means the press was refused
            // and not merely undone.
            s.vertices[i].current = s.vertices[i].init;
        }

        s.AddPressure(Vec3.zero, dir);
        rig.Host.RunFrame(0.02f);
        Assert.Equal(0f, s.vertices[0].current.z);
    }

    /// <summary>
    /// A frame keeps 1 - returnSpeed × 0.02 of the displacement: 0.5 becomes 0.49 and is cut to
    /// 0.4, and 0.3 becomes 0.294. Capping first would turn 0.5 into 0.392 instead.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.4f)] // relaxes to 0.49, then cut back to the maximum
    [InlineData(1f, 0.3f, 0.294f)]
    [InlineData(50f, 0.3f, 0f)] // returnSpeed × Δt ≥ 1: back at rest
    public void Relaxation_then_the_displacement_cap(float returnSpeed, float start, float expected)
    {
        Squeezer s = rig.Make(SqueezerRig.Points(new Vec3(1, 1, 1)), SqueezerRig.Uniform(2, 2, 255), configure: q => q.returnSpeed = returnSpeed);
        rig.Host.RunFrame(0.02f);
        // This is (0.6, 0, 0.8), a slanted direction, so a cap applied to each axis separately
        // would bend it and fail the direction check below.
        Vec3 dir = new Vec3(3, 0, 4).normalized;
        s.vertices[0].current = s.vertices[0].init + dir * start;

        rig.Host.RunFrame(0.02f);

        Vec3 delta = s.vertices[0].current - s.vertices[0].init;
        Assert.Equal(expected, delta.magnitude, 1e-5f);
        // At rest the displacement has no direction to compare.
        if (expected > 0)
        {
            Assert.True(dir == delta.normalized, delta.ToString());
        }
    }

    /// <summary>
    /// The expected column is (dx + 0.2) / 0.4 × 4 without its fraction, held at 3: 0 gives 2, 0.2
    /// gives 4 and so 3, and -0.14 gives 0.6 and so 0. Rows follow from dy in the same way. The
    /// point (-0.14, -0.14) is about 0.198 from the centre, just inside the disc.
    /// </summary>
    [Theory]
    [InlineData(-0.2f, 0f, 0, 2)]
    [InlineData(0f, 0f, 2, 2)]
    [InlineData(0.2f, 0f, 3, 2)] // one past the last column reads the last one
    [InlineData(0f, 0.2f, 2, 3)]
    [InlineData(0f, -0.2f, 2, 0)]
    [InlineData(-0.14f, -0.14f, 0, 0)]
    public void Pattern_lookup_stretches_the_square_over_the_grid(float dx, float dy, int column, int row)
    {
        // Every texel has its own red: 10 + 16 × row + column.
        var reds = new byte[16];
        // The reds run from 10 to 61, all below half of 255, so the depths are negative and the
        // vertex moves against the press direction.
        for (int j = 0; j < 4; j++)
        {
            for (int i = 0; i < 4; i++)
            {
                reds[j * 4 + i] = (byte)(10 + 16 * j + i);
            }
        }

        Squeezer s = Snappy(SqueezerRig.Points(new Vec3(dx, dy, 0)), SqueezerRig.FromReds(4, 4, reds));
        s.AddPressure(Vec3.zero, Vec3.forward);

        rig.Host.RunFrame(0.02f);

        Assert.Equal(s.pressurePower[column, row], s.vertices[0].current.z, 1e-6f);
        // Worked out from the red value itself, so a grid filled in the wrong order cannot pass by
        // agreeing with its own lookup.
        Assert.Equal(((10 + 16 * row + column) / 255f - 0.5f) * 0.4f, s.vertices[0].current.z, 1e-6f);
    }

    [Fact]
    public void Pressure_is_taken_into_the_toy_local_space()
    {
        // The second vertex is about 0.7 from the pressed one and must stay put, which shows that
        // the point was converted and not only the direction.
        Squeezer s = Snappy(SqueezerRig.Points(new Vec3(0.5f, 0, 0), new Vec3(0, 0.5f, 0)), SqueezerRig.Uniform(2, 2, 255));
        Transform t = s.transform;
        t.position = new Vec3(5, -2, 1);
        t.rotation = Quat.Euler(20, 90, 10);
        t.localScale = new Vec3(2, 2, 2);

        // Press the first vertex along the toy's local +z, given in world space.
        s.AddPressure(t.TransformPoint(new Vec3(0.5f, 0, 0)), t.TransformDirection(Vec3.forward));
        rig.Host.RunFrame(0.02f);

        // Depth is measured in local units: it stays 0.2 although the toy is scaled by 2.
        Assert.True(new Vec3(0.5f, 0, 0.2f) == s.vertices[0].current, s.vertices[0].current.ToString());
        Assert.Equal(new Vec3(0, 0.5f, 0), s.vertices[1].current);
    }

    [Fact]
    public void Overshoots_when_a_frame_is_longer_than_the_press_rate_allows()
    {
        Squeezer s = rig.Make(SqueezerRig.Points(Vec3.zero), SqueezerRig.Uniform(2, 2, 255), configure: q => q.returnSpeed = 0f);
        rig.Host.RunFrame(0.02f);
        s.AddPressure(Vec3.zero, Vec3.forward);

        rig.Host.RunFrame(0.3f); // pressureSpeed × Δt = 1.5

        // The step is not limited to the target: 1.5 × 0.2 = 0.3, which is still under the 0.4
        // cap.
        Assert.Equal(0.3f, s.vertices[0].current.z, 1e-5f);
    }

    /// <summary>
    /// Straight up and down are included because a cross product with the y axis vanishes there,
    /// and (3, -4, 12) has length 13, so the direction must be normalised.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(3f, -4f, 12f)]
    [InlineData(-1f, 0f, 0f)]
    public void Transition_matrix_is_a_rotation_with_the_unit_direction_as_its_third_row(float x, float y, float z)
    {
        var dir = new Vec3(x, y, z);
        Mat4 m = Squeezer.CreateTransitionMatrix(dir);

        Vec3 a = m.GetRow(0).xyz, b = m.GetRow(1).xyz, n = m.GetRow(2).xyz;
        Assert.Equal(dir.normalized, n);
        Assert.Equal(1f, a.magnitude, 1e-5f);
        Assert.Equal(1f, b.magnitude, 1e-5f);
        Assert.Equal(0f, Vec3.Dot(a, b), 1e-5f);
        Assert.Equal(0f, Vec3.Dot(a, n), 1e-5f);
        Assert.Equal(0f, Vec3.Dot(b, n), 1e-5f);
        // The fourth row and column are those of the identity, so the matrix carries no
        // translation.
        Assert.Equal(new Vec4(0, 0, 0, 1), m.GetRow(3));
        Assert.Equal(new Vec4(0, 0, 0, 1), m.GetColumn(3));
        Mat4 longer = Squeezer.CreateTransitionMatrix(dir * 7f); // the same direction, the same pair
        Assert.True(longer.GetRow(0).xyz == a && longer.GetRow(1).xyz == b);
    }
}
