using Squishbox.Desktop.UI;
using Squishbox.Platform;

namespace Squishbox.Desktop.Window;

/// <summary>A soft white card with a line or two of text, as the window's brief notes look (frame pixels, origin top left).</summary>
public static class NoteCard
{
    private static readonly Platform.Color Ink = Platform.Color.FromHex("#5A4A6A");
    private static readonly Platform.Color Track = Platform.Color.FromHex("#F3E8F1");
    private static readonly Platform.Color Fill = Platform.Color.FromHex("#FF6F9E");

    /// <summary>
    /// Draws the card centred across the frame with its top at <paramref name="top"/>; <paramref name="opacity"/> fades
    /// it in and out. With <paramref name="progress"/> (0 to 1) a bar under the text shows how far something is.
    /// </summary>
    public static void Draw(UiRenderer ui, FrameLayout layout, float top, float height, string text, float textSize, float opacity, float? progress = null)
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
        if (progress is not float done)
        {
            ui.Text.Draw(text, x + 40 * s, y, w - 80 * s, h, textSize * s, Ink with { a = opacity }, TextAnchor.MiddleCenter, null);
            return;
        }

        float barH = 26 * s, barW = w - 120 * s, barX = x + 60 * s, barY = y + h - barH - 30 * s;
        ui.Text.Draw(text, x + 40 * s, y, w - 80 * s, barY - y, textSize * s, Ink with { a = opacity }, TextAnchor.MiddleCenter, null);
        ui.Painter.Panel(barX, barY, barW, barH, barH / 2, FillMethod.None, 1f, white, Track with { a = opacity });
        float fillW = Math.Max(barH, barW * Math.Clamp(done, 0f, 1f));
        ui.Painter.Panel(barX, barY, fillW, barH, barH / 2, FillMethod.None, 1f, white, Fill with { a = opacity });
    }

    /// <summary>Fades in over the first quarter second and out over the last half second of <paramref name="length"/>.</summary>
    public static float Fade(float shownFor, float length) =>
        Math.Clamp(Math.Min(shownFor / 0.25f, (length - shownFor) / 0.5f), 0f, 1f);
}
