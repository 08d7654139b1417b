/*
 * Checks where UserFolders.Resolve puts each kind of user folder on Linux, Windows and macOS.
 * Platform, environment lookup, home and known-folder lookup are all passed in, so each platform's
 * rules are tested on any machine without touching its real settings. Lookups that a platform has
 * no business making throw, which turns a wrong question into a failure even if the answer would
 * have come out right.
 */
using Squishbox.Engine.Files;

namespace Squishbox.Engine.Tests.Api;

/// <summary>The player's folders by platform and environment: an XDG variable counts when set and not empty.</summary>
public sealed class UserFoldersTests
{
    private const string Home = "/home/pat";

    [Theory]
    [InlineData(UserFolder.Config, "XDG_CONFIG_HOME", "/home/pat/.config/squishbox")]
    [InlineData(UserFolder.Data, "XDG_DATA_HOME", "/home/pat/.local/share/squishbox")]
    [InlineData(UserFolder.Cache, "XDG_CACHE_HOME", "/home/pat/.cache/squishbox")]
    [InlineData(UserFolder.State, "XDG_STATE_HOME", "/home/pat/.local/state/squishbox")]
    public void On_linux_each_folder_follows_its_variable_else_its_default(UserFolder folder, string variable, string fallback)
    {
        Assert.Equal("/srv/x/squishbox", Linux(folder, new() { [variable] = "/srv/x" }));
        Assert.Equal("rel/squishbox", Linux(folder, new() { [variable] = "rel" }));   // used as it is, as it always was
        Assert.Equal(fallback, Linux(folder, []));
        // A variable that is set but empty must act as if it were missing; joined as it stands it
        // would give a path relative to the working directory.
        Assert.Equal(fallback, Linux(folder, new() { [variable] = "" }));

        // Another folder's variable is not this one's.
        string other = variable == "XDG_DATA_HOME" ? "XDG_CACHE_HOME" : "XDG_DATA_HOME";
        // The data folder is tried with the cache variable and the other three with the data
        // variable, so the two never coincide.
        Assert.Equal(fallback, Linux(folder, new() { [other] = "/elsewhere" }));
    }

    [Theory]
    [InlineData(UserFolder.Config, PlatformKind.Windows, @"C:\Users\Pat\AppData\Roaming", "Squishbox")]
    [InlineData(UserFolder.Data, PlatformKind.Windows, @"C:\Users\Pat\AppData\Roaming", "Squishbox")]
    [InlineData(UserFolder.Cache, PlatformKind.Windows, @"C:\Users\Pat\AppData\Local", "Squishbox", "cache")]
    [InlineData(UserFolder.State, PlatformKind.Windows, @"C:\Users\Pat\AppData\Local", "Squishbox")]
    [InlineData(UserFolder.Config, PlatformKind.MacOS, Home, "Library", "Application Support", "Squishbox")]
    [InlineData(UserFolder.Data, PlatformKind.MacOS, Home, "Library", "Application Support", "Squishbox")]
    [InlineData(UserFolder.Cache, PlatformKind.MacOS, Home, "Library", "Caches", "Squishbox")]
    [InlineData(UserFolder.State, PlatformKind.MacOS, Home, "Library", "Logs", "Squishbox")]
    public void Windows_and_macos_use_their_own_folders_whatever_the_xdg_variables(UserFolder folder, PlatformKind platform, params string[] parts)
    {
        // The environment answers /ignored to any name, so a resolver that asked for an XDG
        // variable here would show it in the path. Only the two application data folders may be
        // asked for.
        string resolved = UserFolders.Resolve(folder, platform, _ => "/ignored", Home, known => known switch
        {
            Environment.SpecialFolder.ApplicationData => @"C:\Users\Pat\AppData\Roaming",
            Environment.SpecialFolder.LocalApplicationData => @"C:\Users\Pat\AppData\Local",
            _ => throw new InvalidOperationException($"asked for {known}"),
        });
        // Path.Combine joins with the separator of the machine running the tests, so on Linux even
        // the Windows rows expect a forward slash before Squishbox, and Resolve must join the same
        // way.
        Assert.Equal(Path.Combine(parts), resolved);
    }

    /// <summary>
    /// A name missing from the dictionary gives null, which is how an unset variable differs from
    /// an empty one. The known-folder lookup throws because Linux paths come from the variables and
    /// home alone.
    /// </summary>
    private static string Linux(UserFolder folder, Dictionary<string, string> env) =>
        UserFolders.Resolve(folder, PlatformKind.Linux, k => env.GetValueOrDefault(k), Home, known => throw new InvalidOperationException($"asked for {known}"));
}
