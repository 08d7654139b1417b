/*
 * Checks how the screenshot folder is chosen and how a new file in it is named. Resolve receives
 * its environment lookup, home folder, system pictures folder and file reader as arguments, so all
 * three platforms can be tried on one machine without touching its settings. Only the file name
 * test works in a real temporary folder.
 */
using Squishbox.Engine.Files;
using Squishbox.Desktop.Services;

namespace Squishbox.Desktop.Tests.Services;

/// <summary>Where F12's screenshots go, by platform and environment; never the working folder.</summary>
public sealed class PicturesFolderTests
{
    private const string Home = "/home/pat";

    /// <summary>
    /// Stands in for a Linux machine: unset variables read as null, and the user-dirs lines are
    /// served only at the default config path or under /cfg. Leaving userDirs null acts as a
    /// missing file.
    /// </summary>
    private static string Linux(Dictionary<string, string> env, string[]? userDirs = null) =>
        PicturesFolder.Resolve(PlatformKind.Linux, k => env.GetValueOrDefault(k), Home, null,
            path => path == "/home/pat/.config/user-dirs.dirs" || path == "/cfg/user-dirs.dirs" ? userDirs : null);

    [Fact]
    public void On_linux_the_pictures_folder_comes_from_the_environment_then_user_dirs_then_home()
    {
        string[] translated = ["# written by xdg-user-dirs-update", "XDG_DESKTOP_DIR=\"$HOME/Schreibtisch\"", "XDG_PICTURES_DIR=\"$HOME/Bilder\""];
        // The variable wins although the user-dirs file also names a folder; without it, $HOME in
        // that file expands to /home/pat.
        Assert.Equal("/data/pics/Squishbox", Linux(new() { ["XDG_PICTURES_DIR"] = "/data/pics" }, translated));
        Assert.Equal("/home/pat/Bilder/Squishbox", Linux([], translated));
        Assert.Equal("/home/pat/Bilder/Squishbox", Linux(new() { ["XDG_CONFIG_HOME"] = "/cfg" }, translated));
        Assert.Equal("/srv/shots/Squishbox", Linux([], ["XDG_PICTURES_DIR=\"/srv/shots\""]));
        // With neither source, the answer falls back to Pictures under home.
        Assert.Equal("/home/pat/Pictures/Squishbox", Linux([]));
    }

    [Theory]
    [InlineData("XDG_PICTURES_DIR", "pics")]     // relative: not a folder to trust
    [InlineData("XDG_PICTURES_DIR", "")]
    public void A_relative_or_empty_setting_is_ignored(string key, string value) =>
        Assert.Equal("/home/pat/Pictures/Squishbox", Linux(new() { [key] = value }));

    [Fact]
    public void A_user_dirs_line_that_points_at_home_itself_means_no_pictures_folder() =>
        Assert.Equal("/home/pat/Pictures/Squishbox", Linux([], ["XDG_PICTURES_DIR=\"$HOME/\""]));

    [Fact]
    public void Windows_and_macos_use_their_pictures_folders()
    {
        // Windows takes the system pictures folder it is given, while macOS builds the path from
        // home. The environment lookup answers every key with /ignored, so any use of it would
        // show in the result. Path.Combine keeps the expected separator right for the machine
        // running the test.
        Assert.Equal(Path.Combine(@"C:\Users\Pat\Pictures", "Squishbox"),
            PicturesFolder.Resolve(PlatformKind.Windows, _ => "/ignored", @"C:\Users\Pat", @"C:\Users\Pat\Pictures", _ => null));
        Assert.Equal(Path.Combine(Home, "Pictures", "Squishbox"),
            PicturesFolder.Resolve(PlatformKind.MacOS, _ => "/ignored", Home, null, _ => null));
    }

    [Fact]
    public void New_files_are_time_stamped_and_never_replace_an_earlier_one()
    {
        string dir = Directory.CreateTempSubdirectory("squishbox-pictures-").FullName;
        try
        {
            var at = new DateTime(2025, 3, 9, 14, 5, 7);
            string first = PicturesFolder.NewFile(dir, at);
            Assert.Equal("squishbox-2025-03-09_14-05-07.png", Path.GetFileName(first));
            // An empty file is enough to occupy the name, so a second request for the same second
            // gets the suffix -2.
            File.WriteAllText(first, "");
            Assert.Equal("squishbox-2025-03-09_14-05-07-2.png", Path.GetFileName(PicturesFolder.NewFile(dir, at)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
