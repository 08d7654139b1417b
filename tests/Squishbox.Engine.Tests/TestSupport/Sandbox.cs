using System.Diagnostics;
using System.Globalization;
using Squishbox.Engine.Assets;

namespace Squishbox.Engine.Tests.TestSupport;

/// <summary>What a run of the game's executable in a <see cref="Sandbox"/> did.</summary>
/// <param name="Code">The exit code; -1 when it hung and was killed.</param>
/// <param name="PeakBytes">The most memory the process held at once (its high-water resident size).</param>
/// <param name="Trespasses">Reads, writes, creations and removals in the folders outside the game's own, and changes found there afterwards.</param>
internal sealed record SandboxRun(int Code, string Out, string Err, long PeakBytes, IReadOnlyList<string> Trespasses)
{
    /// <summary>The last line on standard error (the reason of a refused run).</summary>
    public string LastErrorLine => Err.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
}

/// <summary>
/// A folder laid out like a player's machine for one run of the game's executable: its own assets folder (or the
/// repository's), state and config folders (the game's own), a home folder, a work folder to run in, and folders
/// the game has no business in: one beside the assets whose name starts the same, and one further out. A run is
/// watched for what it reads or writes outside the game's folders, and for its peak memory; one that goes over a
/// gigabyte or takes too long is stopped.
/// </summary>
internal sealed class Sandbox : IDisposable
{
    /// <summary>No run of the game may hold more memory than this.</summary>
    public const long MemoryCeiling = 1L << 30;

    private readonly TempDir dir = new();

    public Sandbox()
    {
        foreach (string d in new[] { Assets, Sibling, Outside, State, Config, Home, Work })
        {
            Directory.CreateDirectory(d);
        }
    }

    public string Root => dir.Path;

    /// <summary>The assets the run reads, unless <see cref="UseRepositoryAssets"/> is set.</summary>
    public string Assets => Path.Combine(Root, "assets");

    /// <summary>A folder beside the assets whose name starts like theirs: outside them all the same.</summary>
    public string Sibling => Path.Combine(Root, "assets-sibling");

    public string Outside => Path.Combine(Root, "outside");

    public string State => Path.Combine(Root, "state");

    public string Config => Path.Combine(Root, "config");

    public string Home => Path.Combine(Root, "home");

    public string Work => Path.Combine(Root, "work");

    /// <summary>The preference file a run uses unless told otherwise.</summary>
    public string Prefs => Path.Combine(Config, "squishbox", "prefs.json");

    public string Log => Path.Combine(State, "squishbox", "squishbox.log");

    /// <summary>Run the game's own assets (read only) instead of the sandbox's.</summary>
    public bool UseRepositoryAssets { get; set; }

    /// <summary>Writes a file (folders made as needed) and returns its full path.</summary>
    public string Write(string path, byte[] content)
    {
        string full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, content);
        return full;
    }

    public string Write(string path, string content) => Write(path, System.Text.Encoding.UTF8.GetBytes(content));

    /// <summary>Runs the executable with <paramref name="args"/> in the work folder; <paramref name="env"/> adds to or (null) removes from its environment.</summary>
    public SandboxRun Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, int timeoutSeconds = 120)
    {
        string assets = UseRepositoryAssets ? AssetLocator.RepoAssets() : Assets;
        string[] untouchable = [Assets, Sibling, Outside, Home, .. UseRepositoryAssets ? new[] { assets } : []];
        Dictionary<string, List<string>> before = untouchable.ToDictionary(d => d, SpecialFiles.Snapshot);
        using var watch = new AccessWatch(Sibling, Outside, Home);

        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = Work, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(BuiltPrograms.Game);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["SQUISHBOX_ASSETS"] = assets;
        psi.Environment["XDG_STATE_HOME"] = State;
        psi.Environment["XDG_CONFIG_HOME"] = Config;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Home, ".local", "share");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(Home, ".cache");
        psi.Environment["HOME"] = Home;
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment.Remove("SQUISHBOX_PREFS");
        foreach (KeyValuePair<string, string?> kv in env ?? new Dictionary<string, string?>())
        {
            if (kv.Value == null)
            {
                psi.Environment.Remove(kv.Key);
            }
            else
            {
                psi.Environment[kv.Key] = kv.Value;
            }
        }

        using Process p = Process.Start(psi)!;
        Task<string> err = p.StandardError.ReadToEndAsync();
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        long peak = 0;
        var clock = Stopwatch.StartNew();
        bool killed = false;
        while (!p.WaitForExit(5))
        {
            peak = Math.Max(peak, HighWater(p.Id));
            if (peak > MemoryCeiling || clock.Elapsed.TotalSeconds > timeoutSeconds)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                killed = true;
                break;
            }
        }

        var trespasses = new List<string>(watch.Events());
        foreach (string d in untouchable)
        {
            List<string> after = SpecialFiles.Snapshot(d);
            trespasses.AddRange(after.Except(before[d]).Select(e => $"{d}: {e} (changed or new)"));
            trespasses.AddRange(before[d].Except(after).Select(e => $"{d}: {e} (changed or gone)"));
        }

        int code = killed ? -1 : p.ExitCode;
        return new SandboxRun(code, output.Result, (killed ? $"stopped after {clock.Elapsed.TotalSeconds:0} s with {peak >> 20} MB\n" : "") + err.Result, peak, trespasses);
    }

    public void Dispose() => dir.Dispose();

    // The process's high-water resident size (Linux), 0 once it has gone.
    private static long HighWater(int pid)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        catch (IOException)
        {
        }

        return 0;
    }
}
