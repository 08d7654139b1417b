/*
 * Describes one pop-it to its base class through overrides. The silhouette is a distance function,
 * handed by Shape to Traced, that blends wings, body and head into one outline.
 */
using System.Numerics;
using Squishbox.Forge.Interface;
using Squishbox.Forge.Models;
using Squishbox.Forge.Sounds;

namespace Squishbox.Forge.Toys;

/// <summary>Toy 11: a butterfly pop-it. Two broad upper wings, two smaller lower ones and a slim body with a round head between them; violet to gold.</summary>
public sealed class ButterflyPopIt : PopItToy
{
    public override int Index => 11;

    public override string Name => "butterfly_popit";

    /// <summary>Light, high ticks.</summary>
    protected override PopVoice? Voice => new PopVoice(8.0, 2.6, 0.036, 0.013, 4400, 0.8, 0.3, 0.42, 2.7);

    protected override float BubbleRadius => 0.08f;

    /// <summary>
    /// Leaves 0.205 − 2 × 0.08 = 0.045 between neighbouring rims, so change it together with the
    /// radius.
    /// </summary>
    protected override float BubbleSpacing => 0.205f;

    protected override float Margin => 0.02f;

    public override IReadOnlyList<Vector4> Bands { get; } =
    [
        Srgb.Hex("#B58CFF"), Srgb.Hex("#DC8CF5"), Srgb.Hex("#FF8CC8"), Srgb.Hex("#FF9F9A"), Srgb.Hex("#FFB98A"), Srgb.Hex("#FFD68A"),
    ];

    protected override Outline Shape() => Traced(Distance, 300);

    private static float Distance(Vector2 p)
    {
        // Folding x lets one upper and one lower ellipse serve both sides: (−0.48, 0.26) is
        // measured as (0.48, 0.26), the upper wing's centre.
        var mirrored = new Vector2(MathF.Abs(p.X), p.Y);
        float upper = Sdf.Ellipse(mirrored, new Vector2(0.48f, 0.26f), new Vector2(0.52f, 0.44f), 0.4f);
        float lower = Sdf.Ellipse(mirrored, new Vector2(0.32f, -0.44f), new Vector2(0.35f, 0.31f), -0.6f);
        float wings = Sdf.Soft(upper, lower, 0.07f);
        // Body and head lie on x = 0, so they need no folding.
        float body = Sdf.Capsule(p, new Vector2(0, -0.72f), new Vector2(0, 0.4f), 0.15f);
        float head = Sdf.Circle(p, new Vector2(0, 0.58f), 0.18f);
        return Sdf.Soft(Sdf.Soft(wings, body, 0.08f), head, 0.06f);
    }
}
