using Squishbox.Platform;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// Chooses a squishy toy's squeeze settings from its rest mesh (model units, front towards −z), so every toy, ours
/// or a player's, dents alike for its size: a round dent about a tenth of the toy's size deep under one finger,
/// smooth from its floor to the untouched surface, springing back within about a second and a half, under a glow a
/// fingertip wide that fades in as fast as the dent forms.
/// </summary>
/// <remarks>
/// How the squeezer makes the dent, and so why these numbers. Vertices across the pressing radius from the finger
/// are pushed towards a target depth behind the touch point that falls off with the square of the distance; every
/// other vertex reached ring by ring from them takes the mean displacement of its inner neighbours times a factor
/// q below 1, set by the pull towards them (<c>toVertex</c>) against the pull back to rest (<c>returnSpeed</c>).
/// Where the pressed disc ends, the surface creases unless the disc's slope there meets the slope of the rings'
/// decay. So the disc is kept pressed right to its rim (a little depth is left there, the target's fall-off barely
/// more than the toy's own curvature behind the touch point), the rings decay over <see cref="TailShare"/> of the
/// toy's size whatever its mesh's edge length, and the rim's depth is chosen so that both slopes agree.
/// </remarks>
public static class SqueezeSettingsRule
{
    /// <summary>Dent depth under one finger, as a share of the toy's size.</summary>
    public const float DepthShare = 0.11f;

    /// <summary>Pressing radius, as a share of the toy's size.</summary>
    public const float RadiusShare = 0.08f;

    /// <summary>Length over which the dent fades out beyond the pressing radius, as a share of the toy's size.</summary>
    public const float TailShare = 0.3f;

    /// <summary>Share of the way back to rest per second: the surface is back within 1 % of its dent in ln 100 / 3 ≈ 1.5 s.</summary>
    public const float ReturnSpeed = 3f;

    /// <summary>Share of the way to the pressed depth per second: the dent settles in about a tenth of a second.</summary>
    public const float PressureSpeed = 6f;

    /// <summary>
    /// No point moves further than this many dent depths: a press on a slope, where the surface up the slope stands
    /// in front of the touch point and would be pushed far deeper than the dent, stops there.
    /// </summary>
    public const float MoveLimit = 1.15f;

    /// <summary>Radius of the pressure mark's glow, as a share of the toy's size: a fingertip and a little halo.</summary>
    public const float GlowShare = 0.13f;

    /// <summary>The glow fades in over this many seconds, about as fast as the dent forms.</summary>
    public const float GlowAppearTime = 0.15f;

    // The frame time the per-frame shares are worked out for; at other frame rates they come out nearly the same.
    private const float ReferenceFrame = 1f / 60f;

    // One ring of a graph of even triangles lies about this share of an edge further out than the last.
    private const float RingSpacing = 0.9f;

    /// <summary>
    /// The most rings over which the dent may fall by a factor e. A frame's passes reach 56 rings out from the
    /// pressed ones; over 25 rings a fall the rings cannot finish is down to a tenth (e^−56/25) where they stop, as
    /// far as on the built-in toys' meshes (19 to 24 rings). On a finer mesh (a player's model of many vertices) the
    /// dent's tail is made shorter instead, so it still fades out before the passes run out, without a ridge there.
    /// </summary>
    public const float MaxTailRings = 25f;

