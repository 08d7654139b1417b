using System.Numerics;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Toys;

/// <summary>
/// One pop-it bubble in its node's frame: a half-dome on a circular base at z = 0, rising towards −z (front side)
/// or +z (back side), and its blend shape "popped": the same height mirrored below the base into a dimple, with a
/// small crease ring near the rim where the silicone folded.
/// </summary>
public static class BubbleMesh
{
    public const int Segments = 36;
    public const int Rings = 9;
    public const string PoppedTarget = "popped";

    /// <summary>Height of the crease ring as a share of the dome height.</summary>
    public const float CreaseShare = 0.16f;

    /// <summary>The dome's height at radial fraction s (0 centre, 1 base): steep sides, a round top.</summary>
    public static double DomeHeight(double s, double height) => height * Math.Pow(Math.Max(0, 1 - Math.Pow(s, 2.4)), 0.5);

    /// <summary>The popped height: the dome mirrored below the base plus the crease, which vanishes at both ends of its band.</summary>
    public static double PoppedHeight(double s, double height)
    {
        const double from = 0.7;
        double crease = s <= from ? 0 : Math.Pow(Math.Sin(Math.PI * (s - from) / (1 - from)), 2);
        return -DomeHeight(s, height) + CreaseShare * height * crease;
    }

    /// <summary>The bubble geometry (with blend shape 0 attached) for a side: −1 rises towards −z (front), +1 towards +z (back).</summary>
    public static (MeshBuilder Geometry, GlbMorphTarget Popped) Build(float radius, float height, int side)
    {
        MeshBuilder rest = Dome.Build(radius, Segments, Rings, s => DomeHeight(s, height));
        MeshBuilder popped = Dome.Build(radius, Segments, Rings, s => PoppedHeight(s, height));
        if (side < 0)
        {
            Matrix4x4 mirror = Matrix4x4.CreateScale(1, 1, -1);
            rest.Transform(mirror);
            popped.Transform(mirror);
        }

        var dp = new Vector3[rest.VertexCount];
        var dn = new Vector3[rest.VertexCount];
        for (int i = 0; i < rest.VertexCount; i++)
        {
            dp[i] = popped.Positions[i] - rest.Positions[i];
            dn[i] = popped.Normals[i] - rest.Normals[i];
        }

        return (rest, new GlbMorphTarget(PoppedTarget, dp, dn));
    }
}
