/*
 * Loads each committed pop-it model and checks its node tree, bubble placement, popped shape,
 * colours, size, winding and closedness; one test reads only the catalogue's colours. Theories
 * take toy indexes from CommittedAssets, and Load reads the model afresh for each test. Bubbles
 * returns one side's nodes in child order, which matters because the sides are paired by position.
 * Vertices stay in node space where a single dome is judged, and go through the world matrix where
 * the whole board is.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using Squishbox.Forge.Models;
using Squishbox.Forge.Tests.Support;
using Squishbox.Forge.Toys;

namespace Squishbox.Forge.Tests.Toys;

/// <summary>The committed pop-it boards: the node layout the board and play code find bubbles by, and the popped blend shape.</summary>
public class PopItModelTests
{
    public static TheoryData<int> PopIts => CommittedAssets.PopItIndexes();

    private static ModelRoot Load(int index) => ModelRoot.Load(CommittedAssets.PathOf(CommittedAssets.Toy(index).ModelPath));

    /// <summary>
    /// Takes side 0 or 1 as an index into SideNames. Single throws if the side's node is missing or
    /// its name is repeated.
    /// </summary>
    private static Node[] Bubbles(ModelRoot model, int side) =>
        model.LogicalNodes.Single(n => n.Name == PopItToy.SideNames[side]).VisualChildren.ToArray();

    [Theory]
    [MemberData(nameof(PopIts))]
    public void Board_holds_frame_and_two_sides_of_equally_many_bubbles(int index)
    {
        ModelRoot model = Load(index);
        Node board = Assert.Single(model.DefaultScene.VisualChildren);
        Assert.Equal(PopItToy.RootName, board.Name);
        Assert.Equal([PopItToy.FrameName, "Side1", "Side2"], board.VisualChildren.Select(n => n.Name));
        // The order checked just above makes the first child the frame.
        Assert.NotNull(board.VisualChildren.First().Mesh);
        Node[] first = Bubbles(model, 0), second = Bubbles(model, 1);
        Assert.InRange(first.Length, 12, 24);
        Assert.Equal(first.Length, second.Length);
        Assert.Equal(Enumerable.Range(0, first.Length).Select(i => $"Bubble1_{i:00}"), first.Select(n => n.Name));
        Assert.Equal(Enumerable.Range(0, first.Length).Select(i => $"Bubble2_{i:00}"), second.Select(n => n.Name));
        // No two bubbles may share a mesh, even across sides: 12 per side need 24 different
        // meshes.
        Assert.Equal(first.Length * 2, first.Concat(second).Select(n => n.Mesh.LogicalIndex).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(PopIts))]
    public void Side_two_mirrors_side_one_on_the_back(int index)
    {
        ModelRoot model = Load(index);
        Node[] first = Bubbles(model, 0), second = Bubbles(model, 1);
        for (int i = 0; i < first.Length; i++)
        {
            Vector3 a = first[i].LocalTransform.Translation, b = second[i].LocalTransform.Translation;
            Assert.Equal(-PopItToy.HalfThickness, a.Z, 5);
            // Exact equality, with only z changing sign: a bubble at (0.2, 0.1, -h) is matched by
            // one at (0.2, 0.1, h) under the same number.
            Assert.Equal(new Vector3(a.X, a.Y, -a.Z), b);
            Assert.Equal(Quaternion.Identity, first[i].LocalTransform.Rotation);
            // Dome vertices are relative to the bubble's node, so z here is height from the base
            // and leaves out the board's thickness.
            Assert.True(Dome(first[i]).Min(p => p.Z) < -0.03f, "front bubbles rise towards −z");
            Assert.True(Dome(second[i]).Max(p => p.Z) > 0.03f, "back bubbles rise towards +z");
        }
    }

    private static Vector3[] Dome(Node bubble) => [.. bubble.Mesh.Primitives.Single().GetVertexAccessor("POSITION").AsVector3Array()];

    [Theory]
    [MemberData(nameof(PopIts))]
    public void Popped_shape_mirrors_each_dome_below_its_base(int index)
    {
        ModelRoot model = Load(index);
        foreach (Node bubble in Bubbles(model, 0).Concat(Bubbles(model, 1)))
        {
            MeshPrimitive p = bubble.Mesh.Primitives.Single();
            Assert.Equal(1, p.MorphTargetsCount);
            // The null-conditional chain turns missing extras into null, which fails the
            // comparison instead of throwing.
            Assert.Equal("popped", bubble.Mesh.Extras?["targetNames"]?[0]?.GetValue<string>());
            Vector3[] rest = [.. p.GetVertexAccessor("POSITION").AsVector3Array()];
            Vector3[] delta = [.. p.GetMorphTargetAccessors(0)["POSITION"].AsVector3Array()];
            // Uses the absolute value because front domes rise towards negative z and back domes
            // towards positive z.
            float height = rest.Max(v => MathF.Abs(v.Z));
            float crease = BubbleMesh.CreaseShare * height + 1e-5f;
            for (int i = 0; i < rest.Length; i++)
            {
                // A glTF morph target stores offsets from the rest position, so the sum is the
                // vertex at full weight.
                Vector3 popped = rest[i] + delta[i];
                Assert.Equal(0, delta[i].X);
                Assert.Equal(0, delta[i].Y);
                // Height above the base, measured along the way the dome rises.
                float up = MathF.Sign(rest.Sum(v => v.Z));
                // A perfect mirror sums to 0: on a front dome, rest z -0.1 and popped z 0.1 give
                // -0.1 + 0.1. A vertex may end higher than its mirror image by the crease
                // allowance, but lower only by rounding.
                Assert.InRange(popped.Z * up + rest[i].Z * up, -1e-5f, crease);
                // Exact float comparison works because height was taken from these same values.
                // The topmost vertices get no crease allowance.
                if (MathF.Abs(rest[i].Z) == height)
                {
                    Assert.Equal(-rest[i].Z, popped.Z, 5);
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(PopIts))]
    public void Bubbles_take_the_board_colours_by_row_and_the_frame_is_darker(int index)
    {
        ModelRoot model = Load(index);
        // glTF base colour factors are linear, so the bands are converted before comparing.
        Vector4[] rainbow = ((PopItToy)CommittedAssets.Toy(index)).Bands.Select(Srgb.ToLinear).ToArray();
        Node[] bubbles = Bubbles(model, 0);
        var colourOfRow = new Dictionary<float, Vector4>();
        foreach (Node b in bubbles)
        {
            Vector4 c = b.Mesh.Primitives[0].Material.FindChannel("BaseColor")!.Value.Color;
            Assert.Contains(c, rainbow);
            float row = b.LocalTransform.Translation.Y;
            // The first bubble of a row falls back to its own colour and passes; later ones must
            // match it. Rows are keyed by the exact float Y.
            Assert.Equal(colourOfRow.GetValueOrDefault(row, c), c);
            colourOfRow[row] = c;
        }

        // A board with four rows needs four different colours, one with seven needs at least five.
        Assert.True(colourOfRow.Values.Distinct().Count() >= Math.Min(5, colourOfRow.Count), "rows should run through the board's colours");
        Mesh frame = model.LogicalNodes.Single(n => n.Name == PopItToy.FrameName).Mesh;
        foreach (MeshPrimitive part in frame.Primitives)
        {
            Vector4 c = part.Material.FindChannel("BaseColor")!.Value.Color;
            float brightness = c.X + c.Y + c.Z;
            // One matching band is enough: a band whose channels sum to 1.5 accepts a frame part
            // between 0.45 and 1.35.
            Assert.Contains(rainbow, r => brightness < 0.9f * (r.X + r.Y + r.Z) && brightness > 0.3f * (r.X + r.Y + r.Z));
        }
    }

    [Fact]
    public void The_first_boards_are_rainbows_and_every_later_board_has_colours_of_its_own()
    {
        PopItToy[] boards = [.. ToyCatalog.All.OfType<PopItToy>()];
        Assert.All(boards.Where(b => b.Index < 8), b => Assert.Equal(Palette.Rainbow, b.Bands));
        PopItToy[] later = [.. boards.Where(b => b.Index >= 8)];
        // Another pop-it at index 8 or above changes this count, so the number must be updated
        // with the catalogue.
        Assert.Equal(4, later.Length);
        var owner = new Dictionary<Vector4, string>();
        foreach (Vector4 c in Palette.Rainbow)
        {
            owner[c] = "the rainbow";
        }

        foreach (PopItToy b in later)
        {
            foreach (Vector4 c in b.Bands)
            {
                // TryAdd also fails when a board repeats one of its own colours. Colours compare
                // exactly, so close shades count as different.
                Assert.True(owner.TryAdd(c, b.Name), $"{b.Name} shares a colour with {owner.GetValueOrDefault(c)}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(PopIts))]
    public void Board_is_about_two_across_a_third_thick_and_fits_the_unit_sphere(int index)
    {
        ModelRoot model = Load(index);
        var world = model.LogicalNodes.Where(n => n.Mesh != null)
            .SelectMany(n => n.Mesh.Primitives.SelectMany(p => p.GetVertexAccessor("POSITION").AsVector3Array().Select(v => Vector3.Transform(v, n.WorldMatrix))))
            .ToList();
        // Measures from the origin, so a board that is small enough but off centre can still fail.
        Assert.True(world.Max(p => p.Length()) <= 1.0f);
        float across = MathF.Max(world.Max(p => p.X) - world.Min(p => p.X), world.Max(p => p.Y) - world.Min(p => p.Y));
        Assert.InRange(across, 1.5f, 2.0f);
        Mesh frame = model.LogicalNodes.Single(n => n.Name == PopItToy.FrameName).Mesh;
        var framePoints = frame.Primitives.SelectMany(p => p.GetVertexAccessor("POSITION").AsVector3Array()).ToList();
        // Only the frame is measured, so the domes do not add to the thickness.
        Assert.InRange(framePoints.Max(p => p.Z) - framePoints.Min(p => p.Z), 0.3f, 0.4f);
    }

    [Theory]
    [MemberData(nameof(PopIts))]
    public void Frame_faces_wind_with_their_normals(int index)
    {
        ModelRoot model = Load(index);
        Mesh frame = model.LogicalNodes.Single(n => n.Name == PopItToy.FrameName).Mesh;
        // Positions and normals of a part share one local space, so winding can be checked without
        // the world matrix.
        foreach (MeshPrimitive part in frame.Primitives.Concat(Bubbles(model, 0).Concat(Bubbles(model, 1)).Select(b => b.Mesh.Primitives[0])))
        {
            Vector3[] positions = [.. part.GetVertexAccessor("POSITION").AsVector3Array()];
            Vector3[] normals = [.. part.GetVertexAccessor("NORMAL").AsVector3Array()];
            int[] triangles = part.GetTriangleIndices().SelectMany(t => new[] { t.A, t.B, t.C }).ToArray();
            Assert.Equal(0, MeshChecks.TrianglesFacingAgainstNormals(positions, normals, triangles));
        }
    }

    [Theory]
    [MemberData(nameof(PopIts))]
    public void Frame_and_bubbles_close_the_surface_on_both_sides(int index)
    {
        // Each bubble's base ring must land exactly on a hole edge of the frame, or the board shows cracks.
        ModelRoot model = Load(index);
        // All parts are merged into one mesh, because an edge between frame and bubble has its two
        // triangles in different primitives. An edge used once is a gap.
        var positions = new List<Vector3>();
        var triangles = new List<int>();
        foreach (Node n in model.LogicalNodes.Where(n => n.Mesh != null))
        {
            foreach (MeshPrimitive p in n.Mesh.Primitives)
            {
                // Each primitive counts its vertices from 0, so the offset must be read before its
                // positions are added: with 100 already held, index 2 becomes 102.
                int start = positions.Count;
                positions.AddRange(p.GetVertexAccessor("POSITION").AsVector3Array().Select(v => Vector3.Transform(v, n.WorldMatrix)));
                triangles.AddRange(p.GetTriangleIndices().SelectMany(t => new[] { start + t.A, start + t.B, start + t.C }));
            }
        }

        // Shared positions must agree exactly: the frame's bands, faces and rim and the bubbles' base rings.
        Assert.All(MeshChecks.WeldedEdgeUse(positions, triangles, tolerance: 1e-9f), e => Assert.Equal(2, e.Value));
    }
}
