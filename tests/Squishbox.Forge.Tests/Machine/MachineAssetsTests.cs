/*
 * Checks the committed machine and egg models, their textures, and the shell geometry that the
 * egg's cracks follow. One test rebuilds MachineMaker's files and compares bytes. The mesh tests
 * load a node by name through GlbReader, and some use SignedVolume to tell which way it faces. The
 * crack tests walk ChocolateShell.At over layers and shards: first neighbours are compared with
 * Same, then the decoded crack map is sampled at the same edges. The skin and foil tests sample a
 * few pixels against the wanted colours.
 */
using Squishbox.Engine.Assets;
using Squishbox.Forge.Machine;
using Squishbox.Forge.Tests.Support;
using Squishbox.Platform;

namespace Squishbox.Forge.Tests.Machine;

public sealed class MachineAssetsTests
{
    [Fact]
    public void Regenerating_the_machine_assets_gives_the_committed_files_byte_for_byte()
    {
        // The comparison is on raw bytes, so a change to MachineMaker that alters its output needs
        // the committed files made again, even when the result looks the same.
        using var temp = new TempFolder();
        new MachineMaker().Make(temp.Path);
        foreach (string file in MachineMaker.Files)
        {
            Assert.True(File.ReadAllBytes(CommittedAssets.PathOf(file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(temp.Path, file))), file + " differs");
        }
    }

    [Theory]
    [InlineData(MachineModel.Body)]
    [InlineData(MachineModel.Globe)]
    [InlineData(MachineModel.Knob)]
    [InlineData(MachineModel.Coin)]
    [InlineData(MachineModel.Egg)]
    [InlineData(MachineModel.Hand)]
    public void Closed_machine_parts_face_outwards(string node)
    {
        Mesh mesh = GlbReader.ReadMesh(CommittedAssets.PathOf(MachineModel.FilePath), node);
        Assert.True(SignedVolume(mesh) > 0, node + " is inside out");
    }

    // The scene's material gives each part its colour; a coloured mesh would multiply its own colour in again.
    [Theory]
    [InlineData(MachineModel.FilePath, MachineModel.Body)]
    [InlineData(MachineModel.FilePath, MachineModel.Globe)]
    [InlineData(MachineModel.FilePath, MachineModel.Recesses)]
    [InlineData(MachineModel.FilePath, MachineModel.TrayFlap)]
    [InlineData(MachineModel.FilePath, MachineModel.KnobGrip)]
    [InlineData(MachineModel.FilePath, MachineModel.Coin)]
    [InlineData(MachineModel.FilePath, MachineModel.HandCuff)]
    [InlineData(EggOpeningModel.FilePath, EggOpeningModel.WrapLeft)]
    [InlineData(EggOpeningModel.FilePath, EggOpeningModel.BoxCap)]
    [InlineData(EggOpeningModel.FilePath, "ShellUpper0")]
    public void Machine_and_egg_meshes_carry_no_colour_of_their_own(string file, string node)
    {
        Mesh mesh = GlbReader.ReadMesh(CommittedAssets.PathOf(file), node);
        // The comparison with 1 is exact, because multiplying by white is what leaves the
        // material's colour unchanged.
        Assert.All(mesh.colors, c => Assert.True(c.r == 1f && c.g == 1f && c.b == 1f && c.a == 1f, $"{node}: {c}"));
    }

    [Fact]
    public void The_globe_wall_faces_inwards_so_eggs_rest_inside_it()
    {
        Mesh wall = GlbReader.ReadMesh(CommittedAssets.PathOf(MachineModel.FilePath), MachineModel.GlobeInside);
        // The same sum that is positive for an outward surface turns negative when the triangles
        // are wound the other way.
        Assert.True(SignedVolume(wall) < 0);
    }

    [Fact]
    public void Each_wrapper_half_has_a_peel_shape_and_stays_on_its_side()
    {
        // Multiplying x by side lets one check serve both halves: x = -0.02 on the left half gives
        // 0.02, as x = 0.02 does on the right.
        foreach ((string node, int side) in new[] { (EggOpeningModel.WrapLeft, -1), (EggOpeningModel.WrapRight, 1) })
        {
            Mesh half = GlbReader.ReadMesh(CommittedAssets.PathOf(EggOpeningModel.FilePath), node);
            Assert.Equal(1, half.blendShapeCount);
            // The small tolerance admits vertices that lie on the dividing plane x = 0 and are off
            // by rounding.
            Assert.All(half.vertices, p => Assert.True(p.x * side >= -1e-4f));
            // The peel lifts the top of the half away from the other half.
            float top = half.vertices.Max(p => p.y);
            // The value of top was taken from this same array, so exact equality finds a vertex.
            // Its index also picks that vertex's delta, since the blend shape's deltas run
            // parallel to the vertices.
            int i = Array.FindIndex(half.vertices, p => p.y == top);
            Assert.True(half.BlendShapes[0].DeltaPositions[i].x * side > 0.005f);
        }
    }

