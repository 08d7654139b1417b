using System.Numerics;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Machine;

/// <summary>
/// The chocolate shell of the egg that is opened, cut into shards along jagged cracks, and the crack map that the
/// chocolate shader draws the cracks from. Whole, the shell must show no seam: every shard samples the same egg
/// surface, the shards' shared edges are sampled at the same points (no cracks between triangles), and the outer
/// normals come from the surface itself rather than from each shard's own triangles, so the shading runs on
/// across the cuts. Surface coordinates: u once around (from the back, the egg's own −z), v from the top (0) to the
/// bottom (1). The outer faces carry (u, v) as texture coordinates (u unwrapped, so a shard across the back has no
/// jump), the inner faces (u, v + 2) and the broken edge walls (u, v + 4): the shader tells them apart by that.
/// </summary>
public static class ChocolateShell
{
    public const int Layers = 3;
    public const int ShardsPerLayer = 5;

    /// <summary>Grid steps along u per shard and along v per layer.</summary>
    public const int StepsU = 14, StepsV = 12;

    /// <summary>Where the layers meet (v), before their cracks wander.</summary>
    public static readonly float[] LayerBounds = [0, 0.36f, 0.64f, 1];

    /// <summary>The inner surface as a fraction of the outer (the shell's thickness).</summary>
    public const float InnerScale = 0.87f;

    /// <summary>How far the cracks wander: along u (between shards) and along v (between layers).</summary>
    private const float JagU = 0.014f, JagV = 0.02f;

    /// <summary>Each layer's cuts turn against the one above by a whole number of grid steps, so the cracks zigzag.</summary>
    public static float LayerOffset(int layer) => layer * 5f / (ShardsPerLayer * StepsU);

    /// <summary>The egg's outer surface at (u, v), in the egg's frame.</summary>
    public static Vector3 Outer(double u, double v) => PartShapes.Egg(u, v, EggOpeningModel.Radius, EggOpeningModel.HalfHeight);

    /// <summary>The inner surface at (u, v).</summary>
    public static Vector3 Inner(double u, double v) => PartShapes.Egg(u, v, EggOpeningModel.Radius * InnerScale, EggOpeningModel.HalfHeight * InnerScale);

    /// <summary>The outward normal of the egg's surface at (u, v), from its partial derivatives (the same for every shard).</summary>
    public static Vector3 Normal(double u, double v)
    {
        const double h = 1e-4;
        double vc = Math.Clamp(v, 2e-3, 1 - 2e-3);
        Vector3 du = Outer(u + h, vc) - Outer(u - h, vc);
        Vector3 dv = Outer(u, vc + h) - Outer(u, vc - h);
        Vector3 n = Vector3.Cross(du, dv);
        Vector3 p = Outer(u, vc);
        if (Vector3.Dot(n, p) < 0)
        {
            n = -n;
        }

        return MeshBuilder.SafeNormalize(n);
    }

    /// <summary>The crack between layer <paramref name="bound"/> − 1 and <paramref name="bound"/> (1 or 2): its v at u.</summary>
    public static float LayerCrack(int bound, double u)
    {
        if (bound <= 0)
        {
            return 0;
        }

        if (bound >= Layers)
        {
            return 1;
        }

        double a = 2 * Math.PI * u;
        return LayerBounds[bound] + JagV * (float)(0.6 * Math.Sin(9 * a + bound * 1.7) + 0.4 * Math.Sin(23 * a + bound * 0.6));
    }

    /// <summary>
    /// How far the crack on the left of shard <paramref name="shard"/> of <paramref name="layer"/> wanders off its
    /// straight line at height t (0 at the layer's top, 1 at its bottom): nothing at either end, so it meets the
    /// layer cracks on the grid.
    /// </summary>
    public static float ShardCrack(int layer, int shard, double t)
    {
        int k = ((shard % ShardsPerLayer) + ShardsPerLayer) % ShardsPerLayer;
        double phase = (layer * ShardsPerLayer + k) * 0.9;
        double sign = (k + layer) % 2 == 0 ? 1 : -1;
        return JagU * (float)(sign * 0.7 * Math.Sin(Math.PI * 3 * t) + 0.3 * Math.Sin(Math.PI * 7 * t + 0) * Math.Cos(phase));
    }

    /// <summary>The surface point (u, v) of the shard's grid point (s, t), both 0…1 across the shard.</summary>
    public static (double U, double V) At(int layer, int shard, double s, double t)
    {
        double u0 = LayerOffset(layer) + (double)shard / ShardsPerLayer, u1 = u0 + 1.0 / ShardsPerLayer;
        double straight = u0 + (u1 - u0) * s;
        double top = LayerCrack(layer, straight), bottom = LayerCrack(layer + 1, straight);
        double v = top + (bottom - top) * t;
        double left = u0 + ShardCrack(layer, shard, t), right = u1 + ShardCrack(layer, shard + 1, t);
        return (left + (right - left) * s, v);
    }

