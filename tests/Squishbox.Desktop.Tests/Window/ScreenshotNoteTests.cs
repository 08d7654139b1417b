/*
 * Checks the screenshot message's wording and how long it stays up, with time passed in by hand.
 */
using Squishbox.Desktop.Window;

namespace Squishbox.Desktop.Tests.Window;

public sealed class ScreenshotNoteTests
{
    [Fact]
    public void The_note_names_the_file_from_the_home_folder_and_goes_after_a_few_seconds()
    {
        string home = Path.Combine(Path.GetTempPath(), "pat");
        string file = Path.Combine(home, "Pictures", "Squishbox", "squishbox-1.png");
        // The home part is replaced by ~, and the leading separator keeps the slash after it.
        // Paths outside home stay whole.
        Assert.Equal("Screenshot saved to ~" + Path.Combine(Path.DirectorySeparatorChar + "Pictures", "Squishbox", "squishbox-1.png"), ScreenshotNote.Saved(file, home));
        Assert.Equal("Screenshot saved to /elsewhere/a.png", ScreenshotNote.Saved("/elsewhere/a.png", home));

        var note = new ScreenshotNote();
        Assert.False(note.Visible);
        note.Show("saved");
        note.Advance(ScreenshotNote.Seconds - 0.1f);
        Assert.True(note.Visible);
        // This takes the total 0.1 s past Seconds.
        note.Advance(0.2f);
        Assert.False(note.Visible);
    }
}
