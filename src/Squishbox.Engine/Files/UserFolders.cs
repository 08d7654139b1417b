namespace Squishbox.Engine.Files;

/// <summary>
/// The player's own folders for the game, by the conventions of each platform. Linux follows the XDG variables
/// (used as they are when set and not empty, else the default under the home folder); Windows uses the roaming and
/// local application-data folders; macOS the folders under <c>~/Library</c>. None of them is created here.
/// <list type="table">
/// <item><term>Config</term><description><c>$XDG_CONFIG_HOME/squishbox</c> (<c>~/.config/squishbox</c>); <c>%APPDATA%\Squishbox</c>; <c>~/Library/Application Support/Squishbox</c></description></item>
/// <item><term>Data</term><description><c>$XDG_DATA_HOME/squishbox</c> (<c>~/.local/share/squishbox</c>); <c>%APPDATA%\Squishbox</c>; <c>~/Library/Application Support/Squishbox</c></description></item>
/// <item><term>Cache</term><description><c>$XDG_CACHE_HOME/squishbox</c> (<c>~/.cache/squishbox</c>); <c>%LOCALAPPDATA%\Squishbox\cache</c>; <c>~/Library/Caches/Squishbox</c></description></item>
/// <item><term>State</term><description><c>$XDG_STATE_HOME/squishbox</c> (<c>~/.local/state/squishbox</c>); <c>%LOCALAPPDATA%\Squishbox</c>; <c>~/Library/Logs/Squishbox</c></description></item>
/// </list>
/// </summary>
public static class UserFolders
{
    /// <summary>The platform this run is on.</summary>
    public static PlatformKind CurrentPlatform =>
        OperatingSystem.IsWindows() ? PlatformKind.Windows : OperatingSystem.IsMacOS() ? PlatformKind.MacOS : PlatformKind.Linux;

    /// <summary>Where the preferences and the window's small files live.</summary>
    public static string Config() => Current(UserFolder.Config);

    /// <summary>Where the player's toys live.</summary>
    public static string Data() => Current(UserFolder.Data);

    /// <summary>Where what can be made again (the made toys) is kept.</summary>
    public static string Cache() => Current(UserFolder.Cache);

    /// <summary>Where the log is written.</summary>
    public static string State() => Current(UserFolder.State);

    /// <summary>
    /// The folder from the given platform and environment (testable without touching the real one):
    /// <paramref name="knownFolder"/> gives Windows' application-data folders and is asked nothing elsewhere.
    /// </summary>
    public static string Resolve(UserFolder folder, PlatformKind platform, Func<string, string?> env, string home, Func<Environment.SpecialFolder, string> knownFolder)
    {
        ArgumentNullException.ThrowIfNull(env);
        ArgumentNullException.ThrowIfNull(knownFolder);
        return platform switch
        {
            PlatformKind.Windows => folder switch
            {
                UserFolder.Config or UserFolder.Data => Path.Combine(knownFolder(Environment.SpecialFolder.ApplicationData), "Squishbox"),
                UserFolder.Cache => Path.Combine(knownFolder(Environment.SpecialFolder.LocalApplicationData), "Squishbox", "cache"),
                _ => Path.Combine(knownFolder(Environment.SpecialFolder.LocalApplicationData), "Squishbox"),
            },
            PlatformKind.MacOS => folder switch
            {
                UserFolder.Config or UserFolder.Data => Path.Combine(home, "Library", "Application Support", "Squishbox"),
                UserFolder.Cache => Path.Combine(home, "Library", "Caches", "Squishbox"),
                _ => Path.Combine(home, "Library", "Logs", "Squishbox"),
            },
            _ => folder switch
            {
                UserFolder.Config => Xdg(env("XDG_CONFIG_HOME"), home, ".config"),
                UserFolder.Data => Xdg(env("XDG_DATA_HOME"), home, ".local", "share"),
                UserFolder.Cache => Xdg(env("XDG_CACHE_HOME"), home, ".cache"),
                _ => Xdg(env("XDG_STATE_HOME"), home, ".local", "state"),
            },
        };
    }

    private static string Current(UserFolder folder) =>
        Resolve(folder, CurrentPlatform, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            static known => Environment.GetFolderPath(known, Environment.SpecialFolderOption.Create));

    // A variable set to anything but the empty string is used as it is; otherwise the default under home.
    private static string Xdg(string? variable, string home, params string[] fallback) =>
        Path.Combine(!string.IsNullOrEmpty(variable) ? variable : Path.Combine([home, .. fallback]), "squishbox");
}

/// <summary>One of the player's folders for the game (see <see cref="UserFolders"/>).</summary>
public enum UserFolder
{
    Config,
    Data,
    Cache,
    State,
}
