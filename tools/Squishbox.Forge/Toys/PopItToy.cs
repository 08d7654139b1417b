using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Squishbox.Forge.Models;
using Squishbox.Forge.Sounds;

namespace Squishbox.Forge.Toys;

/// <summary>
/// A pop-it board: root "Board" with "Frame" (the outline extruded into a slab with rounded edges, cut by one hole
/// per bubble on each face, striped a shade darker than the bubbles), "Side1" (bubbles "Bubble1_NN" on the front,
/// rising towards −z) and "Side2" (bubbles "Bubble2_NN" at the same places on the back, rising towards +z). Bubbles
/// are coloured by row in the board's bands (the rainbow unless the board has its own); each is its own mesh with blend shape 0 "popped", its node translated
/// to the bubble's base centre. The game rests the board at Euler (22, 0, 0) and flips it to (−22, −180, 0).
/// </summary>
public abstract class PopItToy : Toy
{
    public const string RootName = "Board";
    public const string FrameName = "Frame";
    public static readonly string[] SideNames = ["Side1", "Side2"];

    public const int MinBubbles = 12;
    public const int MaxBubbles = 24;

    /// <summary>Half the slab's thickness: the faces lie at z = ∓HalfThickness.</summary>
    public const float HalfThickness = 0.16f;
    public const float EdgeRadius = 0.1f;

    /// <summary>Dome height per unit of bubble radius.</summary>
    public const float BubbleHeightShare = 0.72f;

    public override string Kind => "popit";

    /// <summary>The board's outer edge, within a radius of about 0.95.</summary>
    protected abstract Outline Shape();

    /// <summary>
    /// The outline of a shape drawn as a signed distance function (board units, y up, within ±1.5), traced, centred
    /// and fitted to the board's radius with <paramref name="count"/> evenly spaced points.
    /// </summary>
    protected static Outline Traced(Func<Vector2, float> distance, int count) =>
        Contour.Trace(distance, new Vector2(-1.5f), new Vector2(1.5f), 0.004, count).Centred().FittedTo(0.95f).Resampled(count);

    /// <summary>Radius of a bubble's base circle.</summary>
    protected abstract float BubbleRadius { get; }

    /// <summary>Distance between neighbouring bubble centres.</summary>
    protected abstract float BubbleSpacing { get; }

    /// <summary>Free space between a bubble and the edge of the flat face.</summary>
    protected virtual float Margin => 0.035f;

    /// <summary>True for boards symmetric top to bottom, whose bubbles should be too.</summary>
    protected virtual bool MirrorRows => false;

    /// <summary>The voice of the board's own pops; none for a board that pops with the game's shared set.</summary>
    protected virtual PopVoice? Voice => null;

    /// <summary>Four pops in the board's voice, <c>popit_SHAPE_N</c>, when it has one.</summary>
    public override IReadOnlyList<SoundRecipe> Sounds =>
        Voice is PopVoice voice
            ? [.. Enumerable.Range(0, Pops.SetSize).Select(i => new SoundRecipe(
                $"popit_{Name.Replace("_popit", "", StringComparison.Ordinal)}_{i}", SoundFamily.Pop, 1, () => Pops.Make(voice.Variant(i), 0x9090 + 0x100 * (ulong)Index + (ulong)i)))]
            : [];

    /// <summary>The board's colours (sRGB), one band of bubble rows each from the top; the frame is a shade darker.</summary>
    public virtual IReadOnlyList<Vector4> Bands => Palette.Rainbow;

    /// <summary>Band (index into <paramref name="bands"/> colours) of row <paramref name="row"/> of <paramref name="rows"/>.</summary>
    public static int BandOfRow(int row, int rows, int bands) => rows <= bands ? row : row * bands / rows;

    /// <summary>Band (index into <see cref="Bands"/>) of bubble row <paramref name="row"/> of <paramref name="layout"/>: by row unless a board colours its parts apart.</summary>
    protected virtual int BandOf(BubbleLayout layout, int row) => BandOfRow(row, layout.RowCount, Bands.Count);

    /// <summary>Where the bubbles go on this board.</summary>
    public BubbleLayout Layout() => Layout(Shape());

    // The layout inside the board's outline (traced boards take a while to trace, so a build traces once).
    private BubbleLayout Layout(Outline shape)
    {
        Outline face = shape.Offset(-EdgeRadius);
        BubbleLayout layout = BubbleLayout.Fit(face, BubbleRadius, BubbleSpacing, Margin, MaxBubbles, MirrorRows);
        if (layout.Centres.Count < MinBubbles)
        {
            throw new InvalidOperationException($"{Name}: no layout of {MinBubbles} to {MaxBubbles} bubbles fits the board");
        }

        return layout;
    }

