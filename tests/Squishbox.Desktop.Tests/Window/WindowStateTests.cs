/*
 * Covers saving and loading the window's place, then choosing where it opens. WindowState.Load
 * yields null for a missing or unusable file, and WindowPlacement.Place accepts that null as a
 * request for the default window. Placement works on plain rectangles, so no real display is
 * needed.
 */
using Squishbox.Desktop.Window;

namespace Squishbox.Desktop.Tests.Window;

/// <summary>The remembered window: its file, and where the window opens from it.</summary>
public sealed class WindowStateTests : IDisposable
{
    private static readonly ScreenRect Laptop = new(0, 0, 1920, 1080);
    /// <summary>
    /// Starts where the laptop's right edge ends, so the two displays share one coordinate space.
    /// </summary>
    private static readonly ScreenRect RightScreen = new(1920, 0, 2560, 1440);
    private readonly string dir = Directory.CreateTempSubdirectory("squishbox-window-").FullName;

    /// <summary>
    /// This helper hides the File class inside the tests, which is why they write System.IO.File in
    /// full.
    /// </summary>
    private string File(string name) => Path.Combine(dir, name);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(120, 80, 540, 960, false)]
    [InlineData(-1800, 30, 600, 1066, true)] // a display left of the first one
    public void A_saved_state_reads_back_the_same(int x, int y, int w, int h, bool full)
    {
        var state = new WindowState(x, y, w, h, full);
        Assert.True(state.Save(File("window.json")));
        Assert.Equal(state, WindowState.Load(File("window.json"), out string? problem));
        Assert.Null(problem);
        // No temporary file may be left beside the saved one.
        Assert.Empty(Directory.EnumerateFiles(dir, "*.tmp"));
    }

    [Fact]
    public void No_file_is_no_state_and_no_complaint()
    {
        Assert.Null(WindowState.Load(File("window.json"), out string? problem));
        // A missing file is normal on a first start, so unlike a corrupt one it sets no problem
        // text.
        Assert.Null(problem);
    }

    /// <summary>
    /// The cases cover broken JSON, a wrong root, a missing or wrongly typed field, and numbers out
    /// of range; 1e30 is valid JSON but fits no int.
    /// </summary>
    [Theory]
    [InlineData("{ \"x\": 10, \"y\": 10, \"width\": 540")]                                        // cut short
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"x\": 10, \"y\": 10, \"width\": 540, \"height\": 960 }")]                     // no full-screen flag
    [InlineData("{ \"x\": \"10\", \"y\": 10, \"width\": 540, \"height\": 960, \"fullscreen\": false }")]
    [InlineData("{ \"x\": 10, \"y\": 10, \"width\": 5, \"height\": 960, \"fullscreen\": false }")]   // smaller than the game allows
    [InlineData("{ \"x\": 10, \"y\": 10, \"width\": 540, \"height\": 99999999, \"fullscreen\": false }")]
    [InlineData("{ \"x\": 1e30, \"y\": 10, \"width\": 540, \"height\": 960, \"fullscreen\": false }")]
    public void A_corrupt_file_means_the_default_window_with_a_reason(string text)
    {
        System.IO.File.WriteAllText(File("window.json"), text);
        Assert.Null(WindowState.Load(File("window.json"), out string? problem));
        // The reason must name the file.
        Assert.Contains("window.json", problem, StringComparison.Ordinal);
        Assert.Equal(WindowPlacement.Default(Laptop), WindowPlacement.Place(null, [Laptop]));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_not_thrown()
    {
        // A plain file sits where the parent folder is needed, so the folder cannot be created and
        // Save has to return false.
        System.IO.File.WriteAllText(File("blocker"), "a file where the folder should be");
        Assert.False(new WindowState(0, 0, 540, 960, false).Save(Path.Combine(File("blocker"), "window.json")));
    }

    [Fact]
    public void The_default_window_is_a_centred_portrait_on_the_first_display()
    {
        WindowState d = WindowPlacement.Place(null, [Laptop, RightScreen]);
        // 918 is 85% of the display's 1080, and 918 * 9 / 16 = 516.375 gives the width of 516.
        // Centring then puts the window at (702, 81).
        Assert.Equal(918, d.Height);
        Assert.Equal(516, d.Width);
        Assert.Equal(((1920 - 516) / 2, (1080 - 918) / 2), (d.X, d.Y));
        Assert.False(d.Fullscreen);
    }

    [Fact]
    public void A_visible_place_is_kept_on_whichever_display_it_is()
    {
        // It spans x 3000 to 3700, inside the right display's 1920 to 4480. Its bottom at 1444
        // passes the display's 1440 by four pixels and is still left alone.
        var onRight = new WindowState(3000, 200, 700, 1244, true);
        Assert.Equal(onRight, WindowPlacement.Place(onRight, [Laptop, RightScreen]));
        // 220 pixels of its width remain on the laptop, and its bottom runs to 1460, below the
        // screen; neither moves it.
        var partlyOff = new WindowState(1700, 500, 540, 960, false); // its top strip still on the laptop
        Assert.Equal(partlyOff with { Height = 960 }, WindowPlacement.Place(partlyOff, [Laptop]));
    }

    /// <summary>
    /// At x 1900 only 20 pixels would show, against the 220 that were enough in the test above.
    /// </summary>
    [Theory]
    [InlineData(3000, 200)]    // the display it was on is gone
    [InlineData(-5000, -5000)]
    [InlineData(100, -900)]    // title bar above the top of every display: it could not be dragged back
    [InlineData(1900, 300)]    // only a sliver at the right edge
    public void A_place_off_every_display_comes_back_centred_on_the_first_keeping_size_and_full_screen(int x, int y)
    {
        var saved = new WindowState(x, y, 600, 1000, true);
        WindowState placed = WindowPlacement.Place(saved, [Laptop]);
        Assert.Equal(new WindowState((1920 - 600) / 2, (1080 - 1000) / 2, 600, 1000, true), placed);
        // An overlap equal to the window's whole area proves that no part of it lies outside the
        // display.
        Assert.True(new ScreenRect(placed.X, placed.Y, placed.Width, placed.Height).Overlap(Laptop) == 600L * 1000);
    }

    [Fact]
    public void A_window_larger_than_its_display_is_brought_within_it()
    {
        var huge = new WindowState(10, 10, 3000, 4000, false);
        WindowState placed = WindowPlacement.Place(huge, [Laptop]);
        // Each side is limited separately, so the result fills the display and does not keep the
        // saved proportions.
        Assert.Equal((1920, 1080), (placed.Width, placed.Height));
    }
}
