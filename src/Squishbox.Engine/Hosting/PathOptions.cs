using Squishbox.Engine.Files;
using Squishbox.Engine.Preferences;

namespace Squishbox.Engine.Hosting;

/// <summary>
/// Checks the path options before anything runs, so a careless path ends the run at once with one line instead of
/// a fault after a whole run has played: the files read (<c>--scene-file</c>, <c>--script</c>) must be regular
/// files; the files written (<c>--state-out</c>, <c>--screenshot</c>) must be absent or regular files in a folder
/// that exists; the preference file (<c>--prefs</c>, <c>SQUISHBOX_PREFS</c> or the default) must be a regular file
/// or nothing.
/// </summary>
public static class PathOptions
{
    /// <summary>Throws a <see cref="StartupException"/> naming the option and the path for the first bad one.</summary>
    public static void Check(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Input("--scene-file", options.SceneFile);
        Input("--script", options.Script);
        Output("--state-out", options.StateOut);
        Output("--screenshot", options.Screenshot);
        if (options.Prefs is "")
        {
            throw new StartupException("--prefs needs a file name, not an empty string");
        }

        FilePreferences.CheckPath(options.Prefs ?? FilePreferences.DefaultPath());
    }

    private static void Input(string option, string? path)
    {
        if (path == null)
        {
            return;
        }

        NotEmpty(option, path);
        if (DataFile.Unreadable(path) is string why)
        {
            throw new StartupException($"{option} {path}: {why}");
        }
    }

    private static void Output(string option, string? path)
    {
        if (path == null)
        {
            return;
        }

        NotEmpty(option, path);
        FileKind kind = FileKinds.Of(path);
        if (kind is not (FileKind.Absent or FileKind.Regular))
        {
            throw new StartupException($"{option} {path}: is {FileKinds.Describe(kind)}, not a file to write");
        }

        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? "";
        FileKind folderKind = FileKinds.Of(folder);
        if (folderKind != FileKind.Folder)
        {
            throw new StartupException($"{option} {path}: its folder {folder} {(folderKind == FileKind.Absent ? "does not exist" : "is " + FileKinds.Describe(folderKind))}");
        }
    }

    private static void NotEmpty(string option, string path)
    {
        if (path.Length == 0)
        {
            throw new StartupException($"{option} needs a file name, not an empty string");
        }
    }
}
