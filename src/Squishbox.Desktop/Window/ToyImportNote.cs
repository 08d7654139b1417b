using Squishbox.Desktop.UI;
using Squishbox.Import;

namespace Squishbox.Desktop.Window;

/// <summary>
/// The window's card for the player's own toys: while a model is being made, its name and a progress bar; after, a
/// few seconds of what came of it (in the gallery now, or why it cannot be a toy), one note after another.
/// </summary>
public sealed class ToyImportNote
{
    /// <summary>How long a note after an import stays, seconds.</summary>
    public const float Seconds = 5f;

    // How long a note stays at least when another waits, and how long it takes to fade out.
    private const float MinimumSeconds = 1.5f;
    private const float FadeSeconds = 0.5f;

    private readonly Queue<string> waiting = new();
    private string text = "";
    private float shownFor = Seconds;
    private (string File, float Progress, int Waiting)? running;

    // The running import's line, made again only when the file or the count after it changes (it is drawn every frame).
    private (string File, int Waiting, string Line) working = ("", -1, "");

    /// <summary>Takes what the imports have to say and moves the notes' clock on by <paramref name="realSeconds"/>.</summary>
    public void Advance(PlayerToyImports? toys, float realSeconds)
    {
        if (toys != null)
        {
            foreach ((string line, bool _) in toys.TakeNotes())
            {
                waiting.Enqueue(line);
            }

            running = toys.Progress;
            if (running is { } r && (r.File != working.File || r.Waiting != working.Waiting))
            {
                working = (r.File, r.Waiting, Working(r.File, r.Waiting));
            }
        }

        shownFor = Math.Min(Seconds, shownFor + Math.Max(0, realSeconds));

        // A note waiting behind another cuts it short once it has been read, so the news is never seconds late.
        if (waiting.Count > 0 && shownFor is > MinimumSeconds and < Seconds - FadeSeconds)
        {
            shownFor = Seconds - FadeSeconds;
        }

        if (shownFor >= Seconds && waiting.Count > 0)
        {
            text = waiting.Dequeue();
            shownFor = 0;
        }
    }

    /// <summary>The line of a running import: "Making “knot.gltf” squishy…", and how many wait after it.</summary>
    public static string Working(string file, int after) =>
        $"Making “{file}” squishy…" + (after > 0 ? $" ({after} more to come)" : "");

    public void Draw(FrameLayout layout, UiRenderer ui)
    {
        if (running is { } r)
        {
            NoteCard.Draw(ui, layout, 1250, 190, working.Line, 32, 1f, r.Progress);
        }
        else if (shownFor < Seconds)
        {
            NoteCard.Draw(ui, layout, 1250, 170, text, 32, NoteCard.Fade(shownFor, Seconds));
        }
    }
}
