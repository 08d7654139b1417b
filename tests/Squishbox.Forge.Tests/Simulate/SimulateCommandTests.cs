/*
 * Runs SimulateCommand inside the test process on scenario JSON and checks its exit code, error
 * text and result file. Scenario assembles the JSON from parts that a test can replace; Simulate
 * writes it to the temporary folder, runs the command under ConsoleCapture and parses the result.
 * The expected positions are worked out by hand from the press and return speeds and the time
 * step. The console is shared by the whole process, so the class joins the ConsoleCapture
 * collection, whose tests do not run in parallel with one another.
 */
using System.Text.Json;
using Squishbox.Forge.Commands;
using Squishbox.Forge.Simulate;
using Squishbox.Forge.Tests.Support;

namespace Squishbox.Forge.Tests.Simulate;

/// <summary><c>forge simulate</c> on a small scenario, and on bad input.</summary>
[Collection(ConsoleCapture.Name)]
public sealed class SimulateCommandTests : IDisposable
{
    // Two welded vertices on the toy's front (z = −1); mesh vertex 3 copies vertex 0, mesh vertex 2 is covered by none.
    private const string Cache = """
        { "meshVertexCount": 4, "entries": [
            { "position": [0, 0, -1], "index": 0, "duplicatedMeshIndexes": [3], "neighboursCacheIndexes": [] },
            { "position": [0.5, 0, -1], "index": 1, "duplicatedMeshIndexes": [], "neighboursCacheIndexes": [] } ] }
        """;

    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share this folder. Two
    /// Simulate calls in one test do share it, and the second overwrites the first one's files.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// In a $$ raw string, doubled braces insert a value and single ones are plain JSON. The extra
    /// text lands right after the frames, so it has to bring its own leading comma. BadScenarios
    /// edits this output by literal text, so a change of spacing here can break those rows.
    /// </summary>
    private static string Scenario(string cache = Cache, string settings = "{}", string frames = DefaultFrames, string extra = "") => $$"""
        { "settings": {{settings}}, "dt": 0.02,
          "toy": { "position": [0, 0, 0], "euler": [0, 0, 0], "scale": [1, 1, 1] },
          "camera": { "position": [0, 0, -3], "euler": [0, 0, 0], "fieldOfView": 60, "screen": [1000, 1000] },
          "cache": {{cache}}, "frames": {{frames}} {{extra}} }
        """;

    /// <summary>
    /// Finger 0 goes down at the front of the toy, stays down through a frame without calls, moves
    /// and lifts. The moved point is (−sin 10°, 0, −cos 10°), still at distance 1 from the toy's
    /// centre. The stop for finger 4, which was not started, is there to draw a warning.
    /// </summary>
    private const string DefaultFrames = """
        [ { "calls": [ { "op": "start", "id": 0, "point": [0, 0, -1], "normal": [0, 0, -1] } ] },
          { "calls": [] },
          { "calls": [ { "op": "update", "id": 0, "point": [-0.17364818, 0, -0.98480775] } ] },
          { "calls": [ { "op": "stop", "id": 0 }, { "op": "stop", "id": 4 } ] } ]
        """;

    private (int Code, string Error, JsonElement Result) Simulate(string scenario)
    {
        string input = temp.File("scenario.json");
        string output = temp.File("out/result.json");
        File.WriteAllText(input, scenario);
        (int code, string error) = ConsoleCapture.Run(() => new SimulateCommand().Run([input, "--out", output]));
        // The document is left undisposed because the returned element reads from it. After a
        // failed run the element is default, and reading a property of it throws.
        JsonElement result = code == 0 ? JsonDocument.Parse(File.ReadAllText(output)).RootElement : default;
        // Checks both directions: success must leave a result file, and failure must leave none.
        Assert.Equal(code == 0, File.Exists(output));
        return (code, error, result);
    }

    private static float[] Vector(JsonElement e) => e.EnumerateArray().Select(v => v.GetSingle()).ToArray();