    /// <summary>One shard: outer and inner faces and the four broken edges, each facing out of the shard (egg frame).</summary>
    public static MeshBuilder Shard(int layer, int shard)
    {
        var m = new MeshBuilder();
        (double u, double v) mid = At(layer, shard, 0.5, 0.5);
        Vector3 centre = (Outer(mid.u, mid.v) + Inner(mid.u, mid.v)) / 2;
        Face(m, layer, shard, outer: true);
        Face(m, layer, shard, outer: false);
        Edge(m, layer, shard, centre, i => (i / (double)StepsU, 0), StepsU);
        Edge(m, layer, shard, centre, i => (i / (double)StepsU, 1), StepsU);
        Edge(m, layer, shard, centre, j => (0, j / (double)StepsV), StepsV);
        Edge(m, layer, shard, centre, j => (1, j / (double)StepsV), StepsV);
        return m;
    }

    /// <summary>
    /// How far an outer face reaches past its shard's edges, as a fraction of the shard: about a tenth of a millimetre,
    /// a pixel in the egg view. Each shard is drawn with its own transform, so the shared edges of neighbours do not
    /// land on exactly the same screen points and would let single pixels of the broken edges behind show through; a
    /// slight overlap of the same surface (same points, same normals, same colour) closes them unseen.
    /// </summary>
    private const double Overlap = 0.004;

    /// <summary>How far under the outer surface the broken edges start, as a fraction of the shell's thickness.</summary>
    private const float WallInset = 0.06f;

    private static void Face(MeshBuilder m, int layer, int shard, bool outer)
    {
        int first = m.VertexCount;
        double reach = outer ? Overlap : 0;
        for (int j = 0; j <= StepsV; j++)
        {
            for (int i = 0; i <= StepsU; i++)
            {
                double s = -reach + (1 + 2 * reach) * i / StepsU, t = -reach + (1 + 2 * reach) * j / StepsV;
                (double u, double v) = At(layer, shard, s, t);
                Vector3 n = Normal(u, v);
                m.AddVertex(outer ? Outer(u, v) : Inner(u, v), outer ? n : -n, new Vector2((float)u, (float)v + (outer ? 0 : 2)));
            }
        }

        for (int j = 0; j < StepsV; j++)
        {
            for (int i = 0; i < StepsU; i++)
            {
                int a = first + j * (StepsU + 1) + i, b = a + 1, c = a + StepsU + 2, d = a + StepsU + 1;
                // Outer faces face out of the egg, inner faces into it.
                Tri(m, a, b, c, Vector3.Zero, away: outer);
                Tri(m, a, c, d, Vector3.Zero, away: outer);
            }
        }
    }

    /// <summary>
    /// Adds a triangle turned to face away from (or towards) <paramref name="from"/>, dropping the degenerate ones
    /// that a pole (where a whole row of the grid meets in one point) makes.
    /// </summary>
    private static void Tri(MeshBuilder m, int a, int b, int c, Vector3 from, bool away)
    {
        Vector3 pa = m.Positions[a], pb = m.Positions[b], pc = m.Positions[c];
        Vector3 n = Vector3.Cross(pb - pa, pc - pa);
        if (n.LengthSquared() <= 1e-16f)
        {
            return;
        }

        bool facesAway = Vector3.Dot(n, (pa + pb + pc) / 3 - from) > 0;
        if (facesAway == away)
        {
            m.AddTriangle(a, b, c);
        }
        else
        {
            m.AddTriangle(a, c, b);
        }
    }

    // A broken edge: a strip from the outer to the inner surface along one side of the shard, flat-shaded, facing out of it.
    private static void Edge(MeshBuilder m, int layer, int shard, Vector3 centre, Func<int, (double S, double T)> along, int steps)
    {
        var strip = new MeshBuilder();
        for (int i = 0; i <= steps; i++)
        {
            (double s, double t) = along(i);
            (double u, double v) = At(layer, shard, s, t);
            // The wall starts a hair under the outer surface, so its top edge never shows through it (a dotted seam).
            strip.AddVertex(Vector3.Lerp(Outer(u, v), Inner(u, v), WallInset), Vector3.UnitY, new Vector2((float)u, (float)v + 4));
            strip.AddVertex(Inner(u, v), Vector3.UnitY, new Vector2((float)u, (float)v + 4));
        }

        for (int i = 0; i < steps; i++)
        {
            int a = 2 * i;
            Tri(strip, a, a + 1, a + 3, centre, away: true);
            Tri(strip, a, a + 3, a + 2, centre, away: true);
        }

        // Flat-shaded: each wall's own normals, apart from the faces' (a sharp broken edge).
        strip.RecalculateSmoothNormals(1e-6f);
        m.Append(strip);
    }

