using System.Numerics;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Toys;

/// <summary>Toy 6: a lilac star. A sphere pushed out by a five-lobed cosine in the plane facing the camera, one tip up, and flattened front to back.</summary>
public sealed class StarToy : SquishyToy
{
    public override int Index => 6;

    public override string Name => "star";

    protected override Vector4 BodyColour => Palette.Lilac;

    protected override Vector3 Shape(Vector3 d)
    {
        // Angle about the view axis, 0 straight up; the lobes fade in away from the face's centre.
        float around = MathF.Atan2(d.X, d.Y);
        float lobe = MathF.Pow(0.5f + 0.5f * MathF.Cos(5 * around), 1.25f);
        float rim = d.X * d.X + d.Y * d.Y;
        float grow = 1 + 0.6f * lobe * rim;
        return new Vector3(d.X * grow, d.Y * grow, d.Z * 0.58f);
    }

    protected override void Paint(TexturePainter painter, SquishyBody body)
    {
        Vector4 tipColour = Srgb.Hex("#DCCEFF");
        float far = body.Point(Vector3.UnitY).Y;
        painter.Fill(p =>
        {
            // Tips a little lighter than the middle.
            float r = MathF.Sqrt(p.X * p.X + p.Y * p.Y) / far;
            return Vector4.Lerp(Palette.Lilac, tipColour, SmoothStep(0.6f, 1f, r) * 0.8f);
        });

        FacePainter.Paint(painter, body, new FaceStyle
        {
            Centre = new Vector2(0, 0.02f),
            EyeSpacing = 0.17f,
            EyeRadius = 0.068f,
            MouthDrop = 0.105f,
            MouthWidth = 0.06f,
        });
    }
}
