using System.Numerics;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Toys;

/// <summary>How a squishy's face sits and looks; lengths in model units, positions as seen from the front.</summary>
public sealed record FaceStyle
{
    /// <summary>Front-view position of the point between the eyes.</summary>
    public Vector2 Centre { get; init; } = new(0, 0.05f);

    /// <summary>Distance from the centre to each eye.</summary>
    public float EyeSpacing { get; init; } = 0.22f;

    public float EyeRadius { get; init; } = 0.075f;

    /// <summary>How much taller than wide the eyes are.</summary>
    public float EyeStretch { get; init; } = 1.12f;

    /// <summary>How far below the eye line the mouth sits.</summary>
    public float MouthDrop { get; init; } = 0.11f;

    public float MouthWidth { get; init; } = 0.07f;

    /// <summary>A cat's "ω" mouth instead of a single smile.</summary>
    public bool CatMouth { get; init; }

    /// <summary>Sleepy, happy eyes: a downward-bowed arc each instead of round eyes.</summary>
    public bool ClosedEyes { get; init; }

    public Vector4 BlushColour { get; init; } = Palette.Blush;
}

/// <summary>Paints faces: round plum eyes with two white highlights (towards the key light, upper left), pink blush ovals, a small mouth.</summary>
public static class FacePainter
{
    public static void Paint(TexturePainter painter, SquishyBody body, FaceStyle style)
    {
        ArgumentNullException.ThrowIfNull(painter);
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(style);
        Vector2 c = style.Centre;
        float r = style.EyeRadius;

        foreach (float side in new[] { -1f, 1f })
        {
            SurfaceFrame blush = body.Frame(body.FrontDirection(c.X + side * (style.EyeSpacing + r * 0.9f), c.Y - r * 1.7f));
            painter.Ellipse(blush, r * 1.25f, r * 0.72f, style.BlushColour with { W = 0.75f }, softness: r * 0.55f);
        }

        foreach (float side in new[] { -1f, 1f })
        {
            SurfaceFrame eye = body.Frame(body.FrontDirection(c.X + side * style.EyeSpacing, c.Y));
            if (style.ClosedEyes)
            {
                painter.Arc(eye, 0, r * 0.5f, r, 200, 340, r * 0.36f, Palette.Ink);
                continue;
            }

            painter.Ellipse(eye, r, r * style.EyeStretch, Palette.Ink);
            painter.Shape(eye, r, p => TexturePainter.EllipseDistance(p - new Vector2(-0.34f * r, 0.4f * r), 0.36f * r, 0.38f * r), Palette.Highlight);
            painter.Shape(eye, r, p => TexturePainter.EllipseDistance(p - new Vector2(0.36f * r, -0.38f * r), 0.15f * r, 0.15f * r), Palette.Highlight with { W = 0.9f });
        }

        SurfaceFrame mouth = body.Frame(body.FrontDirection(c.X, c.Y - style.MouthDrop));
        float w = style.MouthWidth;
        float stroke = r * 0.26f;
        if (style.CatMouth)
        {
            SurfaceFrame nose = body.Frame(body.FrontDirection(c.X, c.Y - style.MouthDrop + w * 0.55f));
            painter.Ellipse(nose, w * 0.34f, w * 0.24f, Palette.Nose);
            painter.Arc(mouth, -w * 0.5f, 0, w * 0.5f, 190, 350, stroke, Palette.Ink);
            painter.Arc(mouth, w * 0.5f, 0, w * 0.5f, 190, 350, stroke, Palette.Ink);
        }
        else
        {
            painter.Arc(mouth, 0, w * 0.55f, w, 215, 325, stroke, Palette.Ink);
        }
    }
}
