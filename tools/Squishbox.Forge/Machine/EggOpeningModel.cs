using System.Numerics;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Machine;

/// <summary>
/// The egg that is opened (<c>models/egg_open.glb</c>), in the egg's own frame (origin at its centre, +y up, its
/// front towards +z: the scene turns it to face the camera). From outside in: two foil wrapper halves that peel
/// (morph target "peel"), a paper band round the middle, a chocolate shell in three layers of curved shards, and
/// a white plastic box (bottom and lid) that holds the toy (see <see cref="ChocolateShell"/> for the shell). Each shard, the lid and the bottom are centred on their
/// own middle, which <see cref="Pieces"/> gives, so a push from the egg's centre sends each its own way.
/// </summary>
public static class EggOpeningModel
{
    public const string FilePath = "models/egg_open.glb";

    public const float Radius = 0.021f;
    public const float HalfHeight = 0.027f;
    public const string WrapLeft = "WrapLeft", WrapRight = "WrapRight", Band = "Band", BoxBottom = "BoxBottom", BoxCap = "BoxCap";

    /// <summary>Shell layers from the top, and where they meet (v from the top of the egg).</summary>
    public static readonly string[] Layers = ["Upper", "Medium", "Lower"];
    public const int ShardsPerLayer = ChocolateShell.ShardsPerLayer;

    /// <summary>A movable piece of the egg: its node name, mesh (centred) and where its centre sits in the egg.</summary>
    public sealed record Piece(string Name, MeshBuilder Mesh, Vector3 Centre);

    public static string ShardName(int layer, int shard) => $"Shell{Layers[layer]}{shard}";

    public static GlbDocument Build()
    {
        var doc = new GlbDocument();
        // White, every piece: the scene gives each its colour (and the wrapper the won egg's foil texture), and a mesh
        // colour would be multiplied in a second time.
        var foil = new GlbMaterial("Foil") { BaseColor = Vector4.One, Metallic = 0.3f, Roughness = 0.3f };
        AddWrapHalf(doc, WrapLeft, -1, foil);
        AddWrapHalf(doc, WrapRight, 1, foil);
        Add(doc, Band, BandMesh(), new GlbMaterial("Band") { BaseColor = Vector4.One });
        var chocolate = new GlbMaterial("Chocolate") { BaseColor = Vector4.One, Roughness = 0.5f };
        var plastic = new GlbMaterial("Box") { BaseColor = Vector4.One, Roughness = 0.25f };
        foreach (Piece p in Pieces())
        {
            Add(doc, p.Name, p.Mesh, p.Name.StartsWith("Shell", StringComparison.Ordinal) ? chocolate : plastic);
        }

        return doc;
    }

    private static void Add(GlbDocument doc, string name, MeshBuilder mesh, GlbMaterial material)
    {
        var m = new GlbMesh(name);
        m.Primitives.Add(new GlbPrimitive(mesh, material));
        doc.Roots.Add(new GlbNode(name) { Mesh = m });
    }

    private static void AddWrapHalf(GlbDocument doc, string name, int side, GlbMaterial material)
    {
        MeshBuilder mesh = WrapHalf(side);
        var prim = new GlbPrimitive(mesh, material);
        prim.MorphTargets.Add(new GlbMorphTarget("peel", PeelDeltas(mesh, side), null));
        var m = new GlbMesh(name);
        m.Primitives.Add(prim);
        doc.Roots.Add(new GlbNode(name) { Mesh = m });
    }

    private static Vector3 Surface(double u, double v, float scale) => PartShapes.Egg(u, v, Radius * scale, HalfHeight * scale);

    /// <summary>
    /// One wrapper half (side −1 left, +1 right: x below or above 0), a thin foil sheet just outside the shell.
    /// Its uvs stay in the foil texture's top half; the normals carry a small crinkle.
    /// </summary>
    public static MeshBuilder WrapHalf(int side)
    {
        // u = 0.5 is the front (+z); u in [0, 0.5] has x < 0.
        double u0 = side > 0 ? 0.5 : 0, u1 = side > 0 ? 1 : 0.5;
        MeshBuilder m = PartShapes.Grid((u, v) => Surface(u, v, 1.06f), u0, u1, 0.01, 0.99, 20, 26, new Vector4(0.02f, 0.03f, 0.98f, 0.47f));
        PartShapes.Facing(m, Vector3.Zero);
        for (int i = 0; i < m.VertexCount; i++)
        {
            Vector2 uv = m.Uvs[i];
            var crinkle = new Vector3(
                MachineTextures.Noise(uv.X * 30, uv.Y * 60, 11 + side) - 0.5f,
                MachineTextures.Noise(uv.X * 30, uv.Y * 60, 23 + side) - 0.5f,
                MachineTextures.Noise(uv.X * 30, uv.Y * 60, 37 + side) - 0.5f);
            m.Normals[i] = Vector3.Normalize(m.Normals[i] + crinkle * 0.35f);
        }

        // A closed sheet needs its inside too, or a peeled half shows nothing from behind.
        MeshBuilder back = m.Clone();
        back.FlipWinding();
        for (int i = 0; i < back.VertexCount; i++)
        {
            back.Normals[i] = -back.Normals[i];
        }

        m.Append(back);
        return m;
    }

