using System.Numerics;
using Squishbox.Forge.Interface;
using Squishbox.Forge.Models;
using Squishbox.Forge.Sounds;

namespace Squishbox.Forge.Toys;

/// <summary>
/// Toy 15: a dinosaur pop-it seen from the side, facing right. A round body with a row of back plates, a neck up to
/// a friendly head, a tail sweeping left and two stout legs; amber plates over green to teal.
/// </summary>
public sealed class DinosaurPopIt : PopItToy
{
    public override int Index => 15;

    public override string Name => "dinosaur_popit";

    /// <summary>Deep, chunky pops: a short, quick fall and a hard click.</summary>
    protected override PopVoice? Voice => new PopVoice(-2.0, 2.2, 0.03, 0.014, 2400, 1.2, 0.7, 0.3, 2.3);

    protected override float BubbleRadius => 0.078f;

    protected override float BubbleSpacing => 0.195f;

    protected override float Margin => 0.02f;

    public override IReadOnlyList<Vector4> Bands { get; } =
    [
        Srgb.Hex("#FFC46B"), Srgb.Hex("#B8E07A"), Srgb.Hex("#8ED88A"), Srgb.Hex("#6CCBA0"), Srgb.Hex("#5CBFB4"), Srgb.Hex("#5AAFC8"),
    ];

    protected override Outline Shape() => Traced(Distance, 320);

    private static float Distance(Vector2 p)
    {
        float body = Sdf.Ellipse(p, new Vector2(-0.04f, -0.06f), new Vector2(0.8f, 0.62f));
        float neck = Sdf.Capsule(p, new Vector2(0.4f, 0.14f), new Vector2(0.6f, 0.44f), 0.27f);
        float head = Sdf.Ellipse(p, new Vector2(0.7f, 0.52f), new Vector2(0.32f, 0.26f));
        float tail = Sdf.Soft(
            Sdf.Capsule(p, new Vector2(-0.62f, -0.12f), new Vector2(-0.9f, -0.02f), 0.22f),
            Sdf.Capsule(p, new Vector2(-0.9f, -0.02f), new Vector2(-1.0f, 0.12f), 0.16f), 0.06f);
        float legs = Sdf.Soft(
            Sdf.Capsule(p, new Vector2(-0.38f, -0.5f), new Vector2(-0.39f, -0.78f), 0.2f),
            Sdf.Capsule(p, new Vector2(0.28f, -0.5f), new Vector2(0.29f, -0.78f), 0.2f), 0.04f);
        float plates = float.MaxValue;
        foreach ((float x, float y) in new[] { (-0.48f, 0.44f), (-0.16f, 0.56f), (0.16f, 0.54f) })
        {
            plates = Sdf.Soft(plates, Sdf.Circle(p, new Vector2(x, y), 0.2f), 0.04f);
        }

        float d = Sdf.Soft(body, neck, 0.14f);
        d = Sdf.Soft(d, head, 0.1f);
        d = Sdf.Soft(d, tail, 0.12f);
        d = Sdf.Soft(d, legs, 0.1f);
        return Sdf.Soft(d, plates, 0.1f);
    }
}
