using System.Diagnostics;
using Squishbox.Engine.Assets;

namespace Squishbox.Desktop.Tests.Pictures;

/// <summary>Runs the built game executable in a virtual X display (xvfb-run), or on the display there is.</summary>
public static class DesktopProcess
{
    public static readonly string Fixtures = Path.Combine(AssetLocator.RepoRoot(), "tests", "Squishbox.Desktop.Tests", "Fixtures");

    /// <summary>Models written by other tools (the import tests' fixtures), which these tests give the game as the player's own toys.</summary>
    public static readonly string PlayerModels = Path.Combine(AssetLocator.RepoRoot(), "tests", "Squishbox.Import.Tests", "Fixtures", "models");

    /// <summary>xvfb-run on the PATH, or null.</summary>
    public static string? XvfbRun { get; } = Which("xvfb-run");

    /// <summary>Why windowed runs cannot happen here, or null when they can.</summary>
    public static string? Unavailable =>
        XvfbRun != null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? null : "no display and no xvfb-run";

    /// <summary>Runs the game headless (no window, no sound device) in a working folder; returns the exit code and standard error.</summary>
    public static (int Code, string Errors) RunHeadless(string workDir, IEnumerable<string> args, int timeoutSeconds = 300) =>
        Run(workDir, ["--headless", .. args], timeoutSeconds: timeoutSeconds, window: false);

    /// <summary>Runs the game with arguments in a working folder; returns the exit code and standard error.</summary>
    public static (int Code, string Errors) Run(string workDir, IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutSeconds = 120, bool window = true, string? program = null)
    {
        var info = new ProcessStartInfo { WorkingDirectory = workDir, RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (window && XvfbRun != null)
        {
            info.FileName = XvfbRun;
            info.ArgumentList.Add("-n");
            info.ArgumentList.Add(NextDisplay().ToString(System.Globalization.CultureInfo.InvariantCulture));
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add("-s");
            info.ArgumentList.Add("-screen 0 1280x2048x24");
            info.ArgumentList.Add(program ?? "dotnet");
        }
        else
        {
            info.FileName = program ?? "dotnet";
        }

        // Another program (a shell driving the game) gets the arguments as they are.
        if (program == null)
        {
            info.ArgumentList.Add(BuiltPrograms.Game);
        }

        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        // The run's own user folders: the log, the remembered window and F12's pictures stay in its folder.
        info.Environment["XDG_STATE_HOME"] = Path.Combine(workDir, "state");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(workDir, "config");
        info.Environment["XDG_PICTURES_DIR"] = Path.Combine(workDir, "pictures");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(workDir, "data");
        info.Environment["XDG_CACHE_HOME"] = Path.Combine(workDir, "cache");
        foreach (KeyValuePair<string, string> kv in env ?? new Dictionary<string, string>())
        {
            info.Environment[kv.Key] = kv.Value;
        }

        using var p = Process.Start(info)!;
        Task<string> err = p.StandardError.ReadToEndAsync();
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out: " + err.Result);
        }

        _ = output.Result;
        return (p.ExitCode, err.Result);
    }

    private static int displaysStarted;

    /// <summary>
    /// The display number a windowed run starts looking from. Parallel tests must not all start at xvfb-run's default:
    /// two runs that both see a number free (or one taking a number whose last server is still shutting down) end up
    /// sharing one server, and the game is refused with the other run's cookie ("Authorization required"). Each run
    /// here gets a number no other run of this process has used, in a band chosen by the process id so that two test
    /// processes rarely meet; -a still steps past any number in use.
    /// </summary>
    private static int NextDisplay()
    {
        const int BandWidth = 400;
        int band = 1000 + Environment.ProcessId % 20 * BandWidth;
        return band + (Interlocked.Increment(ref displaysStarted) - 1) % BandWidth;
    }

    private static string? Which(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string f = Path.Combine(dir, name);
            if (File.Exists(f))
            {
                return f;
            }
        }

        return null;
    }
}

/// <summary>A fact that needs a window: skipped (never passed) where there is no display and no xvfb-run.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DesktopProcess.Unavailable is string why)
        {
            Skip = why;
        }
    }
}

/// <summary>A fact that needs a window and the given programs (xdotool, openbox): skipped, never passed, where one is missing.</summary>
public sealed class WindowToolsFactAttribute : FactAttribute
{
    public WindowToolsFactAttribute(params string[] tools)
    {
        Skip = DesktopProcess.Unavailable ?? tools.Where(t => Which(t) == null).Select(t => "no " + t).FirstOrDefault();
    }

    private static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}

/// <summary>A theory that needs a window: skipped (never passed) where there is no display and no xvfb-run.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DesktopProcess.Unavailable is string why)
        {
            Skip = why;
        }
    }
}
