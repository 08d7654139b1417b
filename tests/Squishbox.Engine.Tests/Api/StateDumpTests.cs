/*
 * Pins the JSON state dump that a session writes, and how many log lines a session keeps.
 * AssertShape checks names, order and value kinds and returns the root, so that tests here and in
 * CommandLineTests can go on to look at single values. The session tests follow one order: build
 * the options, start the session, change the world, preferences or log, and then run or inspect
 * it. Adding, renaming or moving a top-level field means changing AssertShape too.
 */
using System.Text.Json;
using Squishbox.Engine.Hosting;
using Squishbox.Engine.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Api;

public class StateDumpTests
{
    /// <summary>Checks a state dump against its documented shape; returns the root for further checks.</summary>
    internal static JsonElement AssertShape(string file)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file));
        // The document is disposed when this method returns, and its elements cannot be read after
        // that; the clone lives on for the caller.
        JsonElement root = doc.RootElement.Clone();
        // The sequences are compared in order, so an extra field or a swapped pair fails just as a
        // missing one does.
        Assert.Equal(["scene", "frame", "time", "prefs", "objects", "playerToys", "log", "counters"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Number, root.GetProperty("scene").ValueKind);
        Assert.Equal(JsonValueKind.Number, root.GetProperty("frame").ValueKind);
        Assert.Equal(JsonValueKind.Number, root.GetProperty("time").ValueKind);

        JsonElement prefs = root.GetProperty("prefs");
        // All six keys must be there even when the run never set them: the headless test sets only
        // level and unlockedModels.
        Assert.Equal(["level", "modelNo", "unlockedModels", "Music", "Audio", "Vibration"], prefs.EnumerateObject().Select(p => p.Name));
        foreach (JsonProperty p in prefs.EnumerateObject())
        {
            Assert.Equal(p.Name == "unlockedModels" ? JsonValueKind.String : JsonValueKind.Number, p.Value.ValueKind);
        }

        // An empty array would let the loop below pass without checking anything.
        Assert.NotEqual(0, root.GetProperty("objects").GetArrayLength());
        foreach (JsonElement o in root.GetProperty("objects").EnumerateArray())
        {
            // The two optional fields are taken out first, so the required four must keep their
            // order while the place of the optional ones is left open.
            Assert.Equal(["path", "active", "position", "euler"], o.EnumerateObject().Select(p => p.Name).Where(n => n is not ("text" or "squeeze")));
            if (o.TryGetProperty("text", out JsonElement text))
            {
                Assert.Equal(JsonValueKind.String, text.ValueKind); // a label's text, on objects that carry one
            }

            if (o.TryGetProperty("squeeze", out JsonElement squeeze))
            {
                // A squeezer's welded vertices, fingers on it and the furthest any vertex is from rest.
                Assert.Equal(["vertices", "touches", "maxOffset"], squeeze.EnumerateObject().Select(p => p.Name));
                Assert.All(squeeze.EnumerateObject(), p => Assert.Equal(JsonValueKind.Number, p.Value.ValueKind));
            }

            Assert.StartsWith("/", o.GetProperty("path").GetString(), StringComparison.Ordinal);
            Assert.True(o.GetProperty("active").ValueKind is JsonValueKind.True or JsonValueKind.False);
            Assert.Equal(3, o.GetProperty("position").GetArrayLength());
            Assert.Equal(3, o.GetProperty("euler").GetArrayLength());
        }

        Assert.All(root.GetProperty("playerToys").EnumerateArray(), t => Assert.Equal(JsonValueKind.String, t.ValueKind));
        Assert.All(root.GetProperty("log").EnumerateArray(), l => Assert.Equal(JsonValueKind.String, l.ValueKind));
        // Counters are looked up by name, so unlike the objects above they may gain new entries
        // without failing here.
        JsonElement counters = root.GetProperty("counters");
        Assert.Equal(JsonValueKind.Number, counters.GetProperty("vibrations").ValueKind);
        Assert.Equal(JsonValueKind.Number, counters.GetProperty("soundsStarted").ValueKind);
        Assert.Equal(JsonValueKind.Number, counters.GetProperty("sceneLoads").ValueKind);
        Assert.True(counters.GetProperty("longestFrameMs").GetDouble() >= 0);
        // Zero is allowed for the longest frame but not for the load.
        Assert.True(counters.GetProperty("sceneLoadMs").GetDouble() > 0, "the first scene's load is timed");
        return root;
    }

    /// <summary>
    /// With a dump to write, the whole log must be kept for it; without one, the session holds just
    /// the latest 1000 lines so that a long run does not grow without end.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASessionKeepsEveryLineForItsDumpAndOnlyTheLatestWithoutOne(bool dump)
    {
        using var dir = new TempDir();
        var options = new GameOptions { Headless = true, SceneFile = Fixtures.File("script-scene.json"), Frames = 1, FixedDt = 0.02f, StateOut = dump ? dir.File("s.json") : null, Prefs = dir.File("prefs.json") };
        using var session = new GameSession(options, [typeof(LifecycleProbe).Assembly], assetsRoot: Fixtures.Root);
        session.Start();
        // Starting the session may log lines of its own, so they are counted first and added to
        // the expected total.
        int before = session.LogLines.Count;
        for (int i = 0; i < 1200; i++)
        {
            Log.Error($"line {i}");
        }

        // 1200 lines are more than the limit whatever came before, so the session without a dump
        // must stand at exactly 1000, having let go of at least 200.
        Assert.Equal(dump ? before + 1200 : 1000, session.LogLines.Count);
        // The last line written must survive, which shows that the limit drops the oldest lines
        // and not the new ones.
        Assert.Equal("error: line 1199", session.LogLines[^1]);
    }

    [Fact]
    public void AHeadlessSessionWritesTheDocumentedDump()
    {
        using var dir = new TempDir();
        var options = new GameOptions { Headless = true, SceneFile = Fixtures.File("script-scene.json"), Frames = 4, FixedDt = 0.02f, StateOut = dir.File("s.json"), Prefs = dir.File("prefs.json") };
        // Declared outside the block so that the session is disposed before the dump is read,
        // while the exit code stays at hand.
        int code;
        using (var session = new GameSession(options, [typeof(LifecycleProbe).Assembly], assetsRoot: Fixtures.Root))
        {
            session.Start();
            // The scene's objects can be found once Start has loaded them, and the change must
            // come before RunHeadless to show up in the dump.
            session.World.FindByPath("/Main Camera")!.transform.localEulerAngles = new Vec3(10, 20, 30);
            PreferenceStore.SetInt("level", 2);
            PreferenceStore.SetString("unlockedModels", "0,1");
            // The placeholder is filled in before the line is stored: the dump must hold "more
            // than 4", with the level in front.
            Log.Warning("Can't add touch with id more than {0}", 4);
            code = session.RunHeadless();
        }

        Assert.Equal(0, code);
        JsonElement root = AssertShape(dir.File("s.json"));
        // Frames is 4 in the options, so the run stops by itself and the dump gives the last
        // frame's number.
        Assert.Equal(4, root.GetProperty("frame").GetInt32());
        Assert.Equal(2, root.GetProperty("prefs").GetProperty("level").GetInt32());
        Assert.Equal("0,1", root.GetProperty("prefs").GetProperty("unlockedModels").GetString());
        Assert.Contains("warning: Can't add touch with id more than 4", root.GetProperty("log").EnumerateArray().Select(l => l.GetString()));
        JsonElement cam = root.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == "/Main Camera");
        // Rounded to three places, since float angles widened to double seldom come out as exactly
        // 10, 20 and 30.
        Assert.Equal([10.0, 20.0, 30.0], cam.GetProperty("euler").EnumerateArray().Select(v => Math.Round(v.GetDouble(), 3)));
        // The full list in order: a parent stands directly before its child, as /UI does before
        // /UI/PlayButton.
        Assert.Equal(["/Main Camera", "/Speaker", "/Cube1", "/Cube2", "/UI", "/UI/PlayButton"], root.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("path").GetString()));
    }
}
