using System.Numerics;
using Squishbox.Forge.Models;
using Squishbox.Forge.Sounds;

namespace Squishbox.Forge.Toys;

/// <summary>
/// Toy 12: a sky-blue whale. A plump body, two flippers at its sides and a tail with two flukes sweeping up
/// behind its right shoulder; a pale belly with throat stripes and a face in paint.
/// </summary>
public sealed class WhaleToy : SquishyToy
{
    private static readonly Vector3 TailRoot = Vector3.Normalize(new Vector3(0.72f, 0.2f, 0.66f));
    private static readonly Vector3 UpperFluke = Vector3.Normalize(new Vector3(0.78f, 0.6f, 0.3f));
    private static readonly Vector3 LowerFluke = Vector3.Normalize(new Vector3(0.98f, 0.16f, 0.42f));
    private static readonly Vector3 LeftFlipper = Vector3.Normalize(new Vector3(-0.92f, -0.4f, -0.05f));
    private static readonly Vector3 RightFlipper = Vector3.Normalize(new Vector3(0.92f, -0.4f, -0.05f));

    public override int Index => 12;

    public override string Name => "whale";

    /// <summary>Deep, slow squeezes.</summary>
    protected override SqueezeVoice? Voice => new SqueezeVoice(-4.5, 0.46, 0.5, 300, 720);

    protected override Vector4 BodyColour => Palette.Sky;

    protected override Vector3 Shape(Vector3 d)
    {
        Vector3 ball = new(d.X * 1.12f, d.Y * 0.74f, d.Z * 0.86f);
        // The tail sweeps up behind the right shoulder, its two flukes spread so they show beside the head.
        float push = 0.18f * Bump(d, TailRoot, 0.3f) + 0.27f * Plateau(d, UpperFluke, 0.2f) + 0.23f * Plateau(d, LowerFluke, 0.18f)
            + 0.1f * Plateau(d, LeftFlipper, 0.2f) + 0.1f * Plateau(d, RightFlipper, 0.2f);
        return ball + d * push;
    }

    protected override void Paint(TexturePainter painter, SquishyBody body)
    {
        Vector4 belly = Srgb.Hex("#E6F6FF");
        Vector4 stripe = Srgb.Hex("#BFE6FF");
        Vector4 top = Srgb.Hex("#6EC2F5");
        float height = body.Point(Vector3.UnitY).Y, bottom = body.Point(-Vector3.UnitY).Y;
        painter.Fill(p =>
        {
            Vector4 c = Vector4.Lerp(Palette.Sky, top, SmoothStep(0.2f, 0.9f, p.Y / height));
            float under = SmoothStep(-0.05f, 0.55f, p.Y / bottom) * SmoothStep(0.45f, -0.2f, p.Z);
            return Vector4.Lerp(c, belly, under);
        });

        // Throat stripes across the belly's lower front.
        foreach (float y in new[] { -0.44f, -0.54f, -0.64f })
        {
            SurfaceFrame f = body.Frame(body.FrontDirection(0, y));
            painter.Ellipse(f, 0.36f + y * 0.3f, 0.016f, stripe, softness: 0.006f);
        }

        FacePainter.Paint(painter, body, new FaceStyle
        {
            Centre = new Vector2(0, 0.0f),
            EyeSpacing = 0.27f,
            EyeRadius = 0.075f,
            MouthDrop = 0.12f,
            MouthWidth = 0.08f,
            BlushColour = Srgb.Hex("#FFA6C4"),
        });
    }
}
