/*
 * Runs the game's main scene without a window and steps a FirstLaunchNote by hand through its
 * life. MachineScreen brings the scene past loading, then each test advances only the note, so its
 * clock moves independently of the game's frames. A marker file in a temporary folder carries the
 * fact that the note was read from one instance to the next.
 */
using Squishbox.Desktop.Window;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Hosting;
using Squishbox.Game;
using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Window;

/// <summary>The once-only note for a new player, over the real main scene run headless.</summary>
public sealed class FirstLaunchNoteTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("squishbox-welcome-").FullName;
    private readonly GameHost host = new(HeadlessServices.Create(), AssetLocator.RepoAssets(), [GameAssembly.Assembly]);

    /// <summary>
    /// Absent at first; its existence alone is what the tests check.
    /// </summary>
    private string Marker => Path.Combine(dir, "welcomed");

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Loads the scene and runs up to 600 frames of 0.02 s, 12 s of game time, stopping as soon as
    /// the machine screen shows. The bound makes a stuck load fail the assertion below instead of
    /// looping forever.
    /// </summary>
    private World MachineScreen()
    {
        host.LoadFirstScene(1);
        Assert.False(FirstLaunchNote.MachineScreenShowing(host.World), "not while the loading panel fills");
        for (int i = 0; i < 600 && !FirstLaunchNote.MachineScreenShowing(host.World); i++)
        {
            host.RunFrame(0.02f);
        }

        Assert.True(FirstLaunchNote.MachineScreenShowing(host.World), "the machine screen after loading");
        return host.World;
    }

    [Fact]
    public void A_new_player_is_told_once_on_the_machine_screen_and_a_later_start_stays_quiet()
    {
        World world = MachineScreen();
        var note = new FirstLaunchNote(Marker, enabled: true);
        note.Advance(world, 1f);
        Assert.True(note.Visible);
        Assert.False(File.Exists(Marker), "not counted as read after a moment");
        // Together with the first second this passes ReadAfter, so the marker is written while the
        // note's time is still running.
        note.Advance(world, FirstLaunchNote.ReadAfter);
        Assert.True(File.Exists(Marker), "counted as read once it has been up a while");
        note.Advance(world, FirstLaunchNote.Seconds);
        Assert.False(note.Visible, "it goes by itself");

        // A fresh instance on the same marker plays the part of a later start of the game.
        var next = new FirstLaunchNote(Marker, enabled: true);
        next.Advance(world, 1f);
        Assert.False(next.Visible);
        Assert.Equal(0, PreferenceStore.GetInt("Audio"));
        Assert.Equal(0, PreferenceStore.GetInt("Vibration"));
        Assert.Equal(0, PreferenceStore.GetInt("Music"));
    }

    [Fact]
    public void An_open_panel_hides_the_note_without_using_up_its_time_and_H_closes_it_for_good()
    {
        World world = MachineScreen();
        var note = new FirstLaunchNote(Marker, enabled: true);
        note.Advance(world, 1f);
        SceneObject settings = world.Objects.First(o => o.name == "SettingsPanel");
        settings.SetActive(true);
        // These 30 s pass behind the open panel and must not be taken from the note's time.
        note.Advance(world, 30f);
        Assert.False(note.Visible);
        settings.SetActive(false);
        note.Advance(world, 0.1f);
        Assert.True(note.Visible, "back once the panel closes: the time behind the panel did not count");

        // Dismissing writes the marker at once, without waiting for ReadAfter.
        note.Dismiss();
        Assert.False(note.Visible);
        Assert.True(File.Exists(Marker));
    }

    [Fact]
    public void A_scripted_run_never_shows_it()
    {
        World world = MachineScreen();
        // Being disabled also leaves the marker unwritten, so a real player starting later would
        // still be told.
        var note = new FirstLaunchNote(Marker, enabled: false);
        note.Advance(world, 5f);
        Assert.False(note.Visible);
        Assert.False(File.Exists(Marker));
    }
}