    public override ToyModel Build()
    {
        Outline shape = Shape();
        BubbleLayout layout = Layout(shape);
        int bands = Bands.Count;
        var bubbleMaterials = new GlbMaterial[bands];
        var frameMaterials = new GlbMaterial[bands];
        for (int b = 0; b < bands; b++)
        {
            bubbleMaterials[b] = new GlbMaterial($"bubble_{b}") { BaseColor = Srgb.ToLinear(Bands[b]), Roughness = 0.35f };
            frameMaterials[b] = new GlbMaterial($"frame_{b}") { BaseColor = Srgb.ToLinear(Srgb.Shade(Bands[b], Palette.FrameShade)), Roughness = 0.4f };
        }

        var board = new GlbNode(RootName);
        board.Add(FrameName).Mesh = FrameMesh(shape, layout, frameMaterials);

        var manifest = ManifestBase();
        manifest["rootNode"] = RootName;
        manifest["frameNode"] = FrameName;
        var sides = new JsonArray();
        for (int s = 0; s < 2; s++)
        {
            int side = s == 0 ? -1 : 1;
            GlbNode sideNode = board.Add(SideNames[s]);
            (MeshBuilder geometry, GlbMorphTarget popped) = BubbleMesh.Build(BubbleRadius, BubbleRadius * BubbleHeightShare, side);
            var names = new JsonArray();
            for (int i = 0; i < layout.Centres.Count; i++)
            {
                string name = string.Create(CultureInfo.InvariantCulture, $"Bubble{s + 1}_{i:00}");
                var mesh = new GlbMesh(name);
                var primitive = new GlbPrimitive(geometry, bubbleMaterials[BandOf(layout, layout.Rows[i])]);
                primitive.MorphTargets.Add(popped);
                mesh.Primitives.Add(primitive);
                Vector2 c = layout.Centres[i];
                sideNode.Add(name).Mesh = mesh;
                sideNode.Children[^1].Translation = new Vector3(c.X, c.Y, side * HalfThickness);
                names.Add(name);
            }

            sides.Add(new JsonObject { ["node"] = SideNames[s], ["bubbles"] = names });
        }

        manifest["sides"] = sides;
        manifest["bubblesPerSide"] = layout.Centres.Count;
        var document = new GlbDocument();
        document.Roots.Add(board);
        return new ToyModel(document, manifest);
    }

    private GlbMesh FrameMesh(Outline shape, BubbleLayout layout, GlbMaterial[] materials)
    {
        var holes = layout.Centres
            .Select(c => new Outline(Enumerable.Range(0, BubbleMesh.Segments).Select(i => c + Dome.BasePoint(BubbleRadius, BubbleMesh.Segments, i))))
            .ToList();
        MeshBuilder slab = OutlineExtrusion.Build(shape, HalfThickness, EdgeRadius, 7, holes);

        // Stripes follow the bubble rows: a cut halfway between rows of different bands.
        var cuts = new List<float>();
        var partBand = new List<int>();
        for (int r = layout.RowCount - 1; r >= 0; r--)
        {
            int band = BandOf(layout, r);
            if (partBand.Count > 0 && partBand[^1] == band)
            {
                continue;
            }

            if (partBand.Count > 0)
            {
                cuts.Add(ClearHeight(slab, (layout.RowY(r) + layout.RowY(r + 1)) / 2));
            }

            partBand.Add(band);
        }

        List<MeshBuilder> parts = MeshSlicer.SplitByHeight(slab, cuts);
        var mesh = new GlbMesh(FrameName);
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i].TriangleCount > 0)
            {
                mesh.Primitives.Add(new GlbPrimitive(parts[i], materials[partBand[i]]));
            }
        }

        return mesh;
    }

    // A height near the one wanted that passes no vertex closely, so a cut makes no sliver triangles.
    private static float ClearHeight(MeshBuilder mesh, float wanted)
    {
        const float clearance = 1e-4f, step = 1e-3f;
        for (int k = 0; ; k++)
        {
            float y = wanted + step * ((k + 1) / 2) * (k % 2 == 0 ? -1 : 1);
            if (mesh.Positions.All(p => MathF.Abs(p.Y - y) >= clearance))
            {
                return y;
            }
        }
    }
}
