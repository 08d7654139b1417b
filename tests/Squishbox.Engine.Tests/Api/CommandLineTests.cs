/*
 * Runs the game as a child process through ChildProcess.RunGame and judges it from outside, by its
 * exit code and its two text outputs. The codes pinned here are 0 for an answered option or a
 * finished script, 2 for bad options or a scene that fails to load, and 3 for a script step that
 * fails. The script tests keep their script, dump and preferences in a TempDir and hand the dump
 * to StateDumpTests.AssertShape, so a change to the dump's shape fails here as well.
 */
using Squishbox.Engine.Tests.TestSupport;

namespace Squishbox.Engine.Tests.Api;

/// <summary>The game's executable, run headless on the fixture scenes.</summary>
public class CommandLineTests
{
    [Theory]
    [InlineData("--help", "usage: squishbox")]
    [InlineData("--version", "squishbox ")]
    public void HelpAndVersionAnswerAndExitZero(string option, string start)
    {
        (int code, string output, _) = ChildProcess.RunGame(option);
        Assert.Equal(0, code);
        Assert.StartsWith(start, output, StringComparison.Ordinal);
        if (option == "--version")
        {
            // The prefix alone would pass with any number after it; this ties the executable to
            // the engine version the tests were built with.
            Assert.Equal("squishbox " + Hosting.GameVersion.Text, output.Trim());
        }
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--scene")]
    [InlineData("--scene", "two")]
    [InlineData("--screen", "800")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--seed", "x")]
    public void BadOptionsExitTwoWithOneLine(params string[] args)
    {
        (int code, string output, string err) = ChildProcess.RunGame(["--headless", .. args]);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Dropping empty entries keeps the line's own ending from counting as a second line, while
        // a stack trace would still fail the test.
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void ALoadErrorExitsTwoNamingTheFile()
    {
        string bad = Fixtures.File("bad/unknown-type.json");
        (int code, _, string err) = ChildProcess.RunGame("--headless", "--frames", "2", "--scene-file", bad);
        Assert.Equal(2, code);
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(bad, line, StringComparison.Ordinal);
        Assert.Contains("unknown component type", line, StringComparison.Ordinal); // the executable knows no test components
    }

    [Fact]
    public void AScriptedRunWritesItsStateDump()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("run.json"), """
            [ { "wait": 0.1 }, { "tap": { "name": "PlayButton" } },
              { "call": { "ref": "/Speaker", "component": "AudioSource" }, "op": "Play" },
              { "until": { "scene": 3 } }, { "screenshot": "x.png" } ]
            """);

        (int code, _, string err) = ChildProcess.RunGame(
            "--headless", "--scene-file", Fixtures.File("script-scene.json"), "--fixed-dt", "0.02", "--seed", "7",
            "--script", dir.File("run.json"), "--state-out", dir.File("s.json"), "--prefs", dir.File("prefs.json"));

        // Assert.True takes a message, so a non-zero exit shows the child's error text rather than
        // just two numbers.
        Assert.True(code == 0, err);
        System.Text.Json.JsonElement root = StateDumpTests.AssertShape(dir.File("s.json"));
        // One sound comes from tapping PlayButton and one from the direct call to Play on the
        // speaker, so 1 means that one of the two routes is broken.
        Assert.Equal(2, root.GetProperty("counters").GetProperty("soundsStarted").GetInt32());
    }

    [Fact]
    public void AFailingStepExitsThreeNamingTheStep()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("run.json"), """[ { "wait": 0.05 }, { "tap": { "name": "NoSuchThing" } } ]""");

        (int code, _, string err) = ChildProcess.RunGame(
            "--headless", "--scene-file", Fixtures.File("script-scene.json"), "--fixed-dt", "0.02",
            "--script", dir.File("run.json"), "--state-out", dir.File("s.json"), "--prefs", dir.File("prefs.json"));

        Assert.Equal(3, code);
        // Steps count from 1, so the wait is step 1 and the tap step 2. The space after the number
        // keeps step 20 from matching, and other error lines may stand around this one.
        Assert.Contains(err.Split('\n'), l => l.StartsWith("script step 2 ", StringComparison.Ordinal) && l.Contains("NoSuchThing", StringComparison.Ordinal));
        // A failed script must still leave a complete dump behind.
        StateDumpTests.AssertShape(dir.File("s.json"));
    }
}
