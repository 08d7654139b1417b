using Squishbox.Desktop.UI;
using Squishbox.Platform;

namespace Squishbox.Desktop.Window;

/// <summary>
/// Tells a new player, once, that sound and vibration start switched off and where to switch them on, and that H
/// shows the controls. It shows on the machine screen (the main scene's panel, with no other panel open) for
/// <see cref="Seconds"/> of visible time; once it has been up for <see cref="ReadAfter"/> seconds the player counts
/// as told, and a small file beside the preferences remembers it (the game's own stored values are not touched).
/// H closes it early. Runs driven by a script never show it.
/// </summary>
public sealed class FirstLaunchNote
{
    public const float Seconds = 9f;
    public const float ReadAfter = 3f;

    public const string Text =
        "Welcome! Sound and vibration start switched off: turn them on in the settings (the gear at the top left). Press H to see the controls.";

    private readonly string markerPath;
    private float shownFor;
    private bool done;

    /// <summary>A note that shows when <paramref name="enabled"/> and no earlier run has left <paramref name="markerPath"/>.</summary>
    public FirstLaunchNote(string markerPath, bool enabled)
    {
        this.markerPath = markerPath;
        done = !enabled || File.Exists(markerPath);
    }

    /// <summary>On screen this frame.</summary>
    public bool Visible { get; private set; }

    /// <summary>Whether the panel it belongs on is showing: the main scene's panel, with no other panel over it.</summary>
    public static bool MachineScreenShowing(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.ActiveSceneIndex == 1 && world.Find("MainPanel") != null && world.Find("LoadingPanel") == null &&
               world.Find("SettingsPanel") == null && world.Find("GalleryPanel") == null && world.Find("LevelCompletePanel") == null;
    }

    /// <summary>Once a frame, with real seconds: shows or hides the note and counts its visible time.</summary>
    public void Advance(World world, float realSeconds)
    {
        Visible = !done && MachineScreenShowing(world);
        if (!Visible)
        {
            return;
        }

        float before = shownFor;
        shownFor += Math.Max(0, realSeconds);
        if (before < ReadAfter && shownFor >= ReadAfter)
        {
            Remember();
        }

        if (shownFor >= Seconds)
        {
            done = true;
            Visible = false;
        }
    }

    /// <summary>The player opened the controls: the note has done its job.</summary>
    public void Dismiss()
    {
        if (Visible || (!done && shownFor > 0))
        {
            Remember();
            done = true;
            Visible = false;
        }
    }

    public void Draw(FrameLayout layout, UiRenderer ui)
    {
        if (Visible)
        {
            NoteCard.Draw(ui, layout, 200, 160, Text, 32, NoteCard.Fade(shownFor, Seconds));
        }
    }

    private void Remember()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(markerPath)!);
            File.WriteAllText(markerPath, "The first-launch note has been shown.\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot remember that the first-launch note was shown ({e.Message})");
        }
    }
}
