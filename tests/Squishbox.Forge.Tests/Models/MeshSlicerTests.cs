/*
 * Cuts a unit sphere with MeshSlicer.SplitByHeight and checks that nothing is lost. The first test
 * looks at the bands one by one, for their height range and their summed area. The second joins
 * them again and checks that the edges pair up and the volume is unchanged.
 */
using System.Numerics;
using Squishbox.Forge.Models;
using Squishbox.Forge.Tests.Support;

namespace Squishbox.Forge.Tests.Models;

/// <summary>Cutting a mesh into horizontal bands keeps its surface whole.</summary>
public class MeshSlicerTests
{
    /// <summary>
    /// The heights rise and lie within the sphere's -1 to 1, so four cuts give five bands.
    /// </summary>
    private static readonly float[] Cuts = [-0.61f, -0.2f, 0.05f, 0.5f];

    [Fact]
    public void Bands_stay_between_their_cuts_and_together_keep_the_area()
    {
        MeshBuilder sphere = UvSphere.Build(24, 12);
        List<MeshBuilder> parts = MeshSlicer.SplitByHeight(sphere, Cuts);
        Assert.Equal(Cuts.Length + 1, parts.Count);
        for (int i = 0; i < parts.Count; i++)
        {
            // The outermost bands have a cut on one side alone, so infinity stands in for the
            // other limit. InRange includes its ends, which lets vertices on a cut belong to both
            // bands.
            float lo = i == 0 ? float.NegativeInfinity : Cuts[i - 1], hi = i == Cuts.Length ? float.PositiveInfinity : Cuts[i];
            Assert.All(parts[i].Positions, p => Assert.InRange(p.Y, lo, hi));
        }

        Assert.Equal(Area(sphere), parts.Sum(Area), 4);
    }

    [Fact]
    public void Bands_meet_without_cracks_so_a_closed_mesh_stays_closed()
    {
        MeshBuilder sphere = UvSphere.Build(24, 12);
        var whole = new MeshBuilder();
        foreach (MeshBuilder part in MeshSlicer.SplitByHeight(sphere, Cuts))
        {
            whole.Append(part);
        }

        // An edge along a cut is used once by the band above and once by the band below. If the
        // two placed their cut points differently, those edges would count 1.
        Assert.All(MeshChecks.WeldedEdgeUse(whole.Positions, whole.Indices), e => Assert.Equal(2, e.Value));
        Assert.Equal(MeshChecks.SignedVolume(sphere.Positions, sphere.Indices), MeshChecks.SignedVolume(whole.Positions, whole.Indices), 5);
    }

    private static double Area(MeshBuilder m)
    {
        double a = 0;
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            a += Vector3.Cross(m.Positions[m.Indices[t + 1]] - m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 2]] - m.Positions[m.Indices[t]]).Length() / 2;
        }

        return a;
    }
}