    /// <summary>
    /// The peel: the half swings open like a door hinged on the egg's back seam, its front edge furthest, curling
    /// outwards at the top and lifting off the chocolate, and the whole half leans away from the other.
    /// </summary>
    public static Vector3[] PeelDeltas(MeshBuilder half, int side)
    {
        ArgumentNullException.ThrowIfNull(half);
        var d = new Vector3[half.VertexCount];
        float hingeZ = -Radius * 1.06f;
        for (int i = 0; i < d.Length; i++)
        {
            Vector3 p = half.Positions[i];
            // How far round from the back seam (0) to the front seam (1), and how high (0 bottom, 1 top).
            float round = Math.Clamp(half.Uvs[i].X is var x && side > 0 ? (0.98f - x) / 0.96f : (x - 0.02f) / 0.96f, 0, 1);
            float up = Math.Clamp((p.Y + HalfHeight) / (2 * HalfHeight), 0, 1);
            float swing = -side * 1.05f * MathF.Pow(round, 1.4f) * (0.75f + 0.25f * up);
            float dx = p.X, dz = p.Z - hingeZ;
            var turned = new Vector3(dx * MathF.Cos(swing) - dz * MathF.Sin(swing), p.Y, dx * MathF.Sin(swing) + dz * MathF.Cos(swing) + hingeZ);
            var curl = new Vector3(side * 0.008f * up * up, 0.003f * up, 0);
            // Lifted along the outward direction of the point (not its normal: the sheet's inside copy must move with it).
            d[i] = turned - p + curl + MeshBuilder.SafeNormalize(p) * (0.002f * round);
        }

        return d;
    }

    /// <summary>The paper band round the egg's middle, hugging the wrapper.</summary>
    public static MeshBuilder BandMesh()
    {
        MeshBuilder m = PartShapes.Grid((u, v) => Surface(u, v, 1.066f), 0, 1, 0.47, 0.55, 72, 3, new Vector4(0, 0, 1, 1));
        return PartShapes.Facing(m, Vector3.Zero);
    }

    /// <summary>The pieces that fly: the shell's shards layer by layer, then the box's lid and bottom.</summary>
    public static IReadOnlyList<Piece> Pieces()
    {
        var list = new List<Piece>();
        for (int layer = 0; layer < Layers.Length; layer++)
        {
            for (int s = 0; s < ShardsPerLayer; s++)
            {
                list.Add(Centred(ShardName(layer, s), ChocolateShell.Shard(layer, s)));
            }
        }

        list.Add(Centred(BoxBottom, BoxBottomMesh()));
        list.Add(Centred(BoxCap, BoxCapMesh()));
        return list;
    }

    private static Piece Centred(string name, MeshBuilder mesh)
    {
        Vector3 c = PartShapes.Centroid(mesh);
        return new Piece(name, PartShapes.Recentred(mesh, c), c);
    }

    /// <summary>The box's bottom: a round cup, open at the top, with a rim.</summary>
    public static MeshBuilder BoxBottomMesh()
    {
        var m = new MeshBuilder();
        m.Append(PartShapes.Placed(Cylinder.Build(0.0125f, 0.012f, 36, topCap: false), new Vector3(0, -0.008f, 0)));
        m.Append(PartShapes.Placed(Cylinder.Build(0.0133f, 0.0015f, 36), new Vector3(0, -0.0025f, 0)));
        return m;
    }

    /// <summary>The box's lid: a low dome on a short band.</summary>
    public static MeshBuilder BoxCapMesh()
    {
        var m = new MeshBuilder();
        m.Append(PartShapes.Placed(Cylinder.Build(0.0128f, 0.003f, 36, bottomCap: false), new Vector3(0, -0.0005f, 0)));
        m.Append(PartShapes.Placed(Dome.Build(0.0128f, 36, 6, s => 0.008 * Math.Sqrt(Math.Max(0, 1 - s * s))), new Vector3(0, 0.001f, 0), new Vector3(-90, 0, 0)));
        return m;
    }
}