    /// <summary>
    /// The crack map over the surface (x along u, y along v from the top): R is the distance to the nearest crack
    /// (shard and layer cracks, and a few hairlines round where the taps land) in texels over 8, G the time the crack
    /// there appears as the cracking grows (0 at the tapped point, 1 at the furthest), B the distance to a hairline
    /// alone (they crack but never split). Cracks grow out from the point of the shell facing the camera.
    /// </summary>
    public static Canvas CrackMap(int width, int height)
    {
        var map = new Canvas(width, height, Vector4.Zero);
        // Surface lengths: once round the middle and from pole to pole; distances are measured on the surface.
        float round = 2 * MathF.PI * EggOpeningModel.Radius, tall = MathF.PI * EggOpeningModel.HalfHeight * 1.1f;
        const double hitU = 0.5, hitV = 0.47;
        float far = 0;
        var dist = new float[width * height];
        var grow = new float[width * height];
        var hair = new float[width * height];
        for (int y = 0; y < height; y++)
        {
            double v = (y + 0.5) / height;
            float width01 = MathF.Max(0.08f, MathF.Sin((float)(v * Math.PI)));
            float texelU = round * width01 / width, texelV = tall / height;
            for (int x = 0; x < width; x++)
            {
                double u = (x + 0.5) / width;
                int layer = LayerOf(u, v);
                float d = float.MaxValue;
                for (int b = 1; b < Layers; b++)
                {
                    d = MathF.Min(d, MathF.Abs((float)(v - LayerCrack(b, u))) * tall / texelV);
                }

                // Shard cracks of this pixel's layer: wrap u onto each crack's side and measure across.
                double top = LayerCrack(layer, u), bottom = LayerCrack(layer + 1, u);
                double t = Math.Clamp((v - top) / Math.Max(1e-6, bottom - top), 0, 1);
                for (int k = 0; k < ShardsPerLayer; k++)
                {
                    double cu = LayerOffset(layer) + (double)k / ShardsPerLayer + ShardCrack(layer, k, t);
                    double du = u - cu;
                    du -= Math.Round(du);
                    d = MathF.Min(d, MathF.Abs((float)du) * round * width01 / texelU);
                }

                double hu = u - hitU;
                hu -= Math.Round(hu);
                float sx = (float)hu * round * width01, sy = (float)(v - hitV) * tall;
                float fromHit = MathF.Sqrt(sx * sx + sy * sy);
                float h = Hairlines(sx, sy) / texelU;
                int i = y * width + x;
                dist[i] = MathF.Min(d, h);
                hair[i] = h;
                // A little noise on the growth front keeps it from reading as a circle.
                grow[i] = fromHit * (0.92f + 0.16f * MachineTextures.Noise((float)u * 24, (float)v * 14, 5, 24));
                far = MathF.Max(far, grow[i]);
            }
        }

        for (int i = 0; i < dist.Length; i++)
        {
            map.Pixels[i] = new Vector4(MathF.Min(1, dist[i] / 8f), grow[i] / far, MathF.Min(1, hair[i] / 8f), 1);
        }

        return map;
    }

    /// <summary>The layer (0 top … 2 bottom) that the surface point (u, v) belongs to.</summary>
    public static int LayerOf(double u, double v)
    {
        int layer = 0;
        while (layer < Layers - 1 && v > LayerCrack(layer + 1, u))
        {
            layer++;
        }

        return layer;
    }

    /// <summary>Distance (surface units) from (x, y) around the tapped point to its star of short hairline cracks.</summary>
    private static float Hairlines(float x, float y)
    {
        float best = float.MaxValue;
        const int rays = 6;
        float reach = EggOpeningModel.Radius * 0.55f;
        for (int k = 0; k < rays; k++)
        {
            float a = k * MathF.Tau / rays + 0.35f * MathF.Sin(k * 2.3f);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float len = reach * (0.6f + 0.4f * MathF.Abs(MathF.Sin(k * 1.9f)));
            var p = new Vector2(x, y);
            float along = Math.Clamp(Vector2.Dot(p, dir), 0, len);
            // A slight kink halfway makes each hairline jag.
            Vector2 bend = new Vector2(-dir.Y, dir.X) * (0.12f * len * MathF.Sin(along / len * MathF.PI) * (k % 2 == 0 ? 1 : -1));
            best = MathF.Min(best, Vector2.Distance(p, dir * along + bend));
        }

        return best;
    }
}
