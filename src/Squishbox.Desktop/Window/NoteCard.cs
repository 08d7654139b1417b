using Squishbox.Desktop.UI;
using Squishbox.Platform;

namespace Squishbox.Desktop.Window;

/// <summary>A soft white card with a line or two of text, as the window's brief notes look (frame pixels, origin top left).</summary>
public static class NoteCard
{
    private static readonly Platform.Color Ink = Platform.Color.FromHex("#5A4A6A");

    /// <summary>Draws the card centred across the frame with its top at <paramref name="top"/>; <paramref name="opacity"/> fades it in and out.</summary>
    public static void Draw(UiRenderer ui, FrameLayout layout, float top, float height, string text, float textSize, float opacity)
    {
        ArgumentNullException.ThrowIfNull(ui);
        if (opacity <= 0)
        {
            return;
        }

        float s = layout.Width / 1080f;
        float w = 940 * s, x = (layout.Width - w) / 2, h = height * s, y = top * s;
        uint white = Raylib_cs.Rlgl.GetTextureIdDefault();
        ui.Painter.Shadow(x, y, w, h, 28 * s, 22 * s, 8 * s, new Platform.Color(0.35f, 0.29f, 0.42f, 0.22f * opacity));
        ui.Painter.Panel(x, y, w, h, 28 * s, FillMethod.None, 1f, white, new Platform.Color(1f, 1f, 1f, 0.95f * opacity));
        ui.Text.Draw(text, x + 40 * s, y, w - 80 * s, h, textSize * s, Ink with { a = opacity }, TextAnchor.MiddleCenter, null);
    }

    /// <summary>Fades in over the first quarter second and out over the last half second of <paramref name="length"/>.</summary>
    public static float Fade(float shownFor, float length) =>
        Math.Clamp(Math.Min(shownFor / 0.25f, (length - shownFor) / 0.5f), 0f, 1f);
}
