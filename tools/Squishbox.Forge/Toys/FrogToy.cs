using System.Numerics;
using Squishbox.Forge.Models;
using Squishbox.Forge.Sounds;

namespace Squishbox.Forge.Toys;

/// <summary>
/// Toy 10: a mint frog. A wide, squat body with two round eye bumps on top of its head; big eyes on the bumps, a
/// wide smile, a pale belly and darker spots in paint.
/// </summary>
public sealed class FrogToy : SquishyToy
{
    private static readonly Vector3 LeftEye = Vector3.Normalize(new Vector3(-0.42f, 0.78f, -0.46f));
    private static readonly Vector3 RightEye = Vector3.Normalize(new Vector3(0.42f, 0.78f, -0.46f));

    public override int Index => 10;

    public override string Name => "frog";

    /// <summary>Wet, low squelches.</summary>
    protected override SqueezeVoice? Voice => new SqueezeVoice(-1.5, 0.36, 0.4, 330, 880, 1.35);

    protected override Vector4 BodyColour => Palette.Mint;

    protected override Vector3 Shape(Vector3 d)
    {
        // Wide and low, a little flatter underneath, with a soft tummy bulge at the front.
        float down = d.Y < 0 ? 0.62f : 0.7f;
        Vector3 ball = new(d.X * 1.04f, d.Y * down, d.Z * 0.88f);
        float push = 0.3f * Bump(d, LeftEye, 0.2f) + 0.3f * Bump(d, RightEye, 0.2f);
        return ball + d * push;
    }

    protected override void Paint(TexturePainter painter, SquishyBody body)
    {
        Vector4 belly = Srgb.Hex("#E2FAEE");
        Vector4 spot = Srgb.Hex("#7DD3B0");
        float bottom = body.Point(-Vector3.UnitY).Y;
        painter.Fill(p => Vector4.Lerp(Palette.Mint, belly, SmoothStep(0.1f, 0.75f, p.Y / bottom) * SmoothStep(0.3f, -0.5f, p.Z)));

        // Spots on the back and the crown.
        foreach (Vector3 d in new[] { new Vector3(-0.35f, 0.55f, 0.7f), new Vector3(0.3f, 0.35f, 0.85f), new Vector3(0.05f, 0.8f, 0.55f), new Vector3(-0.1f, 0.2f, 1), new Vector3(0.6f, 0.6f, 0.45f), new Vector3(-0.62f, 0.3f, 0.6f) })
        {
            painter.Ellipse(body.Frame(Vector3.Normalize(d)), 0.09f, 0.075f, spot, softness: 0.02f);
        }

        // Big eyes on the bumps: white, a plum pupil with two highlights.
        foreach (Vector3 eye in new[] { LeftEye, RightEye })
        {
            Vector3 front = Vector3.Normalize(eye + new Vector3(0, -0.12f, -0.32f));
            SurfaceFrame f = body.Frame(front);
            painter.Ellipse(f, 0.14f, 0.14f, Srgb.Hex("#FFFFFF"));
            painter.Ellipse(f, 0.09f, 0.1f, Palette.Ink);
            painter.Shape(f, 0.09f, p => TexturePainter.EllipseDistance(p - new Vector2(-0.03f, 0.035f), 0.032f, 0.034f), Palette.Highlight);
            painter.Shape(f, 0.09f, p => TexturePainter.EllipseDistance(p - new Vector2(0.032f, -0.034f), 0.014f, 0.014f), Palette.Highlight with { W = 0.9f });
        }

        // Blush under the eyes and a wide smile across the front.
        foreach (float side in new[] { -1f, 1f })
        {
            painter.Ellipse(body.Frame(body.FrontDirection(side * 0.46f, 0.02f)), 0.1f, 0.06f, Palette.Blush with { W = 0.75f }, softness: 0.04f);
        }

        SurfaceFrame mouth = body.Frame(body.FrontDirection(0, 0.02f));
        painter.Arc(mouth, 0, 0.22f, 0.3f, 238, 302, 0.022f, Palette.Ink);
    }
}
