using Squishbox.Engine.Hosting;
using Squishbox.Engine.Preferences;

namespace Squishbox.Desktop.Window;

/// <summary>
/// The window's own small files, kept beside the preference file in use (so <c>--prefs</c> and <c>SQUISHBOX_PREFS</c>
/// move them too) and apart from the game's stored values: where the window was, and that a new player has been
/// told where the switches are.
/// </summary>
public static class DesktopFiles
{
    /// <summary>The folder of the preference file the run uses.</summary>
    public static string Folder(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        string prefs = options.Prefs ?? FilePreferences.DefaultPath();
        try
        {
            return Path.GetDirectoryName(Path.GetFullPath(prefs)) ?? Path.GetDirectoryName(FilePreferences.DefaultPath())!;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Path.GetDirectoryName(FilePreferences.DefaultPath())!;
        }
    }

    public static string WindowState(GameOptions options) => Path.Combine(Folder(options), Window.WindowState.FileName);

    /// <summary>Present once the first-launch note has been read.</summary>
    public static string Welcomed(GameOptions options) => Path.Combine(Folder(options), "welcomed");
}
