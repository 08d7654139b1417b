using System.Numerics;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Toys;

/// <summary>Toy 2: a strawberry. A sphere drawn in towards a rounded cone at the bottom, a soft hollow on top; the leafy crown, seeds and face in paint.</summary>
public sealed class StrawberryToy : SquishyToy
{
    public override int Index => 2;

    public override string Name => "strawberry";

    protected override Vector4 BodyColour => Palette.Strawberry;

    protected override Vector3 Shape(Vector3 d)
    {
        // Full width at the shoulders, narrowing smoothly to a round tip.
        float narrow = SmoothStep(0.55f, -1.0f, d.Y);
        float width = 1.03f - 0.5f * MathF.Pow(narrow, 1.5f);
        float hollow = 0.1f * Bump(d, Vector3.UnitY, 0.24f);
        return new Vector3(d.X * width, d.Y * 1.06f - hollow, d.Z * width);
    }

    protected override void Paint(TexturePainter painter, SquishyBody body)
    {
        Vector4 light = Srgb.Hex("#FF8AA3");
        painter.Fill(p =>
        {
            // A faint lighter blush on the upper body, darker towards the tip.
            float t = SmoothStep(-0.9f, 0.5f, p.Y);
            return Vector4.Lerp(Srgb.Shade(Palette.Strawberry, 0.92f), light, t * 0.6f);
        });

        // Seeds spread evenly (golden-angle spiral), kept off the face and the crown.
        const int count = 150;
        Vector3 faceCentre = Vector3.Normalize(new Vector3(0, 0.05f, -1));
        for (int i = 0; i < count; i++)
        {
            float y = 1 - 2 * (i + 0.5f) / count;
            float ring = MathF.Sqrt(1 - y * y);
            float a = i * 2.39996323f;
            var d = new Vector3(ring * MathF.Cos(a), y, ring * MathF.Sin(a));
            if (d.Y > 0.5f || Vector3.Dot(d, faceCentre) > 0.84f)
            {
                continue;
            }

            SurfaceFrame f = body.Frame(d);
            painter.Ellipse(f, 0.02f, 0.032f, Palette.Seed);
        }

        // The leafy crown: a calyx on top and six pointed leaves draping over the shoulders, a darker rib down each.
        SurfaceFrame crown = SurfaceFrame.At(body.Point(Vector3.UnitY), Vector3.UnitY, -Vector3.UnitZ);
        painter.Ellipse(crown, 0.3f, 0.3f, Palette.Leaf);
        for (int k = 0; k < 6; k++)
        {
            float around = MathF.PI / 6 + k * MathF.PI / 3;
            float lean = k % 2 == 0 ? 0.85f : 0.72f;
            var d = new Vector3(MathF.Sin(lean) * MathF.Sin(around), MathF.Cos(lean), MathF.Sin(lean) * MathF.Cos(around));
            SurfaceFrame leaf = body.Frame(d);
            float length = k % 2 == 0 ? 0.85f : 0.7f;
            painter.Shape(leaf, 0.9f, p => LeafDistance(p, 0.5f, length, 0.17f), Palette.Leaf);
            painter.Shape(leaf, 0.9f, p => LeafDistance(p, 0.5f, length * 0.8f, 0.012f), Palette.LeafDark);
        }

        painter.Ellipse(crown, 0.07f, 0.07f, Palette.LeafDark);

        FacePainter.Paint(painter, body, new FaceStyle
        {
            Centre = new Vector2(0, 0.06f),
            EyeSpacing = 0.22f,
            EyeRadius = 0.075f,
            MouthDrop = 0.12f,
            BlushColour = Srgb.Hex("#FFC4D2"),
        });
    }

    // A leaf in its frame: its base at height baseY (towards the top of the fruit), running down for length to a point.
    private static float LeafDistance(Vector2 p, float baseY, float length, float width)
    {
        float t = (baseY - p.Y) / length;
        if (t < 0 || t > 1)
        {
            return MathF.Max(MathF.Abs(p.X), t < 0 ? -t * length : (t - 1) * length);
        }

        return MathF.Abs(p.X) - width * MathF.Pow(MathF.Cos(t * MathF.PI / 2), 0.6f);
    }
}
