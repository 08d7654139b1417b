/*
 * Draws on top of the finished game frame: first a numbered disc for each pinned finger, then, if
 * a flag asks for it, a veil with one card. ControlsOpen and QuitAsked are set from outside; Draw
 * only reads them, and Blocking is worked out from both. Sizes are written for a frame 1080 wide
 * and multiplied by s. The quit buttons come from QuitButtons, so a click test given the same
 * frame size gets the rectangles that were drawn.
 */
using Squishbox.Desktop.Input;
using Squishbox.Desktop.UI;
using Squishbox.Engine.Hosting;
using Squishbox.Platform;

namespace Squishbox.Desktop.Window;

/// <summary>
/// The window's own overlays, drawn over the game in frame pixels: markers of pinned fingers, the controls card
/// (H, with the game's version) and the quit question (Esc with nothing to close). While a card is open the mouse does not reach the game.
/// </summary>
public sealed class Overlays
{
    private static readonly Platform.Color Veil = new(0.20f, 0.16f, 0.26f, 0.45f);
    private static readonly Platform.Color Card = new(1f, 1f, 1f, 0.94f);
    private static readonly Platform.Color Ink = Platform.Color.FromHex("#5A4A6A");
    private static readonly Platform.Color Accent = Platform.Color.FromHex("#FF6F9E");
    private static readonly Platform.Color Soft = Platform.Color.FromHex("#EFE7F5");
    private static readonly Platform.Color Marker = new(1f, 0.435f, 0.62f, 0.55f);

    // A pinned finger's marker shows the finger's number counted from 1 (the mouse is finger 1), by finger id.
    private static readonly string[] MarkerLabels = ["1", "2", "3", "4"];

    /// <summary>
    /// Plain text, not built from the key handling, so a changed key or finger limit has to be
    /// changed here too.
    /// </summary>
    private const string ControlsText =
        "Left mouse: touch and squeeze\n" +
        "Right click: pin an extra finger (up to 3); right click it again to lift it\n" +
        "Esc: close a panel, go back, or quit\n" +
        "F11 or Alt+Enter: full screen\n" +
        "F12: save a screenshot in your Pictures folder\n" +
        "H: show or hide these controls";

    public bool ControlsOpen { get; set; }

    public bool QuitAsked { get; set; }

    /// <summary>
    /// Setting one flag does not clear the other, so both must be false before this turns false.
    /// </summary>
    public bool Blocking => ControlsOpen || QuitAsked;

    /// <summary>The quit card's two buttons in frame pixels from the top left, for the current frame size.</summary>
    public static (Rect Quit, Rect Stay) QuitButtons(int frameWidth, int frameHeight)
    {
        float s = frameWidth / 1080f;
        float w = 300 * s, h = 110 * s, gap = 40 * s;
        // The top edge sits 60 units below the middle. In a 1080 × 1920 frame, Quit starts at x
        // 220 and Stay at x 560, both at y 1020.
        float y = frameHeight / 2f + 60 * s;
        float cx = frameWidth / 2f;
        return (new Rect(cx - gap / 2 - w, y, w, h), new Rect(cx + gap / 2, y, w, h));
    }

    public void Draw(FrameLayout layout, UiRenderer ui, PinnedFingers pins)
    {
        int fw = layout.Width, fh = layout.Height;
        float s = fw / 1080f;
        // The id also indexes MarkerLabels, so LastId must stay below its length; id 1 shows "2".
        for (int id = PinnedFingers.FirstId; id <= PinnedFingers.LastId; id++)
        {
            if (!pins.IsPinned(id, out Vec2 p))
            {
                continue;
            }

            // Pin positions count up from the bottom and drawing counts down from the top: with fh
            // 1920, p.y 1800 becomes y 120.
            float x = p.x, y = fh - p.y, r = 34 * s;
            ui.Painter.Shadow(x - r, y - r, 2 * r, 2 * r, r, 8 * s, 3 * s, new Platform.Color(0.35f, 0.29f, 0.42f, 0.25f));
            ui.Painter.Panel(x - r, y - r, 2 * r, 2 * r, r, FillMethod.None, 1f, Raylib_cs.Rlgl.GetTextureIdDefault(), Marker);
            ui.Text.Draw(MarkerLabels[id], x - r, y - r, 2 * r, 2 * r, 34 * s, Platform.Color.white, TextAnchor.MiddleCenter, null);
        }

        if (!Blocking)
        {
            return;
        }

        uint white = Raylib_cs.Rlgl.GetTextureIdDefault();
        // Comes after the markers, so it dims them too; it covers the frame, not the bars beside
        // it.
        ui.Painter.Panel(0, 0, fw, fh, 0, FillMethod.None, 1f, white, Veil);
        float cw = 900 * s, ch = (ControlsOpen ? 820 : 520) * s;
        float cx = (fw - cw) / 2, cy = (fh - ch) / 2;
        ui.Painter.Shadow(cx, cy, cw, ch, 24 * s, 24 * s, 10 * s, new Platform.Color(0.2f, 0.15f, 0.25f, 0.3f));
        ui.Painter.Panel(cx, cy, cw, ch, 24 * s, FillMethod.None, 1f, white, Card);
        // With both flags set the controls card wins, matching the height chosen above, and the
        // quit question waits behind it.
        if (ControlsOpen)
        {
            ui.Text.Draw("Controls", cx, cy + 40 * s, cw, 90 * s, 64 * s, Accent, TextAnchor.MiddleCenter, null);
            ui.Text.Draw(ControlsText, cx + 60 * s, cy + 160 * s, cw - 120 * s, ch - 240 * s, 38 * s, Ink, TextAnchor.UpperLeft, null);
            ui.Text.Draw("Squishbox " + GameVersion.Text, cx, cy + ch - 90 * s, cw, 60 * s, 28 * s, Ink with { a = 0.6f }, TextAnchor.MiddleCenter, null);
            return;
        }

        ui.Text.Draw("Quit Squishbox?", cx, cy + 50 * s, cw, 100 * s, 64 * s, Ink, TextAnchor.MiddleCenter, null);
        (Rect quit, Rect stay) = QuitButtons(fw, fh);
        // The radius of 55 is half the button height of 110 in QuitButtons, which makes the ends
        // round; change them together.
        ui.Painter.Panel(quit.x, quit.y, quit.width, quit.height, 55 * s, FillMethod.None, 1f, white, Accent);
        ui.Text.Draw("Quit", quit.x, quit.y, quit.width, quit.height, 48 * s, Platform.Color.white, TextAnchor.MiddleCenter, null);
        ui.Painter.Panel(stay.x, stay.y, stay.width, stay.height, 55 * s, FillMethod.None, 1f, white, Soft);
        ui.Text.Draw("Stay", stay.x, stay.y, stay.width, stay.height, 48 * s, Ink, TextAnchor.MiddleCenter, null);
    }
}