    [Fact]
    public void APressedVertexSinksAlongTheViewAndRelaxesOnceReleased()
    {
        (int code, string error, JsonElement result) = Simulate(Scenario());
        Assert.Equal(0, code);
        Assert.Equal("", error);
        JsonElement[] frames = result.GetProperty("frames").EnumerateArray().ToArray();
        Assert.Equal(4, frames.Length);
        Assert.Equal([2, 2, 2, 1], frames.Select(f => f.GetProperty("passes").GetInt32()));

        // Frame 0: pass 0 pushes the pressed vertex by 0.4 × (5 × dt) along +z, pass 1 relaxes it by 1 × dt of the way back.
        float z = -1f + 0.4f * (5f * 0.02f);
        // With the numbers put in, pass 0 moves z from −1 to −0.96 and pass 1 takes back 0.04 ×
        // 0.02 = 0.0008, giving −0.9608. The scenario's settings are empty, so 0.4, 5 and 1 are
        // the squeezer's defaults, and changing those changes this result.
        z += (-1f - z) * 0.02f;
        float[][] first = frames[0].GetProperty("positions").EnumerateArray().Select(Vector).ToArray();
        Assert.Equal(4, first.Length);
        Assert.Equal(z, first[0][2], 6);
        Assert.Equal(first[0], first[3]);                  // the seam copy moves with its vertex
        Assert.Equal([0.5f, 0f, -1f], first[1]);          // outside the drag radius: untouched
        Assert.Equal([0f, 0f, 0f], first[2]);             // covered by no entry: the origin

        // Frame 1: pressed again from where it is.
        float z1 = z + (0.4f - (z + 1f)) * (5f * 0.02f);
        // The push shrinks as the dent nears 0.4: the vertex is already 0.0392 in, so it gains
        // 0.3608 × 0.1 = 0.03608 and reaches −0.92472. Relaxing then brings it to about −0.92623.
        z1 += (-1f - z1) * 0.02f;
        Assert.Equal(z1, Vector(frames[1].GetProperty("positions")[0])[2], 5);

        // Frame 2: the only finger swings 10 degrees about the toy's y axis, which turns the toy.
        Assert.Equal(0f, Vector(frames[0].GetProperty("euler"))[1]);
        // Frame 0 reads 0, so pressing alone does not turn the toy; the 10 degrees come from the
        // update call.
        Assert.Equal(10f, Vector(frames[2].GetProperty("euler"))[1], 2);

        // Frame 3: released; one relaxing pass, and the warning for finger 4.
        Assert.Equal(["warning: Can't stop touch with id more than 4"], frames[3].GetProperty("log").EnumerateArray().Select(l => l.GetString()));
        // Logs are kept per frame: the warning must not show up in the frames before the call that
        // caused it.
        Assert.All(frames.Take(3), f => Assert.Equal(0, f.GetProperty("log").GetArrayLength()));
    }

    [Fact]
    public void ACacheFileNextToTheScenarioGivesTheSameResultAsTheCacheInline()
    {
        File.WriteAllText(temp.File("cache.json"), Cache);
        string inline = Simulate(Scenario()).Result.GetRawText();
        string fromFile = Simulate(Scenario(cache: """{ "file": "cache.json" }""")).Result.GetRawText();
        // Compares the raw JSON text, so number formatting and field order must agree too, not
        // just the values.
        Assert.Equal(inline, fromFile);
    }

    [Fact]
    public void AnEmptyCacheIsReportedInTheFirstFramesLog()
    {
        (int code, _, JsonElement result) = Simulate(Scenario(cache: """{ "meshVertexCount": 3, "entries": [] }"""));
        // An empty cache is not treated as bad input: the run succeeds, makes no passes, reports
        // the error in the frame's log and still writes one position for each of the 3 mesh
        // vertices.
        Assert.Equal(0, code);
        JsonElement frame = result.GetProperty("frames")[0];
        Assert.Equal(0, frame.GetProperty("passes").GetInt32());
        Assert.Equal(
            "error: Need to create cache in editor. Find script in inspector. Right click. Recreate cache",
            frame.GetProperty("log")[0].GetString());
        Assert.Equal(3, frame.GetProperty("positions").GetArrayLength());
    }

