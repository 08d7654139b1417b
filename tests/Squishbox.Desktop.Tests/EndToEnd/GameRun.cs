using System.Text.Json;
using System.Text.Json.Nodes;
using Squishbox.Desktop.Tests.Pictures;

namespace Squishbox.Desktop.Tests.EndToEnd;

/// <summary>
/// One folder of headless runs of the real executable: a preference file shared by the runs (fresh unless seeded),
/// each run driven by a script with a fixed frame time and seed, and its state dump read back.
/// </summary>
public sealed class GameRun : IDisposable
{
    public GameRun(string? seededPrefs = null)
    {
        Dir = Path.Combine(Path.GetTempPath(), "squishbox-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        if (seededPrefs != null)
        {
            File.WriteAllText(Prefs, seededPrefs);
        }
    }

    public string Dir { get; }

    public string Prefs => Path.Combine(Dir, "prefs.json");

    private int runs;

    /// <summary>Runs the game from <paramref name="scene"/> with the script's steps; the run must end normally.</summary>
    public StateDump Play(int scene, JsonArray script, params string[] extra)
    {
        int n = ++runs;
        string scriptFile = Path.Combine(Dir, $"script{n}.json");
        string stateFile = Path.Combine(Dir, $"state{n}.json");
        File.WriteAllText(scriptFile, script.ToJsonString());
        (int code, string errors) = DesktopProcess.RunHeadless(Dir,
            ["--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-dt", "0.02", "--seed", "7",
             "--prefs", Prefs, "--script", scriptFile, "--state-out", stateFile, .. extra]);
        Assert.True(code == 0, $"run {n} ended with {code}: {Tail(errors)}");
        return new StateDump(JsonNode.Parse(File.ReadAllText(stateFile))!);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string Tail(string errors) =>
        string.Join('\n', errors.Split('\n').Where(l => !l.Contains("To vertex updated", StringComparison.Ordinal)).TakeLast(8));
}

/// <summary>The state dump of a run: scene, stored values, objects by path, counters.</summary>
public sealed class StateDump(JsonNode root)
{
    public int Scene => (int)root["scene"]!;

    public int Pref(string key) => (int)root["prefs"]![key]!;

    public string Unlocked => (string)root["prefs"]!["unlockedModels"]!;

    public int Counter(string name) => (int)root["counters"]![name]!;

    public bool Active(string path) =>
        root["objects"]!.AsArray().FirstOrDefault(o => (string)o!["path"]! == path) is { } o
            ? (bool)o["active"]!
            : throw new Xunit.Sdk.XunitException($"no object {path} in the dump");

    /// <summary>The text of the label at <paramref name="path"/>.</summary>
    public string? Text(string path) =>
        (string?)root["objects"]!.AsArray().FirstOrDefault(o => (string)o!["path"]! == path)?["text"];

    /// <summary>What the squeezer of the object at <paramref name="path"/> reports: welded vertices, fingers on it, the largest offset from rest.</summary>
    public (int Vertices, int Touches, float MaxOffset) Squeeze(string path) =>
        root["objects"]!.AsArray().FirstOrDefault(o => (string)o!["path"]! == path)?["squeeze"] is JsonObject q
            ? ((int)q["vertices"]!, (int)q["touches"]!, (float)q["maxOffset"]!)
            : throw new Xunit.Sdk.XunitException($"no squeezer on {path} in the dump");

    /// <summary>The file names of the player's own toys of the run.</summary>
    public IReadOnlyList<string> PlayerToys => [.. root["playerToys"]!.AsArray().Select(t => (string)t!)];

    /// <summary>Every line the run logged.</summary>
    public IReadOnlyList<string> Log => [.. root["log"]!.AsArray().Select(l => (string)l!)];

    /// <summary>Paths of the active objects directly under <paramref name="parent"/>.</summary>
    public IEnumerable<string> ActiveChildren(string parent) =>
        root["objects"]!.AsArray()
            .Select(o => ((string)o!["path"]!, (bool)o["active"]!))
            .Where(p => p.Item2 && p.Item1.StartsWith(parent + "/", StringComparison.Ordinal) && !p.Item1[(parent.Length + 1)..].Contains('/'))
            .Select(p => p.Item1);
}

/// <summary>Script steps, written as the script format spells them.</summary>
public static class Steps
{
    public static JsonObject Wait(float s) => new() { ["wait"] = s };

    public static JsonObject UntilActive(string name, float timeout = 10) => new() { ["until"] = new JsonObject { ["active"] = name }, ["timeout"] = timeout };

    public static JsonObject UntilScene(int scene, float timeout = 10) => new() { ["until"] = new JsonObject { ["scene"] = scene }, ["timeout"] = timeout };

    public static JsonObject Tap(string name) => new() { ["tap"] = new JsonObject { ["name"] = name } };

    public static JsonObject TapTag(string tag) => new() { ["tap"] = new JsonObject { ["tag"] = tag } };

    public static JsonObject HoldTag(string tag, float seconds) => new() { ["hold"] = new JsonObject { ["tag"] = tag }, ["seconds"] = seconds };

    public static JsonObject Drag(string from, string to, float seconds) =>
        new() { ["drag"] = new JsonObject { ["name"] = from }, ["to"] = new JsonObject { ["name"] = to }, ["seconds"] = seconds };

    /// <summary>Finger 0 lands on the object and stays there (no ended phase follows).</summary>
    public static JsonObject Press(string name) =>
        new() { ["touch"] = new JsonArray(new JsonObject { ["id"] = 0, ["phase"] = "began", ["at"] = new JsonObject { ["name"] = name } }) };

    /// <summary>Files dropped on the window.</summary>
    public static JsonObject Drop(params string[] files) => new() { ["drop"] = new JsonArray([.. files.Select(f => (JsonNode)f)]) };

    /// <summary>Runs frames until a logged line holds <paramref name="text"/> (game time; the import itself runs on a thread of its own).</summary>
    public static JsonObject UntilLogged(string text, float timeout = 600) => new() { ["until"] = new JsonObject { ["logged"] = text }, ["timeout"] = timeout };

    public static JsonObject TapEach(string tag, int every) => new() { ["tapEach"] = new JsonObject { ["tag"] = tag }, ["every"] = every };

    public static JsonArray Script(params IEnumerable<JsonNode>[] parts) => new(parts.SelectMany(p => p).Select(n => n.DeepClone()).ToArray());
}
