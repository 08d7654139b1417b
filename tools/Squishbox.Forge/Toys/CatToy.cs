using System.Numerics;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Toys;

/// <summary>Toy 0: a round peach cat. A slightly squat ball, two ears and a little tail as Gaussian bumps along the normal; tabby marks, pink inner ears and a face in paint.</summary>
public sealed class CatToy : SquishyToy
{
    private static readonly Vector3 LeftEar = Vector3.Normalize(new Vector3(-0.48f, 0.86f, -0.1f));
    private static readonly Vector3 RightEar = Vector3.Normalize(new Vector3(0.48f, 0.86f, -0.1f));
    private static readonly Vector3 Tail = Vector3.Normalize(new Vector3(0.35f, -0.45f, 0.85f));

    public override int Index => 0;

    public override string Name => "cat";

    protected override Vector4 BodyColour => Palette.Peach;

    protected override Vector3 Shape(Vector3 d)
    {
        float push = 0.27f * Ear(d, LeftEar) + 0.27f * Ear(d, RightEar) + 0.1f * Bump(d, Tail, 0.16f);
        Vector3 ball = new(d.X * 1.02f, d.Y * 0.8f, d.Z * 0.94f);
        return ball + d * push;
    }

    // A Gaussian-like bump with a narrower peak (exponent 1.6 instead of 2), so the ears read as a cat's and stay round-tipped.
    private static float Ear(Vector3 d, Vector3 centre)
    {
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(d, centre), -1, 1));
        return MathF.Exp(-2.2f * MathF.Pow(angle / 0.34f, 1.6f));
    }

    protected override void Paint(TexturePainter painter, SquishyBody body)
    {
        Vector4 cream = Srgb.Hex("#FFE2CC");
        Vector4 stripe = Srgb.Hex("#F59A6E");
        Vector4 innerEar = Srgb.Hex("#FF9EB5");

        // A pale belly and muzzle, soft-edged.
        painter.Ellipse(body.Frame(body.FrontDirection(0, -0.42f)), 0.42f, 0.3f, cream with { W = 0.9f }, softness: 0.12f);

        // Tabby marks on the forehead and the back.
        foreach ((float x, float len) in new[] { (-0.1f, 0.11f), (0f, 0.14f), (0.1f, 0.11f) })
        {
            SurfaceFrame f = body.Frame(body.FrontDirection(x, 0.6f));
            painter.Ellipse(f, 0.028f, len, stripe);
        }

        foreach (float y in new[] { 0.35f, 0.1f, -0.15f })
        {
            SurfaceFrame back = body.Frame(Vector3.Normalize(new Vector3(0, y, 1)));
            painter.Ellipse(back, 0.42f, 0.035f, stripe, softness: 0.01f);
        }

        painter.Ellipse(body.Frame(Tail), 0.1f, 0.1f, stripe, softness: 0.04f);

        foreach (Vector3 ear in new[] { LeftEar, RightEar })
        {
            Vector3 front = Vector3.Normalize(ear + new Vector3(-ear.X * 0.08f, -0.1f, -0.34f));
            painter.Ellipse(body.Frame(front), 0.075f, 0.11f, innerEar, softness: 0.03f);
        }

        FacePainter.Paint(painter, body, new FaceStyle
        {
            Centre = new Vector2(0, 0.02f),
            EyeSpacing = 0.25f,
            EyeRadius = 0.08f,
            MouthDrop = 0.12f,
            MouthWidth = 0.075f,
            CatMouth = true,
        });
    }
}