    [Fact]
    public void Shell_pieces_are_centred_on_their_own_middle_and_sit_round_the_egg()
    {
        IReadOnlyList<EggOpeningModel.Piece> pieces = EggOpeningModel.Pieces();
        Assert.Equal(EggOpeningModel.Layers.Length * EggOpeningModel.ShardsPerLayer + 2, pieces.Count);
        foreach (EggOpeningModel.Piece p in pieces)
        {
            // A piece's vertices are relative to its own middle, so their centroid is near zero,
            // while Centre says where the piece sits in the egg. That is why the distance check
            // below reads Centre and not the mesh.
            Assert.True(PartShapes.Centroid(p.Mesh).Length() < 1e-4f, p.Name);
            Assert.True(p.Mesh.TriangleCount > 20, p.Name);
        }

        // Shards lie at the shell, away from the centre, so a push from the centre sends each its own way.
        Assert.All(pieces.Where(p => p.Name.StartsWith("Shell", StringComparison.Ordinal)), p => Assert.True(p.Centre.Length() > EggOpeningModel.Radius * 0.6f, p.Name));
    }

    [Fact]
    public void Neighbouring_shards_share_their_cracks_point_for_point()
    {
        const int n = ChocolateShell.ShardsPerLayer;
        for (int layer = 0; layer < ChocolateShell.Layers; layer++)
        {
            for (int shard = 0; shard < n; shard++)
            {
                for (int j = 0; j <= ChocolateShell.StepsV; j++)
                {
                    // Along the crack between this shard and the next in its layer.
                    double t = j / (double)ChocolateShell.StepsV;
                    // For the last shard, shard + 1 equals n, so At has to carry on past the end
                    // of the layer. Same does not wrap u: a result brought back by a whole turn
                    // would be off by 1 and fail.
                    Same(ChocolateShell.At(layer, shard, 1, t), ChocolateShell.At(layer, shard + 1, 0, t), $"layer {layer}, shards {shard}/{shard + 1}");
                }

                if (layer + 1 < ChocolateShell.Layers)
                {
                    // Along the crack to the layer below, whose cuts are turned by whole grid steps: every grid point of
                    // this shard's lower edge is a grid point of the lower layer's upper edge.
                    for (int i = 0; i <= ChocolateShell.StepsU; i++)
                    {
                        (double u, double v) = ChocolateShell.At(layer, shard, i / (double)ChocolateShell.StepsU, 1);
                        // Removing the lower layer's offset and scaling by n measures u in shards
                        // of that layer: 2.25 means shard 2, a quarter of the way across.
                        double cells = (u - ChocolateShell.LayerOffset(layer + 1)) * n;
                        // The 1e-9 stops a whole number that rounding left just short, such as
                        // 2.9999999999, from landing in the shard before. The index is not wrapped
                        // into 0 to n - 1 before it goes to At.
                        int below = (int)Math.Floor(cells + 1e-9);
                        double s = cells - below;
                        // A layer offset that is not a multiple of 1 / (n * StepsU) fails here,
                        // because the points of the two layers would no longer meet along the
                        // crack.
                        Assert.True(Math.Abs(s * ChocolateShell.StepsU - Math.Round(s * ChocolateShell.StepsU)) < 1e-6, $"layer {layer}, shard {shard}: off the grid below");
                        Same((u, v), ChocolateShell.At(layer + 1, below, s, 0), $"layers {layer}/{layer + 1}");
                    }
                }
            }
        }
    }

