using System.Numerics;
using Squishbox.Forge.Models;
using Squishbox.Forge.Sounds;

namespace Squishbox.Forge.Toys;

/// <summary>
/// Toy 14: a little cloud. A wide, flat-bottomed puff with round lobes along its top and sides; pale periwinkle,
/// shading deeper underneath, with a sleepy face of closed eyes in paint.
/// </summary>
public sealed class CloudToy : SquishyToy
{
    private static readonly (Vector3 Centre, float Sigma, float Height)[] Lobes =
    [
        (Vector3.Normalize(new Vector3(-0.58f, 0.78f, -0.1f)), 0.3f, 0.3f),
        (Vector3.Normalize(new Vector3(0.04f, 1f, -0.12f)), 0.3f, 0.44f),
        (Vector3.Normalize(new Vector3(0.64f, 0.72f, -0.06f)), 0.28f, 0.28f),
        (Vector3.Normalize(new Vector3(-0.2f, 0.78f, 0.6f)), 0.3f, 0.26f),
        (Vector3.Normalize(new Vector3(0.3f, 0.72f, 0.62f)), 0.28f, 0.2f),
        (Vector3.Normalize(new Vector3(-1f, 0.16f, 0)), 0.26f, 0.16f),
        (Vector3.Normalize(new Vector3(1f, 0.1f, 0)), 0.26f, 0.18f),
    ];

    public override int Index => 14;

    public override string Name => "cloud";

    /// <summary>Airy, breathy puffs, the squelch faint.</summary>
    protected override SqueezeVoice? Voice => new SqueezeVoice(1.0, 0.38, 0.52, 460, 1150, 0.45);

    protected override Vector4 BodyColour => Palette.Cloud;

    protected override Vector3 Shape(Vector3 d)
    {
        // Flatter underneath than on top, so it sits on its base.
        float height = d.Y > 0 ? 0.46f * d.Y : -0.42f * MathF.Pow(-d.Y, 0.75f);
        Vector3 puff = new(d.X * 1.02f, height, d.Z * 0.72f);
        float push = 0;
        foreach ((Vector3 centre, float sigma, float h) in Lobes)
        {
            push += h * Plateau(d, centre, sigma);
        }

        return puff + d * push;
    }

    protected override void Paint(TexturePainter painter, SquishyBody body)
    {
        Vector4 under = Srgb.Hex("#BAC6F2");
        float bottom = body.Point(-Vector3.UnitY).Y;
        painter.Fill(p => Vector4.Lerp(Palette.Cloud, under, SmoothStep(-0.3f, 0.9f, p.Y / bottom)));

        FacePainter.Paint(painter, body, new FaceStyle
        {
            Centre = new Vector2(0, -0.02f),
            EyeSpacing = 0.22f,
            EyeRadius = 0.07f,
            MouthDrop = 0.11f,
            MouthWidth = 0.055f,
            ClosedEyes = true,
            BlushColour = Srgb.Hex("#FFB1C8"),
        });
    }
}
