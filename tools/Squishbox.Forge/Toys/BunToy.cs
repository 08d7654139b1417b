using System.Numerics;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Toys;

/// <summary>Toy 4: a butter-yellow bun with a face. A squashed sphere with full shoulders, flatter underneath, with a soft bulge on top; a toasted top in paint.</summary>
public sealed class BunToy : SquishyToy
{
    public override int Index => 4;

    public override string Name => "bun";

    protected override Vector4 BodyColour => Palette.Butter;

    protected override Vector3 Shape(Vector3 d)
    {
        // Fuller than an ellipsoid (exponents below 1 square the shoulders), flatter underneath, a soft rise on top.
        float height = d.Y > 0 ? 0.7f * MathF.Pow(d.Y, 0.8f) : -0.48f * MathF.Pow(-d.Y, 0.7f);
        float across = d.X * d.X + d.Z * d.Z;
        float bulge = 0.09f * MathF.Exp(-across / 0.22f) * SmoothStep(0f, 0.4f, d.Y);
        return new Vector3(d.X, height + bulge, d.Z);
    }

    protected override void Paint(TexturePainter painter, SquishyBody body)
    {
        Vector4 toasted = Srgb.Hex("#F8BC66");
        Vector4 underside = Srgb.Hex("#FFF3CC");
        float height = body.Point(Vector3.UnitY).Y;
        painter.Fill(p =>
        {
            float t = p.Y / height;
            Vector4 c = Vector4.Lerp(Palette.Butter, toasted, SmoothStep(0.05f, 0.9f, t));
            return Vector4.Lerp(c, underside, SmoothStep(-0.05f, -0.5f, t));
        });

        // A shine spot on the crust, like an egg wash, and a scatter of sesame seeds on top.
        painter.Ellipse(body.Frame(Vector3.Normalize(new Vector3(-0.35f, 0.9f, -0.3f))), 0.16f, 0.1f, Srgb.Hex("#FFE2A0") with { W = 0.6f }, softness: 0.08f);
        Vector4 sesame = Srgb.Hex("#FFF8E8");
        for (int i = 0; i < 14; i++)
        {
            float around = i * 2.39996323f;
            float lean = 0.18f + 0.62f * MathF.Sqrt((i + 0.5f) / 14);
            var d = new Vector3(MathF.Sin(lean) * MathF.Sin(around), MathF.Cos(lean), MathF.Sin(lean) * MathF.Cos(around));
            painter.Ellipse(body.Frame(d).Turned(37 * i), 0.022f, 0.038f, sesame);
        }

        FacePainter.Paint(painter, body, new FaceStyle
        {
            Centre = new Vector2(0, 0.02f),
            EyeSpacing = 0.25f,
            EyeRadius = 0.078f,
            MouthDrop = 0.115f,
        });
    }
}
