using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Squishbox.Engine.Assets;

namespace Squishbox.Forge.Monkey;

/// <summary>What one monkey round found wrong; empty when it came through clean.</summary>
public sealed record MonkeyResult(int Scene, int Seed, string Folder, IReadOnlyList<string> Problems)
{
    public bool Clean => Problems.Count == 0;
}

/// <summary>
/// One round of random input: the game's executable run headless on a scene with a <see cref="MonkeyScript"/>, in a
/// folder of its own (preferences, log, state dump), and then checked: it ended normally, no exception or fault was
/// logged, the preference file is whole and holds only values the game can use, and no temporary file is left.
/// </summary>
public static class MonkeyRound
{
    private const int ScreenWidth = 540;
    private const int ScreenHeight = 960;

    /// <summary>
    /// The game's executable of the source tree, built in the configuration this tool was built in (Debug or Release);
    /// the Forge does not carry the game itself.
    /// </summary>
    public static string DefaultGame
    {
        get
        {
            string configuration = AppContext.BaseDirectory.Replace('\\', '/').Contains("/bin/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
            return Path.Combine(AssetLocator.RepoRoot(), "src", "Squishbox.Desktop", "bin", configuration, "net10.0", "squishbox.dll");
        }
    }

    /// <summary>
    /// Runs a round of <paramref name="seconds"/> of game time on <paramref name="scene"/>; <paramref name="folder"/>
    /// holds its files, and a preference file already there carries the progress of rounds before.
    /// </summary>
    public static MonkeyResult Run(string game, int scene, int seed, double seconds, string folder)
    {
        ArgumentNullException.ThrowIfNull(game);
        Directory.CreateDirectory(folder);
        string script = Path.Combine(folder, "script.json");
        string dump = Path.Combine(folder, "state.json");
        string prefs = Path.Combine(folder, "prefs.json");
        string state = Path.Combine(folder, "state");
        File.WriteAllText(script, MonkeyScript.Make(seed, seconds, ScreenWidth, ScreenHeight).ToJsonString());
        File.Delete(dump);

        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[]
        {
            game, "--headless", "--mute", "--scene", scene.ToString(CultureInfo.InvariantCulture), "--screen", $"{ScreenWidth}x{ScreenHeight}",
            "--fixed-dt", MonkeyScript.FrameSeconds.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--script", script, "--state-out", dump, "--prefs", prefs,
        })
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["XDG_STATE_HOME"] = state;
        // The player's toy folder and the toy cache of the round's own, so a round is the same on every machine.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(state, "data");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(state, "cache");
        psi.Environment.Remove("SQUISHBOX_PREFS");

        var problems = new List<string>();
        using (Process p = Process.Start(psi)!)
        {
            Task<string> err = p.StandardError.ReadToEndAsync();
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            // Headless frames run far faster than real time; a round many times slower than its game time has hung.
            if (!p.WaitForExit(TimeSpan.FromSeconds(60 + (seconds * 10))))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                problems.Add($"still running after {60 + (seconds * 10):0} s: it hangs");
            }
            else if (p.ExitCode != 0)
            {
                problems.Add($"exit code {p.ExitCode}: {Last(err.Result)}");
            }

            _ = output.Result;
            File.WriteAllText(Path.Combine(folder, "stderr.txt"), err.Result);
        }

        CheckDump(dump, problems);
        CheckPrefs(prefs, problems);
        foreach (string left in Directory.EnumerateFiles(folder, "*.tmp", SearchOption.AllDirectories))
        {
            problems.Add($"temporary file left: {left}");
        }

        if (File.Exists(Path.Combine(state, "squishbox", "squishbox.log")) && File.ReadAllText(Path.Combine(state, "squishbox", "squishbox.log")).Contains("fatal:", StringComparison.Ordinal))
        {
            problems.Add("the log holds a fatal fault");
        }

        return new MonkeyResult(scene, seed, folder, problems);
    }

    private static void CheckDump(string dump, List<string> problems)
    {
        if (!File.Exists(dump))
        {
            problems.Add("no state dump was written");
            return;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(dump));
            foreach (JsonElement line in doc.RootElement.GetProperty("log").EnumerateArray())
            {
                string text = line.GetString() ?? "";
                if (text.Contains("exception", StringComparison.OrdinalIgnoreCase) || text.Contains("fault", StringComparison.OrdinalIgnoreCase))
                {
                    problems.Add("logged: " + text);
                }
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            problems.Add($"the state dump is not whole: {e.Message}");
        }
    }

    // The preference file must be one JSON object whose game keys hold what the game writes.
    private static void CheckPrefs(string prefs, List<string> problems)
    {
        if (!File.Exists(prefs))
        {
            return; // a round that changed nothing stores nothing
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(prefs));
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                bool ok = p.Name switch
                {
                    "unlockedModels" => p.Value.ValueKind == JsonValueKind.String && IsIndexList(p.Value.GetString()!),
                    "Music" or "Audio" or "Vibration" => p.Value.TryGetInt32(out int s) && s is 0 or 1,
                    "level" or "modelNo" => p.Value.TryGetInt32(out int n) && n >= 0,
                    _ => false,
                };
                if (!ok)
                {
                    problems.Add($"the preference file holds \"{p.Name}\": {p.Value.GetRawText()}");
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            problems.Add($"the preference file is not whole: {e.Message}");
        }
    }

    private static bool IsIndexList(string text) =>
        text.Length == 0 || text.Split(',').All(piece => int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out int i) && i.ToString(CultureInfo.InvariantCulture) == piece);

    private static string Last(string err) => err.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
}
