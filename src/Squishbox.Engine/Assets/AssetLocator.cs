using Squishbox.Engine.Files;
using Squishbox.Engine.Hosting;

namespace Squishbox.Engine.Assets;

/// <summary>Finds the <c>assets/</c> folder: beside the executable when it was copied there, else in the source tree.</summary>
public static class AssetLocator
{
    /// <summary>The folder the running game reads its assets from: <c>SQUISHBOX_ASSETS</c> when set, else beside the executable, else the source tree's.</summary>
    /// <exception cref="StartupException"><c>SQUISHBOX_ASSETS</c> names no folder: a typo must not quietly run other assets.</exception>
    public static string RuntimeRoot()
    {
        string env = Environment.GetEnvironmentVariable("SQUISHBOX_ASSETS") ?? "";
        if (env.Length > 0)
        {
            FileKind kind = FileKinds.Of(env);
            return kind == FileKind.Folder
                ? Path.GetFullPath(env)
                : throw new StartupException($"SQUISHBOX_ASSETS names {env}, which is {(kind == FileKind.Absent ? "missing" : FileKinds.Describe(kind))}, not a folder of assets");
        }

        string beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(Path.Combine(beside, "scenes")))
        {
            return beside;
        }

        return RepoAssets();
    }

    /// <summary>The source tree's <c>assets/</c> folder (what the Forge writes and git holds).</summary>
    public static string RepoAssets() => Path.Combine(RepoRoot(), "assets");

    /// <summary>The folder holding <c>Squishbox.sln</c>, searched upwards from the working folder and then from the executable.</summary>
    public static string RepoRoot()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (DirectoryInfo? d = new(start); d != null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Squishbox.sln")))
                {
                    return d.FullName;
                }
            }
        }

        throw new DirectoryNotFoundException("cannot find the Squishbox source tree (Squishbox.sln) above " + Directory.GetCurrentDirectory());
    }
}
