/*
 * Checks the settings that SqueezeSettingsRule derives from a mesh's points and triangles, mostly
 * on balls from EvenSurfaceMesh whose radius and frequency are varied separately. Changing the
 * radius alone shows what scales with size; changing the frequency alone shows what depends on the
 * length of an edge. The remaining tests check the depth a held press settles at, the copying of
 * the settings onto a SqueezerOpt, and the meshes that are refused.
 */
using System.Reflection;
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Squeeze;

/// <summary>The one rule that picks a squishy's squeeze settings from its mesh, for our toys and a player's alike.</summary>
public sealed class SqueezeSettingsRuleTests
{
    // A round toy of the given radius on a geodesic sphere of the given frequency.
    private static SqueezeSettings Ball(float radius, int frequency)
    {
        EvenSurfaceMesh mesh = EvenSurfaceMesh.Build(d => d * radius, frequency, relaxRounds: 0);
        return SqueezeSettingsRule.For(mesh.Positions, mesh.Triangles);
    }

    [Fact]
    public void Lengths_grow_with_the_toy_and_speeds_do_not()
    {
        // The same frequency gives both balls the same number of points, so edges grow threefold
        // with the radius and ToVertex, which depends on mesh fineness, stays equal.
        SqueezeSettings small = Ball(1f, 12), big = Ball(3f, 12);
        Assert.Equal(3f * small.PressureRadius, big.PressureRadius, 4);
        Assert.Equal(3f * small.PressureDeep, big.PressureDeep, 4);
        Assert.Equal(3f * small.PressureDeepAttenuation, big.PressureDeepAttenuation, 4);
        Assert.Equal(3f * small.MaxMoveDistance, big.MaxMoveDistance, 4);
        Assert.Equal(small.ToVertex, big.ToVertex, 3);
        Assert.Equal((small.PressureSpeed, small.ReturnSpeed, small.DecalSizeMult), (big.PressureSpeed, big.ReturnSpeed, big.DecalSizeMult));
    }

    [Fact]
    public void A_toy_given_a_smaller_size_to_dent_for_is_dented_by_its_share_of_that_and_a_larger_one_changes_nothing()
    {
        EvenSurfaceMesh mesh = EvenSurfaceMesh.Build(d => d, 24, relaxRounds: 0);
        SqueezeSettings whole = SqueezeSettingsRule.For(mesh.Positions, mesh.Triangles);
        SqueezeSettings thin = SqueezeSettingsRule.For(mesh.Positions, mesh.Triangles, size: 0.5f);
        // The size argument only ever lowers the measure here: 5 exceeds the ball's own 2, so the
        // settings equal those computed without it, while 0.5 is a quarter of 2 and quarters the
        // lengths.
        Assert.Equal(whole, SqueezeSettingsRule.For(mesh.Positions, mesh.Triangles, size: 5f));
        Assert.Equal(SqueezeSettingsRule.RadiusShare * 0.5f, thin.PressureRadius, 5);
        Assert.Equal(whole.PressureDeep / 4, thin.PressureDeep, 4); // the ball is 2 across
        Assert.Equal(whole.MaxMoveDistance / 4, thin.MaxMoveDistance, 4);
    }

    [Fact]
    public void On_a_mesh_too_fine_for_the_passes_the_dent_fades_within_the_rings_they_reach()
    {
        // 40,962 points: a fade over 30 % of the ball would take more rings than a frame's passes go out.
        EvenSurfaceMesh fine = EvenSurfaceMesh.Build(d => d, 64, relaxRounds: 0), built = EvenSurfaceMesh.Build(d => d, 32, relaxRounds: 0);
        SqueezeSettings f = SqueezeSettingsRule.For(fine.Positions, fine.Triangles), b = SqueezeSettingsRule.For(built.Positions, built.Triangles);
        // The shorter fade meets a steeper rim: the pressed disc is left shallower at its edge.
        Assert.True(f.PressureDeepAttenuation > b.PressureDeepAttenuation + 0.01f, $"attenuation {f.PressureDeepAttenuation} on the fine mesh, {b.PressureDeepAttenuation} on the built-in toys' one");
        // Only the fade adapts to the fine mesh; the pressed disc keeps its radius and depth
        // exactly.
        Assert.Equal((b.PressureRadius, b.PressureDeep), (f.PressureRadius, f.PressureDeep));
    }

    [Fact]
    public void A_finer_mesh_pulls_harder_towards_the_inner_ring_so_the_dent_fades_over_the_same_length()
    {
        // Doubling the frequency halves the edges, so the same fade length spans twice as many
        // rings and each ring must lose less, hence the stronger pull.
        SqueezeSettings coarse = Ball(1f, 8), fine = Ball(1f, 16);
        Assert.True(fine.ToVertex > coarse.ToVertex, $"toVertex {fine.ToVertex} on the fine mesh, {coarse.ToVertex} on the coarse one");
        Assert.Equal(coarse.PressureRadius, fine.PressureRadius, 3);
    }

    [Fact]
    public void The_dent_floor_is_its_share_of_the_toy_size_once_pressing_and_springing_back_balance()
    {
        SqueezeSettings s = Ball(1f, 12);
        float rs = s.ReturnSpeed / 60f, ps = s.PressureSpeed / 60f;
        // Each frame at 60 per second pushes, then relaxes: z' = (1 − rs)(z + ps(D − z)). Setting
        // z' = z gives this share of D as the resting depth. With rs = 0.02 and ps = 0.1 it would
        // be 0.098 / 0.118, about 0.83.
        float held = (1 - rs) * ps / (1 - (1 - rs) * (1 - ps));
        // 2 is the diameter of the ball of radius 1.
        Assert.Equal(SqueezeSettingsRule.DepthShare * 2f, s.PressureDeep * held, 3);
        Assert.True(s.MaxMoveDistance > s.PressureDeep * held, "the limit must not flatten a press on the toy's middle");
        // Relaxation decays exponentially, so ln(100) / ReturnSpeed is the time in seconds for a
        // dent to shrink to 1 %. The range of 1 to 2 seconds allows a ReturnSpeed of about 2.3 to
        // 4.6.
        Assert.InRange(MathF.Log(100) / s.ReturnSpeed, 1f, 2f);
    }

    [Fact]
    public void Every_field_names_a_squeezer_setting_and_applying_sets_it()
    {
        SqueezeSettings s = Ball(1f, 6);
        var squeezer = new SqueezerOpt();
        s.ApplyTo(squeezer);
        foreach (KeyValuePair<string, float> f in s.Fields)
        {
            // GetField finds public fields by exact name, so a renamed setting gives null and
            // fails here.
            FieldInfo? field = typeof(SqueezerOpt).GetField(f.Key);
            Assert.True(field != null && field.FieldType == typeof(float), $"no float setting {f.Key}");
            Assert.Equal(f.Value, (float)field!.GetValue(squeezer)!);
        }

        // A name listed twice with one value would pass the loop above, so the distinct names are
        // counted too.
        Assert.Equal(s.Fields.Count, s.Fields.Select(f => f.Key).Distinct().Count());
    }

    [Fact]
    public void A_mesh_without_extent_or_triangles_is_refused()
    {
        Assert.Throws<ArgumentException>(() => SqueezeSettingsRule.For([], []));
        // This mesh has a triangle, but its corners coincide, so there is no size to take shares
        // of.
        Assert.Throws<ArgumentException>(() => SqueezeSettingsRule.For([Vec3.zero, Vec3.zero, Vec3.zero], [0, 1, 2]));
    }
}