    /// <summary>The settings for a toy whose rest mesh is <paramref name="positions"/> and <paramref name="triangles"/>.</summary>
    /// <param name="positions">The rest mesh's positions, model units.</param>
    /// <param name="triangles">Three indices per triangle.</param>
    /// <param name="size">
    /// The size the dent is made for: the mesh's largest extent unless given. A toy thinner than it is long (a ring,
    /// a knot, a figure's limbs) is given its thickness instead, so a press dents its tube by a share of the tube,
    /// not of the whole toy, which would push the tube through itself.
    /// </param>
    public static SqueezeSettings For(ReadOnlySpan<Vec3> positions, ReadOnlySpan<int> triangles, float? size = null)
    {
        if (positions.Length == 0 || triangles.Length < 3)
        {
            throw new ArgumentException("a toy's mesh needs positions and triangles");
        }

        (Vec3 min, Vec3 max) = Bounds(positions);
        float extent = MathF.Max(max.x - min.x, MathF.Max(max.y - min.y, max.z - min.z));
        float dentSize = DentSize(size, extent);
        float edge = MeanEdge(positions, triangles);
        if (!(dentSize > 0) || !(edge > 0))
        {
            throw new ArgumentException("a toy's mesh needs an extent and edges of some length");
        }

        float radius = RadiusShare * dentSize, tail = MathF.Min(TailShare * dentSize, MaxTailRings * RingSpacing * edge);
        float rs = ReturnSpeed * ReferenceFrame, ps = PressureSpeed * ReferenceFrame;

        // A pressed vertex settles where the push towards its target depth balances the pull back to rest.
        float held = (1 - rs) * ps / (1 - (1 - rs) * (1 - ps));

        // The rings' factor q for a decay over `tail`, and the pull towards the inner ring that gives it.
        float q = MathF.Exp(-RingSpacing * edge / tail);
        float pull = q * rs / ((1 - rs) * (1 - q));

        // Rim depth as a share of the floor's: a parabola from the floor to the rim whose slope at the rim meets the
        // rings' decay (depth / tail) is left with 2 tail / (radius + 2 tail) of its depth there.
        float rimShare = 2 * tail / (radius + 2 * tail);
        float deep = DepthShare * dentSize / held;
        float attenuation = MathF.Max(0, deep * (1 - rimShare) - FrontDepth(positions, min, max, radius, edge));
        return new SqueezeSettings(radius, deep, attenuation, PressureSpeed, ReturnSpeed, MoveLimit * DepthShare * dentSize, MathF.Min(pull / ReferenceFrame, 1 / ReferenceFrame), 0f,
            GlowShare / RadiusShare, GlowAppearTime);
    }

    private static float DentSize(float? size, float extent) => size is float given && given > 0 && given < extent ? given : extent;

    /// <summary>Mean length of the mesh's edges (each triangle's three; edges of no length left out).</summary>
    public static float MeanEdge(ReadOnlySpan<Vec3> positions, ReadOnlySpan<int> triangles)
    {
        double sum = 0;
        long count = 0;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                float l = (positions[triangles[t + k]] - positions[triangles[t + (k + 1) % 3]]).magnitude;
                if (l > 0)
                {
                    sum += l;
                    count++;
                }
            }
        }

        return count > 0 ? (float)(sum / count) : 0f;
    }

    // How far the front surface, seen along +z from in front of the middle, lies behind its middle at `radius`
    // across: the depth the toy's own roundness already takes away from a press's rim.
    private static float FrontDepth(ReadOnlySpan<Vec3> positions, Vec3 min, Vec3 max, float radius, float edge)
    {
        float cx = (min.x + max.x) * 0.5f, cy = (min.y + max.y) * 0.5f;
        float reach = 1.5f * edge;
        float middle = Front(positions, cx, cy, reach);
        if (float.IsNaN(middle))
        {
            return 0;
        }

        float sum = 0;
        int n = 0;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            float z = Front(positions, cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a), reach);
            if (!float.IsNaN(z))
            {
                sum += z - middle;
                n++;
            }
        }

        return n > 0 ? MathF.Max(0, sum / n) : 0;
    }

    // The nearest z (towards −z) of the vertices within `reach` of the line through (x, y) along z; NaN when none is.
    private static float Front(ReadOnlySpan<Vec3> positions, float x, float y, float reach)
    {
        float best = float.NaN;
        foreach (Vec3 p in positions)
        {
            float dx = p.x - x, dy = p.y - y;
            if (dx * dx + dy * dy <= reach * reach && !(p.z >= best))
            {
                best = p.z;
            }
        }

        return best;
    }

    private static (Vec3 Min, Vec3 Max) Bounds(ReadOnlySpan<Vec3> positions)
    {
        Vec3 min = positions[0], max = positions[0];
        foreach (Vec3 p in positions)
        {
            min = Vec3.Min(min, p);
            max = Vec3.Max(max, p);
        }

        return (min, max);
    }
}
