using System.Numerics;
using Squishbox.Forge.Models;
using Squishbox.Forge.Sounds;

namespace Squishbox.Forge.Toys;

/// <summary>
/// Toy 8: a rose mochi bunny. A round, slightly squat body, two short upright ears leaning apart (flat lobes, wide
/// seen from the front and thin from the side) and a cotton tail; a cream muzzle, rosy inner ears and a face in
/// paint.
/// </summary>
public sealed class BunnyToy : SquishyToy
{
    private static readonly Vector3 Tail = Vector3.Normalize(new Vector3(0, -0.35f, 1));

    public override int Index => 8;

    public override string Name => "bunny";

    /// <summary>Small, soft squeaks: higher, shorter and less wet than the shared set.</summary>
    protected override SqueezeVoice? Voice => new SqueezeVoice(0, 0.27, 0.38, 450, 1080, 0.7);

    protected override Vector4 BodyColour => Palette.Rose;

    /// <summary>Where ear <paramref name="side"/> (−1 left, +1 right) stands out of the head.</summary>
    private static Vector3 EarCentre(float side) => Vector3.Normalize(new Vector3(side * 0.36f, 0.93f, 0.02f));

    protected override Vector3 Shape(Vector3 d)
    {
        Vector3 ball = new(d.X * 1.04f, d.Y * 0.78f, d.Z * 0.9f);
        float push = 0.33f * Ear(d, -1) + 0.33f * Ear(d, 1) + 0.1f * Bump(d, Tail, 0.2f);
        return ball + d * push;
    }

    /// <summary>
    /// How far <paramref name="d"/> lies from ear <paramref name="side"/>'s centre, in units of the ear's half
    /// length (along its lean, in the picture plane) and half thickness (front to back).
    /// </summary>
    private static Vector2 EarCoordinates(Vector3 d, float side)
    {
        Vector3 c = EarCentre(side);
        Vector3 across = Vector3.Normalize(Vector3.UnitZ - c * c.Z);
        Vector3 along = Vector3.Cross(c, across);
        Vector3 v = d - c * Vector3.Dot(d, c);
        return new Vector2(Vector3.Dot(v, along) / 0.2f, Vector3.Dot(v, across) / 0.11f);
    }

    // A flat lobe: flat-topped with steep sides (a fourth-power falloff), on the upper half of the head only.
    private static float Ear(Vector3 d, float side)
    {
        if (Vector3.Dot(d, EarCentre(side)) <= 0)
        {
            return 0;
        }

        float r = EarCoordinates(d, side).LengthSquared();
        return MathF.Exp(-r * r);
    }

    protected override void Paint(TexturePainter painter, SquishyBody body)
    {
        Vector4 cream = Srgb.Hex("#FFF1F4");
        Vector4 innerEar = Srgb.Hex("#FF92B2");

        // Inner ears: a deeper rose oval down the front of each ear, fading out before the tip and the root.
        painter.Fill(p =>
        {
            Vector3 d = Vector3.Normalize(p);
            float side = d.X < 0 ? -1 : 1;
            Vector2 e = EarCoordinates(d, side);
            float front = SmoothStep(0.08f, -0.14f, d.Z);
            float inner = SmoothStep(0.62f, 0.4f, MathF.Abs(e.X) * 0.75f + 0.25f) * SmoothStep(1.1f, 0.5f, MathF.Abs(e.Y)) * front * Ear(d, side);
            return Vector4.Lerp(Palette.Rose, innerEar, Math.Clamp(inner * 1.6f, 0, 1));
        });

        // A cream muzzle and belly, soft-edged, and the cotton tail.
        painter.Ellipse(body.Frame(body.FrontDirection(0, -0.2f)), 0.19f, 0.12f, cream with { W = 0.95f }, softness: 0.05f);
        painter.Ellipse(body.Frame(body.FrontDirection(0, -0.6f)), 0.36f, 0.18f, cream with { W = 0.8f }, softness: 0.1f);
        painter.Ellipse(body.Frame(Tail), 0.16f, 0.15f, Srgb.Hex("#FFFFFF"), softness: 0.05f);

        FacePainter.Paint(painter, body, new FaceStyle
        {
            Centre = new Vector2(0, -0.02f),
            EyeSpacing = 0.22f,
            EyeRadius = 0.074f,
            MouthDrop = 0.13f,
            MouthWidth = 0.058f,
            CatMouth = true,
            BlushColour = Srgb.Hex("#FF8FAE"),
        });
    }
}
