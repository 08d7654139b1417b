/*
 * Publishes the desktop game with the dotnet command, then starts the resulting executable twice:
 * headless for 30 frames of scene 1, and with --version. Each process goes through Run, which sets
 * its folder and environment, captures both output streams and enforces a time limit. The build,
 * its artifacts, the start folder and the user's folders all lie under one root with a fresh GUID
 * in its name, which Dispose deletes after the test.
 */
using System.Diagnostics;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Hosting;

namespace Squishbox.Desktop.Tests.Release;

/// <summary>
/// The build a player gets: the README's publish command for linux-x64, into a folder outside the source tree (its
/// bin/ and obj/ outside too, so the tree's own builds are untouched), run from a third folder with no source tree
/// in reach. It must find its assets beside itself, play scene 1, and write nothing into the folder it was started in.
/// </summary>
public sealed class PublishedBuildTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "squishbox-publish-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a folder that was never made throws DirectoryNotFoundException, which is an
        // IOException; that happens when the test returns early on another platform.
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static (int Code, string Out, string Err) Run(string file, IEnumerable<string> args, string workDir, IDictionary<string, string>? env = null, int timeoutSeconds = 600)
    {
        var info = new ProcessStartInfo(file) { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        // The child inherits this process's environment, so both variables are removed lest values
        // set for the test run reach the game. The caller's env is applied afterwards and wins.
        info.Environment.Remove("SQUISHBOX_ASSETS");
        info.Environment.Remove("SQUISHBOX_PREFS");
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        foreach (KeyValuePair<string, string> kv in env ?? new Dictionary<string, string>())
        {
            info.Environment[kv.Key] = kv.Value;
        }

        using Process p = Process.Start(info)!;
        // Both reads start before the wait: a child that fills a pipe nobody empties would block
        // and never exit.
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // The whole tree is killed because a surviving grandchild could hold the pipes open,
            // and the reads below would then not finish. The code -1 makes the caller's check for
            // 0 fail with the text gathered so far.
            p.Kill(entireProcessTree: true);
            return (-1, output.Result, "timed out: " + errors.Result);
        }

        return (p.ExitCode, output.Result, errors.Result);
    }

    [Fact]
    public void The_published_linux_build_runs_scene_one_from_any_folder_and_tells_its_version()
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // the executable of this platform's publish is what the rest checks; CI runs on Linux
        }

        string build = Path.Combine(root, "build"), elsewhere = Path.Combine(root, "elsewhere"), user = Path.Combine(root, "user");
        // A working directory must exist before a process can start in it. It begins empty, so
        // anything found there later was written during the run.
        Directory.CreateDirectory(elsewhere);
        string repo = AssetLocator.RepoRoot();
        (int code, string output, string errors) = Run("dotnet",
            ["publish", Path.Combine(repo, "src", "Squishbox.Desktop"), "-c", "Release", "-r", "linux-x64", "--self-contained",
             "-p:PublishSingleFile=true", "-o", build, "--artifacts-path", Path.Combine(root, "artifacts")], repo);
        Assert.True(code == 0, $"publish ended with {code}: {output}\n{errors}");
        Assert.True(File.Exists(Path.Combine(build, "libraylib.so")), "raylib for linux-x64 comes with the build");
        Assert.True(File.Exists(Path.Combine(build, "assets", "scenes", "1-main.json")), "the assets come with the build");
        Assert.True(File.Exists(Path.Combine(build, "assets", "icons", "squishbox-256.png")), "the icons come with the build");

        // Pointing the home and XDG folders below root keeps the game's files out of the real home
        // and puts prefs.json where the test can look for it.
        var env = new Dictionary<string, string>
        {
            ["XDG_STATE_HOME"] = Path.Combine(user, "state"),
            ["XDG_CONFIG_HOME"] = Path.Combine(user, "config"),
            ["XDG_DATA_HOME"] = Path.Combine(user, "data"),
            ["XDG_CACHE_HOME"] = Path.Combine(user, "cache"),
            ["HOME"] = user,
        };
        string exe = Path.Combine(build, "squishbox");
        (code, _, errors) = Run(exe, ["--headless", "--scene", "1", "--frames", "30", "--fixed-dt", "0.02"], elsewhere, env, 120);
        Assert.True(code == 0, $"the published game ended with {code}: {errors}");
        Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));
        Assert.True(File.Exists(Path.Combine(user, "config", "squishbox", "prefs.json")), "preferences go to the user's config folder");

        (code, output, _) = Run(exe, ["--version"], elsewhere, env, 60);
        Assert.Equal(0, code);
        Assert.Equal("squishbox " + GameVersion.Text, output.Trim());
    }
}
