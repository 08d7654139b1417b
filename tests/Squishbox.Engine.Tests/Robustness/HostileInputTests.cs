/*
 * Runs the game's executable once per named case and judges it from outside, by exit code, error
 * text, files touched and peak memory. A case is a function that first writes its files into a
 * fresh sandbox and then returns the arguments and the expected outcome. The theory method looks
 * the function up by name, runs the game and applies the common checks, then the case's own. Small
 * helpers write the scene, build the usual argument lists and read back the state dump. Cases that
 * need the real catalogue switch the sandbox to the repository's assets before the run.
 */
using System.Text.Json;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Tests.TestSupport;

namespace Squishbox.Engine.Tests.Robustness;

/// <summary>
/// Crafted files and careless options against the game's executable, each in a <see cref="Sandbox"/>: every run ends
/// with the exit code it should (never 1, never a hang), a refusal's line names the file, nothing outside the game's
/// folders is read or written, and no run holds more than a gigabyte (a refused image far less).
/// </summary>
public sealed class HostileInputTests
{
    // A refused image must not have been unpacked: the run stays near a plain run's size.
    private const long RefusedImageCeiling = 400L << 20;

    /// <summary>
    /// Scene puts this object first in every scene it writes, so a case can refer to it as "/Main
    /// Camera".
    /// </summary>
    private const string Camera = """{ "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -5], "components": [ { "type": "Camera" } ] }""";

    // 256 MB of zeros, compressed to a quarter of a megabyte: the pixel data of the bombs.
    private static readonly Lazy<byte[]> Zeros = new(() => CraftedFiles.Zeros(256L << 20));

