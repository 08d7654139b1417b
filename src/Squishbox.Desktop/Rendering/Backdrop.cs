using Raylib_cs;
using Squishbox.Desktop.Native;
using Squishbox.Desktop.Window;
using Squishbox.Platform;
using Color = Squishbox.Platform.Color;

namespace Squishbox.Desktop.Rendering;

/// <summary>
/// The background gradient behind every scene (top and bottom colours), and the letterbox bars round the game's
/// frame, which carry the same gradient a shade deeper: beside the frame they run from its top colour to its bottom
/// one, row for row with it; above and below it they hold its top and bottom colours.
/// </summary>
public static class Backdrop
{
    public static readonly Color SplashTop = Color.FromHex("#FFD6E8");
    public static readonly Color SplashBottom = Color.FromHex("#D9E8FF");
    public static readonly Color SceneTop = Color.FromHex("#FFE9F3");
    public static readonly Color SceneBottom = Color.FromHex("#E6F0FF");

    /// <summary>What the bars mix into the gradient (the interface's ink), and how much: enough for the frame's edge to read.</summary>
    private static readonly Color Ink = Color.FromHex("#5A4A6A");
    private const float BarShade = 0.12f;

    /// <summary>Cleared behind everything before the bars and the frame are drawn.</summary>
    public static readonly Color Clear = Bar(SceneTop);

    public static (Color Top, Color Bottom) For(int sceneIndex) =>
        sceneIndex == 0 ? (SplashTop, SplashBottom) : (SceneTop, SceneBottom);

    /// <summary>The bars' colour at a window row (pixels from the top) for a frame with these gradient colours.</summary>
    public static Color BarColorAt(FrameLayout layout, float windowY, Color top, Color bottom)
    {
        float k = layout.Height <= 0 ? 0f : Math.Clamp((windowY - layout.Y) / layout.Height, 0f, 1f);
        return Bar(Color.Lerp(top, bottom, k));
    }

    /// <summary>Draws the bars round the frame (window pixels, window-wide drawing), before the frame itself.</summary>
    public static void DrawBars(FrameLayout layout, Color top, Color bottom)
    {
        Raylib_cs.Color barTop = RaylibConvert.ToRaylib(Bar(top)), barBottom = RaylibConvert.ToRaylib(Bar(bottom));
        int right = layout.X + layout.Width, below = layout.Y + layout.Height;
        if (layout.X > 0)
        {
            Raylib.DrawRectangleGradientV(0, layout.Y, layout.X, layout.Height, barTop, barBottom);
        }

        if (right < layout.WindowWidth)
        {
            Raylib.DrawRectangleGradientV(right, layout.Y, layout.WindowWidth - right, layout.Height, barTop, barBottom);
        }

        if (layout.Y > 0)
        {
            Raylib.DrawRectangle(0, 0, layout.WindowWidth, layout.Y, barTop);
        }

        if (below < layout.WindowHeight)
        {
            Raylib.DrawRectangle(0, below, layout.WindowWidth, layout.WindowHeight - below, barBottom);
        }
    }

    private static Color Bar(Color c) => Color.Lerp(c, Ink, BarShade) with { a = 1f };
}
