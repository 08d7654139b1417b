using Squishbox.Engine.Files;

namespace Squishbox.Desktop.Services;

/// <summary>
/// Where F12 saves its screenshots: a Squishbox folder in the player's pictures folder. On Linux that is
/// <c>$XDG_PICTURES_DIR</c>, else the XDG_PICTURES_DIR line of <c>user-dirs.dirs</c> in the config folder (a
/// desktop's translated "Pictures"), else <c>~/Pictures</c>; on Windows the Pictures known folder; on macOS
/// <c>~/Pictures</c>. Never the working folder.
/// </summary>
public static class PicturesFolder
{
    /// <summary>The folder for this run's platform and environment.</summary>
    public static string Current() =>
        Resolve(
            UserFolders.CurrentPlatform,
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.Create) : null,
            path => File.Exists(path) ? File.ReadAllLines(path) : null);

    /// <summary>The folder from the given environment (testable without touching the real one).</summary>
    public static string Resolve(PlatformKind platform, Func<string, string?> env, string home, string? windowsPictures, Func<string, string[]?> readLines)
    {
        ArgumentNullException.ThrowIfNull(env);
        ArgumentNullException.ThrowIfNull(readLines);
        string pictures = platform switch
        {
            PlatformKind.Windows => !string.IsNullOrEmpty(windowsPictures) ? windowsPictures : Path.Combine(home, "Pictures"),
            PlatformKind.MacOS => Path.Combine(home, "Pictures"),
            _ => LinuxPictures(env, home, readLines),
        };
        return Path.Combine(pictures, "Squishbox");
    }

    /// <summary>A file name for a screenshot taken at <paramref name="localTime"/> that is not yet in <paramref name="folder"/>.</summary>
    public static string NewFile(string folder, DateTime localTime)
    {
        string stem = "squishbox-" + localTime.ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{stem}-{n}.png");
        }

        return path;
    }

    private static string LinuxPictures(Func<string, string?> env, string home, Func<string, string[]?> readLines)
    {
        if (Absolute(env("XDG_PICTURES_DIR")) is string direct)
        {
            return direct;
        }

        string config = Absolute(env("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
        string[]? lines = null;
        try
        {
            lines = readLines(Path.Combine(config, "user-dirs.dirs"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        foreach (string raw in lines ?? [])
        {
            string line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
            {
                continue;
            }

            // The file's own format: XDG_PICTURES_DIR="$HOME/Pictures", quoted, with $HOME or an absolute path.
            string value = line["XDG_PICTURES_DIR=".Length..].Trim('"');
            value = value.StartsWith("$HOME", StringComparison.Ordinal) ? home + value["$HOME".Length..] : value;
            // "$HOME/" alone means the desktop has no pictures folder: fall back like the rest.
            if (Absolute(value) is string named && Path.TrimEndingDirectorySeparator(named) != Path.TrimEndingDirectorySeparator(home))
            {
                return named;
            }
        }

        return Path.Combine(home, "Pictures");
    }

    private static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;
}
