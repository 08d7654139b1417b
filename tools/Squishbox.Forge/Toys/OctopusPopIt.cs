using System.Numerics;
using Squishbox.Forge.Interface;
using Squishbox.Forge.Models;
using Squishbox.Forge.Sounds;

namespace Squishbox.Forge.Toys;

/// <summary>Toy 9: an octopus pop-it. A round head over a short skirt and four plump tentacles, the outer two curling in beneath it; coral to aqua.</summary>
public sealed class OctopusPopIt : PopItToy
{
    public override int Index => 9;

    public override string Name => "octopus_popit";

    /// <summary>Low, wet bloops: a deep, slow fall.</summary>
    protected override PopVoice? Voice => new PopVoice(1.0, 5.5, 0.06, 0.018, 3800, 1.2, 0.7, 0.15, 1.6);

    protected override float BubbleRadius => 0.08f;

    protected override float BubbleSpacing => 0.2f;

    protected override float Margin => 0.025f;

    public override IReadOnlyList<Vector4> Bands { get; } =
    [
        Srgb.Hex("#FF8FA3"), Srgb.Hex("#FF9EC4"), Srgb.Hex("#F0A6E8"), Srgb.Hex("#C9A8FF"), Srgb.Hex("#A0B8FF"), Srgb.Hex("#8CD3F0"),
    ];

    protected override Outline Shape() => Traced(Distance, 280);

    // Distances in board units, negative inside.
    private static float Distance(Vector2 p)
    {
        float head = Sdf.Circle(p, new Vector2(0, 0.18f), 0.72f);
        float skirt = Sdf.RoundedBox(p, new Vector2(0, -0.18f), new Vector2(0.66f, 0.28f), 0.26f);
        float body = Sdf.Soft(head, skirt, 0.14f);
        float arms = float.MaxValue;
        foreach ((float x, float curl) in new[] { (-0.55f, 0.06f), (-0.185f, -0.02f), (0.185f, 0.02f), (0.55f, -0.06f) })
        {
            var top = new Vector2(x, -0.3f);
            var knee = new Vector2(x - curl * 0.5f, -0.62f);
            var tip = new Vector2(x + curl, -0.82f);
            float arm = Sdf.Soft(Sdf.Capsule(p, top, knee, 0.14f), Sdf.Capsule(p, knee, tip, 0.13f), 0.05f);
            arms = MathF.Min(arms, arm);
        }

        // A wide fillet where the arms leave the skirt keeps the notches between them round.
        return Sdf.Soft(body, arms, 0.1f);
    }
}
