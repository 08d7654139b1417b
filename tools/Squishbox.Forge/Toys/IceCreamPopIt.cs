using System.Numerics;
using Squishbox.Forge.Interface;
using Squishbox.Forge.Models;
using Squishbox.Forge.Sounds;

namespace Squishbox.Forge.Toys;

/// <summary>
/// Toy 13: an ice-cream pop-it. A round scoop with a drippy edge and a cherry on top, on a waffle cone; the scoop's
/// rows strawberry, vanilla and mint, the cone's rows waffle.
/// </summary>
public sealed class IceCreamPopIt : PopItToy
{
    // Where the scoop meets the cone, in the board's final units (the outline is fitted after it is drawn).
    private const float ConeTop = -0.2f;

    public override int Index => 13;

    public override string Name => "icecream_popit";

    /// <summary>Soft, round pops: nearly pure tones with a gentle click.</summary>
    protected override PopVoice? Voice => new PopVoice(6.5, 3.6, 0.075, 0.019, 3000, 0.8, 0.2, 0.05, 1.5);

    protected override float BubbleRadius => 0.085f;

    protected override float BubbleSpacing => 0.215f;

    protected override float Margin => 0.025f;

    /// <summary>Strawberry, vanilla and mint for the scoop; the cone's two waffle shades.</summary>
    public override IReadOnlyList<Vector4> Bands { get; } =
    [
        Srgb.Hex("#FFA3BE"), Srgb.Hex("#FFE7B0"), Srgb.Hex("#A8EBCF"), Srgb.Hex("#F2C38B"), Srgb.Hex("#E8AE72"),
    ];

    protected override Outline Shape() => Traced(Distance, 280);

    /// <summary>Scoop rows run through strawberry, vanilla and mint from the top; cone rows alternate the waffle shades.</summary>
    protected override int BandOf(BubbleLayout layout, int row)
    {
        ArgumentNullException.ThrowIfNull(layout);
        int scoopRows = Enumerable.Range(0, layout.RowCount).Count(r => layout.RowY(r) > ConeTop);
        if (row >= scoopRows)
        {
            return 3 + (row - scoopRows) % 2;
        }

        return row * 3 / Math.Max(1, scoopRows);
    }

    private static float Distance(Vector2 p)
    {
        float scoop = Sdf.Circle(p, new Vector2(0, 0.3f), 0.68f);
        float drips = float.MaxValue;
        foreach ((float x, float y, float r) in new[] { (-0.54f, -0.12f, 0.17f), (-0.22f, -0.26f, 0.18f), (0.14f, -0.22f, 0.18f), (0.5f, -0.14f, 0.17f) })
        {
            drips = MathF.Min(drips, Sdf.Circle(p, new Vector2(x, y), r));
        }

        float top = Sdf.Soft(scoop, drips, 0.1f);
        float cherry = Sdf.Circle(p, new Vector2(0.12f, 1.04f), 0.24f);
        // The cone: where two large circles overlap, so its sides bow out a little, its tip rounded by a soft
        // intersection; its top lies inside the scoop.
        float left = Sdf.Circle(p, new Vector2(2f, 0.66f), 2.6f), right = Sdf.Circle(p, new Vector2(-2f, 0.66f), 2.6f);
        float cone = MathF.Max(-Sdf.Soft(-left, -right, 0.3f), p.Y + 0.05f);
        return Sdf.Soft(Sdf.Soft(top, cherry, 0.05f), cone, 0.03f);
    }
}