    [Fact]
    public void SettingsReachTheSqueezer()
    {
        // A pressing radius too small to reach the other vertex, a faster press.
        (_, _, JsonElement result) = Simulate(Scenario(settings: """{ "pressureSpeed": 10, "returnSpeed": 0 }"""));
        // A return speed of 0 cancels the relaxing pass, leaving the push alone: −1 + 0.4 × 0.2 =
        // −0.92, against −0.9608 with the defaults.
        float z = -1f + 0.4f * (10f * 0.02f);
        Assert.Equal(z, Vector(result.GetProperty("frames")[0].GetProperty("positions")[0])[2], 6);
    }

    /// <summary>
    /// Pairs a broken scenario with a piece of the reason expected for it. The index rows sit just
    /// past the end: neighbour 2 in a cache of two entries, mesh index 4 with a meshVertexCount of
    /// 4. Replace returns its input unchanged when it finds no match, so a row whose search text no
    /// longer fits runs a valid scenario and fails on the exit code.
    /// </summary>
    public static TheoryData<string, string> BadScenarios => new()
    {
        { "{ \"dt\": ", "not valid JSON" },
        { Scenario().Replace("\"dt\": 0.02,", "", StringComparison.Ordinal), "missing \"dt\"" },
        { Scenario().Replace(", \"scale\": [1, 1, 1]", "", StringComparison.Ordinal), "toy: missing \"scale\"" },
        { Scenario(frames: """[ { "calls": [ { "op": "press", "id": 0 } ] } ]"""), "frame 0, call 0: op must be" },
        { Scenario(frames: """[ { "calls": [ { "op": "start", "id": 0, "point": [0, 0] , "normal": [0, 0, -1] } ] } ]"""), "point must be an array of three numbers" },
        { Scenario(cache: Cache.Replace("\"neighboursCacheIndexes\": [] }", "\"neighboursCacheIndexes\": [2] }", StringComparison.Ordinal)), "neighbour 2 is outside the cache" },
        { Scenario(cache: Cache.Replace("\"index\": 1,", "\"index\": 4,", StringComparison.Ordinal)), "mesh index 4 is outside" },
        { Scenario(settings: """{ "pressureRadiuss": 0.3 }"""), "SqueezerOpt has no setting \"pressureRadiuss\"" },
        { Scenario(settings: """{ "camera": 1 }"""), "\"camera\" is not a number, switch or vector setting" },
        { Scenario(cache: """{ "file": "missing.json" }"""), "no cache file" },
        { Scenario().Replace("[1000, 1000]", "[0, 1000]", StringComparison.Ordinal), "camera.screen must be" },
        { Scenario(extra: ", \"speed\": 2"), "unknown field \"speed\"" },
    };

    [Theory]
    [MemberData(nameof(BadScenarios))]
    public void BadInputIsExitCodeTwoWithAOneLineReasonAndNothingWritten(string scenario, string reason)
    {
        (int code, string error, _) = Simulate(scenario);
        Assert.Equal(2, code);
        Assert.StartsWith("simulate: ", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        // Dropping the final newline before the split leaves one piece for a one-line message; a
        // stack trace or a second message would give more.
        Assert.Single(error.TrimEnd('\n').Split('\n'));
    }

    /// <summary>
    /// The cases are no arguments at all, a scenario without --out, --out without a scenario, and
    /// two scenarios.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("scenario.json")]
    [InlineData("--out", "x.json")]
    [InlineData("a.json", "b.json", "--out", "x.json")]
    public void WrongArgumentsAreExitCodeTwo(params string[] args)
    {
        (int code, string error) = ConsoleCapture.Run(() => new SimulateCommand().Run(args));
        Assert.Equal(2, code);
        Assert.StartsWith("simulate: ", error, StringComparison.Ordinal);
    }
}