    // The egg holds toy "modelNo" modulo the catalogue's size.
    private static readonly int ToyCount = JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetLocator.RepoAssets(), "models", "toys.json"))).RootElement.GetProperty("toys").GetArrayLength();

    /// <summary>
    /// Played as it stands by one case and extended with more steps by another, which relies on the
    /// file being a JSON array.
    /// </summary>
    private static readonly string MachinePlay = Path.Combine(AssetLocator.RepoRoot(), "tests", "Squishbox.Desktop.Tests", "Fixtures", "machine-play.json");

    /// <summary>How a case is run and what must come of it.</summary>
    /// <param name="Exit">The exit code the run must end with.</param>
    /// <param name="Names">Texts the last line on standard error must hold (file names, fields), or null.</param>
    /// <param name="Check">More to check after the run.</param>
    private sealed record Case(string[] Args, int Exit, string[]? Names = null, IReadOnlyDictionary<string, string?>? Env = null, long MemoryCeiling = Sandbox.MemoryCeiling, Action<Sandbox, SandboxRun>? Check = null, int Timeout = 60);

    /// <summary>Every case by name: each sets up its sandbox and says how the run must end.</summary>
    private static readonly Dictionary<string, Func<Sandbox, Case>> Cases = new()
    {
        // Images: refused before anything of their claimed size exists, naming the file.
        ["a PNG header claiming 65535×65535"] = s => Image(s, CraftedFiles.Png(("IHDR", CraftedFiles.Header(65535, 65535)), ("IEND", []))),
        ["a PNG header chunk of 8 bytes"] = s => Image(s, CraftedFiles.Png(("IHDR", new byte[8]), ("IEND", []))),
        ["a PNG chunk claiming more than the file"] = s => Image(s, CraftedFiles.Png(("IHDR", CraftedFiles.Header(4, 4)))[..^4].Concat(new byte[] { 0x7F, 0xFF, 0xFF, 0xF0, 73, 68, 65, 84 }).ToArray()),
        ["a 1.5 MB PNG claiming 40000×40000"] = s => Image(s, CraftedFiles.Png(("IHDR", CraftedFiles.Header(40000, 40000)), ("IDAT", Random(1_500_000)), ("IEND", []))),
        ["a decompression bomb of 16000×16000"] = s => Image(s, CraftedFiles.Png(("IHDR", CraftedFiles.Header(16000, 16000)), ("IDAT", Zeros.Value), ("IEND", []))),
        ["a 64×64 PNG whose pixel data unpacks to 256 MB"] = s => Image(s, CraftedFiles.Png(("IHDR", CraftedFiles.Header(64, 64)), ("IDAT", Zeros.Value), ("IEND", []))),
        ["a 4096×4096 16-bit PNG (128 MB decoded)"] = s => Image(s, CraftedFiles.Png(("IHDR", CraftedFiles.Header(4096, 4096, depth: 16)), ("IEND", []))),
        ["a JPEG claiming 20000×20000"] = s => Image(s, CraftedFiles.JpegHeader(20000, 20000), "jpg"),
        ["a JPEG cut short after its header (it shows what it holds)"] = s => Image(s, CraftedFiles.JpegHeader(64, 64), "jpg") with { Exit = 0, Names = null },
        ["a text file named .png"] = s => Image(s, "just some words"u8.ToArray()),
        ["a sound whose chunk runs past its end"] = s =>
        {
            // The "fmt " chunk gives its length as 65535 in little-endian order, but only two
            // bytes follow it.
            s.Write("assets/sounds/bad.wav", [.. "RIFF"u8, 36, 0, 0, 0, .. "WAVE"u8, .. "fmt "u8, 0xFF, 0xFF, 0, 0, 1, 0]);
            Scene(s, """{ "name": "Speaker", "components": [ { "type": "AudioSource", "clip": { "asset": "sounds/bad.wav" } } ] }""");
            // The one error line must lead from the scene file through the object and its field to
            // the sound file and the reason.
            return new Case(Headless(s), 2, ["0-crafted.json", "/Speaker", "clip", "bad.wav", "past the end"]);
        },
        ["a sound that is a pipe"] = s =>
        {
            Directory.CreateDirectory(Path.Combine(s.Assets, "sounds"));
            // Opening a named pipe for reading waits until something writes to it, so the kind of
            // file has to be found out before it is opened, or the run would hang until the
            // timeout.
            SpecialFiles.Make("pipe", Path.Combine(s.Assets, "sounds", "pipe.wav"));
            Scene(s, """{ "name": "Speaker", "components": [ { "type": "AudioSource", "clip": { "asset": "sounds/pipe.wav" } } ] }""");
            return new Case(Headless(s), 2, ["pipe.wav", "not a regular file"]);
        },

        ["a scene file that is a pipe"] = s =>
        {
            Directory.CreateDirectory(Path.Combine(s.Assets, "scenes"));
            // Scene is not called here, so the pipe is the only scene the case provides.
            SpecialFiles.Make("pipe", Path.Combine(s.Assets, "scenes", "0-pipe.json"));
            return new Case(Headless(s), 2, ["0-pipe.json", "not a regular file"]);
        },

        // Paths: nothing outside the assets, and nothing but what a model has beside it.
        ["a scene asset in a sibling folder named like the assets"] = s =>
        {
            // The folder's name begins with "assets", so comparing path prefixes without a closing
            // separator would take it for the assets folder. The picture itself is valid and
            // present, which leaves its place as the only ground for refusal.
            s.Write("assets-sibling/textures/x.png", CraftedFiles.SolidPng(4, 4));
            Scene(s, """{ "name": "Picture", "components": [ { "type": "Image", "sprite": { "asset": "../assets-sibling/textures/x.png" } } ] }""");
            return new Case(Headless(s), 2, ["0-crafted.json", "/Picture", "sprite", "outside"]);
        },
        ["a scene asset by absolute path"] = s =>
        {
            string outside = s.Write("outside/x.png", CraftedFiles.SolidPng(4, 4));
            // Path.Combine drops its first part when the second is absolute, so joining this to
            // the assets folder would yield the outside path unchanged.
            Scene(s, $$"""{ "name": "Picture", "components": [ { "type": "Image", "sprite": { "asset": "{{outside}}" } } ] }""");
            return new Case(Headless(s), 2, ["0-crafted.json", "/Picture", "outside"]);
        },
        ["a scene asset through a link leading out"] = s =>
        {
            s.Write("outside/x.png", CraftedFiles.SolidPng(4, 4));
            // The asset's path reads as if it stayed within the assets; only following the link
            // shows that it leads out.
            File.CreateSymbolicLink(Path.Combine(s.Assets, "textures"), s.Outside);
            Scene(s, """{ "name": "Picture", "components": [ { "type": "Image", "sprite": { "asset": "textures/x.png" } } ] }""");
            return new Case(Headless(s), 2, ["/Picture", "outside"]);
        },
        ["a model whose buffer is ../../outside/outside.bin"] = s =>
        {
            // The buffer exists and holds a triangle, so the refusal cannot be put down to a
            // missing file.
            s.Write("outside/outside.bin", CraftedFiles.TriangleBuffer());
            s.Write("assets/models/evil.glb", CraftedFiles.TriangleGlb("Tri", "../../outside/outside.bin"));
            Scene(s, """{ "name": "Toy", "components": [ { "type": "MeshFilter", "sharedMesh": { "asset": "models/evil.glb#Tri" } } ] }""");
            // The line must repeat the buffer's path as the model spells it, beside the model and
            // the object that asked for it.
            return new Case(Headless(s), 2, ["0-crafted.json", "/Toy", "evil.glb", "../../outside/outside.bin", "outside"]);
        },
        ["a model whose buffer is an absolute path"] = s =>
        {
            string outside = s.Write("outside/outside.bin", CraftedFiles.TriangleBuffer());
            s.Write("assets/models/evil.glb", CraftedFiles.TriangleGlb("Tri", outside));
            Scene(s, """{ "name": "Toy", "components": [ { "type": "MeshFilter", "sharedMesh": { "asset": "models/evil.glb#Tri" } } ] }""");
            return new Case(Headless(s), 2, ["evil.glb", "outside"]);
        },
        ["SQUISHBOX_ASSETS naming a missing folder"] = s => new Case(Headless(s), 2, ["SQUISHBOX_ASSETS", "no-such-assets"], Env: new Dictionary<string, string?> { ["SQUISHBOX_ASSETS"] = Path.Combine(s.Root, "no-such-assets") }),
        ["--prefs naming a folder"] = s => Refused(s, "folder"),
        ["--prefs naming a pipe"] = s => Refused(s, "pipe"),
        ["--prefs naming a device node"] = s => Refused(s, "device"),
        ["--prefs naming a broken link"] = s => Refused(s, "broken link"),
        ["SQUISHBOX_PREFS naming a folder"] = s =>
        {
            Directory.CreateDirectory(Path.Combine(s.Work, "prefs-folder"));
            // Frames passes no --prefs, which leaves the environment variable to name the
            // preference file.
            return new Case(Frames(s, 3), 2, ["prefs-folder", "folder"], Env: new Dictionary<string, string?> { ["SQUISHBOX_PREFS"] = Path.Combine(s.Work, "prefs-folder") });
        },
        ["--prefs empty"] = s => new Case([.. Frames(s, 3), "--prefs", ""], 2, ["--prefs"]),
        ["--script empty"] = s => new Case([.. Frames(s, 3), "--script", ""], 2, ["--script"]),
        ["--script naming a folder"] = s => new Case([.. Frames(s, 3), "--script", s.Work], 2, ["--script", s.Work, "folder"]),
        ["--script naming a missing file"] = s => new Case([.. Frames(s, 3), "--script", Path.Combine(s.Work, "none.json")], 2, ["--script", "none.json", "no such file"]),
        ["--script naming a pipe"] = s =>
        {
            SpecialFiles.Make("pipe", Path.Combine(s.Work, "script.json"));
            return new Case([.. Frames(s, 3), "--script", Path.Combine(s.Work, "script.json")], 2, ["--script", "script.json"]);
        },
        ["--scene-file naming a folder"] = s => new Case([.. Frames(s, 3), "--scene-file", s.Work], 2, ["--scene-file", "folder"]),
        ["--scene-file naming a missing file"] = s => new Case([.. Frames(s, 3), "--scene-file", Path.Combine(s.Work, "none.json")], 2, ["--scene-file", "none.json"]),
        ["--state-out in a missing folder"] = s => new Case([.. Frames(s, 3), "--state-out", Path.Combine(s.Work, "none", "s.json")], 2, ["--state-out", "does not exist"], Check: NoFrameRan),
        ["--state-out naming a folder"] = s => new Case([.. Frames(s, 3), "--state-out", s.Work], 2, ["--state-out", "folder"], Check: NoFrameRan),
        ["--screenshot naming a device node"] = s =>
        {
            SpecialFiles.Make("device", Path.Combine(s.Work, "shot.png"));
            // NoFrameRan requires the output path to be checked at the start; a check made only
            // when the picture is written would come after the frames had run.
            return new Case([.. Frames(s, 3), "--screenshot", Path.Combine(s.Work, "shot.png")], 2, ["--screenshot", "shot.png"], Check: NoFrameRan);
        },

        // Values: used safely, refused at load, or written so that nothing breaks.
        ["a stored modelNo of -1"] = s =>
        {
            // The toy's name and number are compared with the real catalogue, so the run needs the
            // repository's assets.
            s.UseRepositoryAssets = true;
            s.Write("config/squishbox/prefs.json", """{ "modelNo": -1, "unlockedModels": "" }""");
            // The fixed step and the seed make the scripted play repeatable; the preferences come
            // from the sandbox's config folder, as no --prefs is given.
            return new Case(["--headless", "--scene", "1", "--fixed-dt", "0.02", "--seed", "7", "--script", MachinePlay, "--state-out", Path.Combine(s.Work, "s.json")], 0, Check: (sb, _) =>
            {
                using JsonDocument dump = Dump(sb);
                // A number below zero must wrap to the end of the catalogue. With 10 toys, -1
                // means toy 9, whereas the C# expression -1 % 10 stays at -1 and fits no toy.
                string last = (ToyCount - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal(last, dump.RootElement.GetProperty("prefs").GetProperty("unlockedModels").GetString());
                Assert.Contains(dump.RootElement.GetProperty("objects").EnumerateArray(), o => o.GetProperty("path").GetString() == "/PlayArea/Toy" + last && o.GetProperty("active").GetBoolean());
                // An exception that was caught and logged could still leave exit code 0, so the
                // dumped log is searched as well.
                Assert.DoesNotContain(dump.RootElement.GetProperty("log").EnumerateArray(), l => l.GetString()!.Contains("exception", StringComparison.OrdinalIgnoreCase));
            });
        },
        ["a stored level and modelNo at the largest integer, then a level won"] = s =>
        {
            s.UseRepositoryAssets = true;
            s.Write("config/squishbox/prefs.json", $$"""{ "level": {{int.MaxValue}}, "modelNo": {{int.MaxValue}}, "unlockedModels": "0" }""");
            // Cutting off the closing bracket lets further steps be added to the array. This needs
            // at least one step in the fixture, since the added text starts with a comma.
            string script = s.Write("work/play.json", File.ReadAllText(MachinePlay).TrimEnd().TrimEnd(']')
                + """, { "wait": 1.5 }, { "tapEach": { "tag": "Pop" }, "every": 3 }, { "wait": 1 }, { "tapEach": { "tag": "Pop" }, "every": 3 }, { "until": { "active": "LevelCompletePanel" }, "timeout": 5 }, { "wait": 1.5 } ]""");
            return new Case(["--headless", "--scene", "1", "--fixed-dt", "0.02", "--seed", "7", "--script", script, "--state-out", Path.Combine(s.Work, "s.json")], 0, Check: (sb, _) =>
            {
                using JsonDocument dump = Dump(sb);
                JsonElement prefs = dump.RootElement.GetProperty("prefs");
                // Winning must leave both numbers where they are, as one more than 2147483647
                // would wrap to -2147483648. The unlocked toy is the remainder by the catalogue's
                // size: with 10 toys, toy 7 is added after the stored "0".
                Assert.Equal((int.MaxValue, int.MaxValue, "0," + (int.MaxValue % ToyCount).ToString(System.Globalization.CultureInfo.InvariantCulture)), (prefs.GetProperty("level").GetInt32(), prefs.GetProperty("modelNo").GetInt32(), prefs.GetProperty("unlockedModels").GetString()));
            });
        },
        ["a preference file with one value of the wrong kind"] = s =>
        {
            // Only the level is unusable, being a fraction where a whole number is expected; the
            // other two values must survive.
            s.Write("config/squishbox/prefs.json", """{ "level": 1.5, "Music": 1, "unlockedModels": "0,2" }""");
            return new Case(Frames(s, 3, dump: true), 0, Check: (sb, run) =>
            {
                using JsonDocument dump = Dump(sb);
                JsonElement prefs = dump.RootElement.GetProperty("prefs");
                // The level falls back to 0 while its neighbours keep what the file said.
                Assert.Equal((0, 1, "0,2"), (prefs.GetProperty("level").GetInt32(), prefs.GetProperty("Music").GetInt32(), prefs.GetProperty("unlockedModels").GetString()));
                Assert.Contains("\"level\"", run.Err, StringComparison.Ordinal);
                // Exactly one copy of the damaged file must be kept beside the preferences.
                Assert.Single(Directory.GetFiles(Path.GetDirectoryName(sb.Prefs)!, "prefs.json.corrupt-*"));
            });
        },
        ["a preference file with a byte-order mark"] = s =>
        {
            // These three bytes are the UTF-8 mark and not part of the JSON; the level behind them
            // must still be read, and without a warning.
            s.Write("config/squishbox/prefs.json", [0xEF, 0xBB, 0xBF, .. """{ "level": 5, "unlockedModels": "1" }"""u8]);
            return new Case(Frames(s, 3, dump: true), 0, Check: (sb, run) =>
            {
                using JsonDocument dump = Dump(sb);
                Assert.Equal(5, dump.RootElement.GetProperty("prefs").GetProperty("level").GetInt32());
                Assert.DoesNotContain("warning", run.Err, StringComparison.Ordinal);
            });
        },
        ["a scene position of 1e39"] = s =>
        {
            // The number is valid JSON and fits a double, but it exceeds the largest float, about
            // 3.4e38, and would turn into infinity when narrowed.
            Scene(s, """{ "name": "Far", "position": [1e39, 0, 0] }""");
            return new Case(Headless(s), 2, ["0-crafted.json", "/Far", "position", "1e39"]);
        },
        ["a vertex cache position of 1e39"] = s =>
        {
            s.Write("assets/caches/bad.json", """{ "meshVertexCount": 3, "entries": [ { "position": [1e39, 0, 0], "index": 0, "duplicatedMeshIndexes": [], "neighboursCacheIndexes": [] } ] }""");
            Scene(s, """{ "name": "Toy", "components": [ { "type": "SqueezerOpt", "verticesCache": { "asset": "caches/bad.json" } } ] }""");
            // The message must also give the entry's index, since a cache can hold many positions.
            return new Case(Headless(s), 2, ["0-crafted.json", "/Toy", "verticesCache", "bad.json", "entry 0", "position"]);
        },
        ["a vertex cache baked for another mesh"] = s =>
        {
            s.Write("assets/models/tri.glb", CraftedFiles.TriangleGlb("Tri"));
            // The cache claims 5 vertices while the triangle mesh has 3. Its neighbour indexes
            // agree with each other, so the count is what sets it apart from the mesh.
            s.Write("assets/caches/tri.json", """{ "meshVertexCount": 5, "entries": [ { "position": [0, 0, 0], "index": 0, "neighboursCacheIndexes": [1] }, { "position": [1, 0, 0], "index": 1, "neighboursCacheIndexes": [0] } ] }""");
            Scene(s, """
                { "name": "Toy", "components": [ { "type": "MeshFilter", "sharedMesh": { "asset": "models/tri.glb#Tri" } },
                  { "type": "SqueezerOpt", "camera": { "ref": "/Main Camera", "component": "Camera" }, "meshFilter": { "ref": "/Toy", "component": "MeshFilter" },
                    "verticesCache": { "asset": "caches/tri.json" } } ] }
                """);
            // Unlike a malformed cache, a mismatched one does not stop the run: exit code 0 and a
            // message are expected.
            return new Case(Headless(s), 0, Check: (_, run) =>
            {
                // Single also rules out a message repeated on each of the three frames.
                string line = Assert.Single(run.Err.Split('\n'), l => l.Contains("tri.json", StringComparison.Ordinal));
                Assert.Contains("5 vertices", line, StringComparison.Ordinal);
                Assert.Contains("has 3", line, StringComparison.Ordinal);
            });
        },
        ["an object flung to infinity, then the state dump"] = s =>
        {
            // The parent's scale multiplies the child's position: 1e30 × 1e30 is 1e60, which a
            // float can only hold as infinity.
            Scene(s, """{ "name": "Wide", "scale": [1e30, 1, 1], "children": [ { "name": "Far", "position": [1e30, 0, 0] } ] }""");
            return new Case([.. Headless(s), "--state-out", Path.Combine(s.Work, "s.json")], 0, Check: (sb, _) =>
            {
                using JsonDocument dump = Dump(sb);
                JsonElement far = dump.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == "/Wide/Far");
                // JSON has no number for infinity, so the dump must hold null in its place.
                Assert.Equal(JsonValueKind.Null, far.GetProperty("position")[0].ValueKind);
                // A dump that broke off could leave a temporary file behind; none may remain in
                // the work folder.
                Assert.Empty(Directory.GetFiles(sb.Work, "*.tmp"));
            });
        },
        ["--fixed-dt below what the clock counts"] = s => new Case(["--headless", "--frames", "3", "--fixed-dt", "1e-7"], 2, ["--fixed-dt"]),
        ["--fixed-dt of a minute"] = s => new Case(["--headless", "--frames", "3", "--fixed-dt", "60"], 2, ["--fixed-dt"]),
        ["a script wait of 1e30"] = s =>
        {
            Scene(s, "");
            string script = s.Write("work/wait.json", """[ { "wait": 1e30 } ]""");
            // The wait is refused by file, step and field, with steps counted from 1, instead of
            // being started and never finishing.
            return new Case(["--headless", "--script", script, "--prefs", s.Prefs], 2, ["wait.json", "step 1", "wait"]);
        },
        ["a script timeout below zero"] = s =>
        {
            Scene(s, "");
            string script = s.Write("work/until.json", """[ { "until": { "scene": 3 }, "timeout": -1 } ]""");
            return new Case(["--headless", "--script", script], 2, ["until.json", "step 1", "timeout"]);
        },
        ["--toy outside the catalogue"] = s =>
        {
            // The number is checked against the repository's catalogue, so the case holds only
            // while that has no toy 99.
            s.UseRepositoryAssets = true;
            return new Case(["--headless", "--scene", "2", "--frames", "3", "--toy", "99"], 2, ["--toy 99", "catalogue"], Check: NoFrameRan);
        },
        ["no display and no --headless"] = s => new Case(["--frames", "3"], 2, ["DISPLAY"], Env: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, Check: NoFrameRan),
        ["a display that cannot be opened"] = s => new Case(["--frames", "3"], 2, ["display", ":91"], Env: new Dictionary<string, string?> { ["DISPLAY"] = ":91" }, Check: NoFrameRan),

        // Leftovers and logs.
        ["a temporary preference file left by a killed run"] = s =>
        {
            // Looks for a process number that nothing uses at the moment, by the absence of its
            // /proc folder, so that the file's owner counts as gone. First throws if all thousand
            // numbers are taken.
            int gone = Enumerable.Range(400_000, 1000).First(pid => !Directory.Exists("/proc/" + pid));
            s.Write($"config/squishbox/prefs.json.{gone}.tmp", "{ }");
            return new Case(Frames(s, 3), 0, Check: (sb, _) => Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(sb.Prefs)!, "*.tmp")));
        },
        ["the log of the run before"] = s =>
        {
            s.Write("state/squishbox/squishbox.log", "error: the run before crashed here\n");
            return new Case(Frames(s, 3), 0, Check: (sb, _) =>
            {
                // The old text must have moved whole to the ".1" file, and the new log must start
                // without it.
                Assert.Equal("error: the run before crashed here\n", File.ReadAllText(sb.Log + ".1"));
                Assert.DoesNotContain("crashed here", File.ReadAllText(sb.Log), StringComparison.Ordinal);
            });
        },
        ["a log file that is a pipe"] = s =>
        {
            // The log's folder has to exist before the pipe can be made in it.
            Directory.CreateDirectory(Path.GetDirectoryName(s.Log)!);
            SpecialFiles.Make("pipe", s.Log);
            // The log is not essential: a run that cannot have one says so and still ends with 0.
            return new Case(Frames(s, 3), 0, Check: (sb, run) => Assert.Contains("no log file", run.Err, StringComparison.Ordinal));
        },
    };

    /// <summary>
    /// Only the names pass through xUnit, which can serialise strings but not delegates, so each
    /// case can be listed and run by itself.
    /// </summary>
    public static TheoryData<string> Names => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void EachCraftedFileOrOptionEndsAsItShould(string name)
    {
        using var sandbox = new Sandbox();
        // This must come before the run, because the function writes the files and may change the
        // sandbox's settings as well as returning the arguments.
        Case c = Cases[name](sandbox);
        // Some cases write no scene at all; for the others the folder is there already and the
        // call does nothing.
        Directory.CreateDirectory(Path.Combine(sandbox.Assets, "scenes"));

        SandboxRun run = sandbox.Run(c.Args, c.Env, c.Timeout);

        // The exit code is checked first, with the end of the error output in the message, since a
        // wrong code usually explains the failures that would follow.
        Assert.True(run.Code == c.Exit, $"exit {run.Code}, not {c.Exit}: {Tail(run.Err)}");
        if (c.Names != null)
        {
            // The prefix marks a refusal worded by the game; the last line of a stack trace would
            // not carry it.
            Assert.StartsWith("squishbox: ", run.LastErrorLine, StringComparison.Ordinal);
            foreach (string n in c.Names)
            {
                Assert.True(run.LastErrorLine.Contains(n, StringComparison.Ordinal), $"'{n}' is not named in: {run.LastErrorLine}");
            }
        }

        // This and the memory limit hold for successful runs too, not just for refusals.
        Assert.True(run.Trespasses.Count == 0, "outside the game's folders:\n" + string.Join("\n", run.Trespasses));
        // The shift by 20 bits turns bytes into megabytes for the message.
        Assert.True(run.PeakBytes < c.MemoryCeiling, $"{run.PeakBytes >> 20} MB at the peak");
        c.Check?.Invoke(sandbox, run);
    }

    /// <summary>
    /// Does not write a scene, so the case must have supplied scene 0 itself. It names the
    /// sandbox's preference file outright.
    /// </summary>
    private static string[] Headless(Sandbox s) => ["--headless", "--scene", "0", "--frames", "3", "--prefs", s.Prefs];

    /// <summary>
    /// Writes a scene with just the camera over "0-crafted.json", so it must not follow a Scene
    /// call whose objects matter. It leaves --prefs out, which lets a case add its own or rely on
    /// the environment or the default place.
    /// </summary>
    private static string[] Frames(Sandbox s, int frames, bool dump = false)
    {
        Scene(s, "");
        // With dump set, the state goes to the same "s.json" that Dump reads.
        return dump ? ["--headless", "--frames", frames.ToString(), "--state-out", Path.Combine(s.Work, "s.json")] : ["--headless", "--frames", frames.ToString()];
    }

    /// <summary>A scene 0 of a camera and the given objects (JSON, comma-separated; empty for none).</summary>
    private static void Scene(Sandbox s, string objects) =>
        s.Write("assets/scenes/0-crafted.json", $$"""{ "buildIndex": 0, "name": "crafted", "objects": [ {{Camera}}{{(objects.Length > 0 ? ", " + objects : "")}} ] }""");

    /// <summary>A scene whose picture is the given image file; the run must refuse it naming the file, without unpacking it.</summary>
    private static Case Image(Sandbox s, byte[] image, string extension = "png")
    {
        s.Write($"assets/textures/crafted.{extension}", image);
        Scene(s, $$"""{ "name": "Picture", "components": [ { "type": "Image", "sprite": { "asset": "textures/crafted.{{extension}}" } } ] }""");
        // A case that expects something else changes this record using "with": the shortened JPEG
        // replaces the exit code and the names but keeps the lower memory ceiling.
        return new Case(Headless(s), 2, ["0-crafted.json", "/Picture", "sprite", "crafted." + extension], MemoryCeiling: RefusedImageCeiling);
    }

    /// <summary>The preference path names something that is not a file: refused, and left exactly as it was.</summary>
    private static Case Refused(Sandbox s, string kind)
    {
        string path = Path.Combine(s.Work, "prefs.json");
        SpecialFiles.Make(kind, path);
        // Taken after the special file is made and before the game starts, so that any difference
        // afterwards is the run's doing. Frames writes among the assets and does not disturb it.
        List<string> before = SpecialFiles.Snapshot(s.Work);
        return new Case([.. Frames(s, 3), "--prefs", path], 2, ["prefs.json"], Check: (sb, _) =>
        {
            Assert.Equal(before, SpecialFiles.Snapshot(sb.Work));
            // Null will do here because NoFrameRan never reads its second parameter, which exists
            // only to fit the Check delegate.
            NoFrameRan(sb, null!);
        });
    }

    // The refusal came before the first frame: the log file, opened when the run starts, was never made.
    private static void NoFrameRan(Sandbox s, SandboxRun run) => Assert.False(File.Exists(s.Log), "the run got as far as its log");

    /// <summary>
    /// The caller must dispose the document. The name has to match the --state-out path in the
    /// cases; if the run wrote no dump, reading throws and the test fails.
    /// </summary>
    private static JsonDocument Dump(Sandbox s) => JsonDocument.Parse(File.ReadAllBytes(Path.Combine(s.Work, "s.json")));

    private static byte[] Random(int length)
    {
        byte[] b = new byte[length];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated. After
        // "new" the name means the System.Random type, not this method.
        new Random(15).NextBytes(b);
        return b;
    }

    /// <summary>
    /// Keeps the last six lines, or all of them if there are fewer, so that a failure message stays
    /// short.
    /// </summary>
    private static string Tail(string err) => string.Join('\n', err.Split('\n').TakeLast(6));
}