    [Fact]
    public void The_crack_map_draws_its_cracks_where_the_shell_breaks_and_none_inside_the_shards()
    {
        Texture map = ImageDecoder.DecodeTexture(File.ReadAllBytes(CommittedAssets.PathOf(MachineMaker.CrackMapPath)), "cracks");
        // R is the distance to the nearest crack in texels over 8; rows run from the bottom up, v from the top down.
        float Distance(double u, double v)
        {
            // Shards may run past the ends of the u range, so u is wrapped first: 1.25 becomes
            // 0.25 and -0.1 becomes 0.9. The clamp below handles v = 0, where (1 - v) * height is
            // one past the last row.
            double wrapped = u - Math.Floor(u);
            int x = Math.Clamp((int)(wrapped * map.width), 0, map.width - 1), y = Math.Clamp((int)((1 - v) * map.height), 0, map.height - 1);
            // A red value of 0.25 therefore means 2 texels from a crack, and 8 is the largest
            // distance the map can report.
            return map.GetPixel(x, y).r * 8f;
        }

        for (int layer = 0; layer < ChocolateShell.Layers; layer++)
        {
            for (int shard = 0; shard < ChocolateShell.ShardsPerLayer; shard++)
            {
                // Two points lie on the side edge s = 0 and two on the lower edge t = 1. The
                // opposite edges are covered as edges of the neighbouring shards, and the last
                // layer skips t = 1 because no layer lies below it.
                foreach ((double s, double t) in new[] { (0.0, 0.3), (0.0, 0.7), (0.3, 1.0), (0.7, 1.0) })
                {
                    if (t < 1 || layer < ChocolateShell.Layers - 1)
                    {
                        (double u, double v) = ChocolateShell.At(layer, shard, s, t);
                        Assert.True(Distance(u, v) < 2.5f, $"no crack on the edge of shard {layer}/{shard} at ({s}, {t})");
                    }
                }

                (double mu, double mv) = ChocolateShell.At(layer, shard, 0.5, 0.5);
                // Together with the 2.5 limit on the edges, this rules out a map that is uniform:
                // one value cannot be both under 2.5 and over 4.
                Assert.True(Distance(mu, mv) > 4f, $"a crack across the middle of shard {layer}/{shard}");
            }
        }
    }

    private static void Same((double U, double V) a, (double U, double V) b, string where) =>
        Assert.True(Math.Abs(a.U - b.U) < 1e-9 && Math.Abs(a.V - b.V) < 1e-9, $"{where}: ({a.U}, {a.V}) and ({b.U}, {b.V})");

    [Theory]
    [InlineData(0, "#F25C78")]
    [InlineData(1, "#4FA3E0")]
    [InlineData(2, "#8CD867")]
    [InlineData(3, "#9B7BE0")]
    public void Skins_are_their_colour_with_white_trims(int index, string hex)
    {
        Texture skin = ImageDecoder.DecodeTexture(File.ReadAllBytes(CommittedAssets.PathOf(MachineMaker.SkinPath(index))), "skin");
        Color want = Color.FromHex(hex);
        // Rows run from the bottom up, so this point is a fifth of the way up the skin. The 0.12
        // below is shared by the three channels, 0.04 each on average.
        Color middle = skin.GetPixel(skin.width / 2, skin.height / 5);
        Assert.True(MathF.Abs(middle.r - want.r) + MathF.Abs(middle.g - want.g) + MathF.Abs(middle.b - want.b) < 0.12f);
        // Column 1 lies at the left border, where the white trim has to be.
        Color edge = skin.GetPixel(1, skin.height / 2);
        Assert.True(edge.r > 0.97f && edge.g > 0.97f && edge.b > 0.97f);
    }

    [Fact]
    public void Foils_are_foil_on_top_and_white_below()
    {
        for (int i = 0; i < MachinePalette.Foils.Length; i++)
        {
            Texture foil = ImageDecoder.DecodeTexture(File.ReadAllBytes(CommittedAssets.PathOf(MachineMaker.FoilPath(i))), "foil");
            // An eighth of the way up falls in the white part, and the second sample, two thirds
            // up, falls in the foil.
            Color bottom = foil.GetPixel(foil.width / 2, foil.height / 8);
            Assert.True(bottom.r > 0.8f && bottom.g > 0.8f && bottom.b > 0.8f);
            Color top = foil.GetPixel(foil.width / 2, foil.height * 2 / 3); // rows run from the bottom up
            System.Numerics.Vector4 want = MachinePalette.Foils[i];
            Assert.True(MathF.Abs(top.r - want.X) + MathF.Abs(top.g - want.Y) + MathF.Abs(top.b - want.Z) < 0.45f, "foil " + i);
        }
    }

    /// <summary>
    /// Adds the signed volumes of the tetrahedra that join each triangle to the origin. The
    /// triangle (1,0,0), (0,1,0), (0,0,1) gives 1/6, and with two corners swapped -1/6, so the sign
    /// tells the winding. For a closed mesh the position of the origin does not matter, because the
    /// parts outside the mesh cancel.
    /// </summary>
    private static float SignedVolume(Mesh mesh)
    {
        float v = 0;
        int[] t = mesh.triangles;
        Vec3[] p = mesh.vertices;
        for (int i = 0; i < t.Length; i += 3)
        {
            v += Vec3.Dot(p[t[i]], Vec3.Cross(p[t[i + 1]], p[t[i + 2]])) / 6f;
        }

        return v;
    }
}
