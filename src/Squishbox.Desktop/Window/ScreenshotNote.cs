using Squishbox.Desktop.UI;

namespace Squishbox.Desktop.Window;

/// <summary>The brief note after F12: where the screenshot went (or that it could not be saved), for a few seconds.</summary>
public sealed class ScreenshotNote
{
    public const float Seconds = 3f;
    private string text = "";
    private float shownFor = Seconds;

    public bool Visible => shownFor < Seconds;

    public void Show(string message)
    {
        text = message;
        shownFor = 0;
    }

    public void Advance(float realSeconds) => shownFor = Math.Min(Seconds, shownFor + Math.Max(0, realSeconds));

    public void Draw(FrameLayout layout, UiRenderer ui)
    {
        if (Visible)
        {
            NoteCard.Draw(ui, layout, 1460, 150, text, 32, NoteCard.Fade(shownFor, Seconds));
        }
    }

    /// <summary>"Screenshot saved to ~/Pictures/Squishbox/…png", the home folder shortened the way players read it.</summary>
    public static string Saved(string path, string home) =>
        "Screenshot saved to " + (home.Length > 1 && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + path[home.Length..] : path);
}
