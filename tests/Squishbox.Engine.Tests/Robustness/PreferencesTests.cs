using System.Diagnostics;
using System.Text.Json;
using Squishbox.Engine.Preferences;
using Squishbox.Engine.Tests.TestSupport;

namespace Squishbox.Engine.Tests.Robustness;

public class PreferencesTests
{
    [Fact]
    public void ValuesSurviveARestart()
    {
        using var dir = new TempDir();
        string path = dir.File("squishbox/prefs.json");
        var warnings = new List<string>();
        var first = new FilePreferences(path, warnings.Add);
        first.SetInt("level", 3);
        first.SetString("unlockedModels", "0,2");
        first.SetInt("Music", 1);

        var again = new FilePreferences(path, warnings.Add);

        Assert.True(again.TryGetInt("level", out int level));
        Assert.Equal(3, level);
        Assert.True(again.TryGetString("unlockedModels", out string unlocked));
        Assert.Equal("0,2", unlocked);
        Assert.False(again.TryGetInt("Vibration", out int absent));
        Assert.Equal(0, absent);
        Assert.Empty(warnings);
        Assert.Equal(["prefs.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void StoringTheValueAKeyHoldsLeavesTheFileAloneAndAnyOtherValueIsWritten()
    {
        using var dir = new TempDir();
        string path = dir.File("prefs.json");
        var prefs = new FilePreferences(path, _ => { });
        prefs.SetInt("Music", 1);
        prefs.SetString("unlockedModels", "0");

        // A marker in the file shows whether it is written again.
        File.WriteAllText(path, "{\"Music\": 1, \"unlockedModels\": \"0\", \"marker\": 7}");
        prefs.SetInt("Music", 1);
        prefs.SetString("unlockedModels", "0");
        Assert.Contains("marker", File.ReadAllText(path), StringComparison.Ordinal);

        prefs.SetInt("Audio", 0); // absent before: written, though it reads 0 either way
        Assert.DoesNotContain("marker", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.True(new FilePreferences(path, _ => { }).TryGetInt("Audio", out int audio));
        Assert.Equal(0, audio);
    }

    [Fact]
    public void AProcessKilledWhileWritingLeavesTheOldOrTheNewContent()
    {
        using var dir = new TempDir();
        string path = dir.File("prefs.json");
        for (int round = 0; round < 3; round++)
        {
            ProcessStartInfo psi = ChildProcess.StartInfo(ChildProcess.Dll("tests/Squishbox.PrefsStress", "Squishbox.PrefsStress.dll"), [path], dir.Path);
            using Process p = Process.Start(psi)!;
            Assert.Equal("writing", p.StandardOutput.ReadLine());
            // let it write a while longer, a different while each round, then kill it mid-stream (SIGKILL)
            int seen = ReadLevel(path);
            while (ReadLevel(path) < seen + 200 * (round + 1))
            {
                Thread.Yield();
            }

            p.Kill();
            p.WaitForExit();

            var warnings = new List<string>();
            var prefs = new FilePreferences(path, warnings.Add);
            Assert.Empty(warnings);
            Assert.True(prefs.TryGetInt("level", out int level));
            Assert.True(prefs.TryGetString("unlockedModels", out string text));
            int written = int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(written == level || written == level - 1, $"level {level} with unlockedModels {text}");
            Assert.True(level >= seen + 200 * (round + 1));
        }
    }

    /// <summary>The level in the file as another reader sees it now; the file is always whole, so a failed read is a fault.</summary>
    private static int ReadLevel(string path)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.GetProperty("level").GetInt32();
    }

    [Theory]
    [InlineData("{ \"level\": 3, ")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"level\": 1.5 }")]
    [InlineData("{ \"Music\": true }")]
    public void ACorruptFileIsSetAsideWithAWarningAndTheGameGoesOnFromDefaults(string content)
    {
        using var dir = new TempDir();
        string path = dir.File("prefs.json");
        File.WriteAllText(path, content);
        var warnings = new List<string>();

        var prefs = new FilePreferences(path, warnings.Add);

        Assert.Single(warnings);
        Assert.Contains(path, warnings[0], StringComparison.Ordinal);
        Assert.False(prefs.TryGetInt("level", out _));
        string aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(path));

        prefs.SetInt("level", 2);
        Assert.Equal(2, new FilePreferences(path, warnings.Add).TryGetInt("level", out int l) ? l : -1);
        Assert.Single(warnings);
    }

    public static TheoryData<string> Unwritable => new() { "parent is a file", "path is a folder" };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void AnUnwritablePlaceIsAWarningAndTheGameGoesOnInMemory(string how)
    {
        using var dir = new TempDir();
        string path;
        if (how == "parent is a file")
        {
            // root ignores permission bits; a regular file where the folder should be stops it too
            File.WriteAllText(dir.File("blocker"), "");
            path = Path.Combine(dir.File("blocker"), "prefs.json");
        }
        else
        {
            path = dir.File("prefs.json");
            Directory.CreateDirectory(path);
        }

        var warnings = new List<string>();
        var prefs = new FilePreferences(path, warnings.Add);
        prefs.SetInt("level", 4);
        prefs.SetString("unlockedModels", "0");

        Assert.Single(warnings);
        Assert.Contains("in memory", warnings[0], StringComparison.Ordinal);
        Assert.True(prefs.TryGetInt("level", out int level));
        Assert.Equal(4, level);
        Assert.True(prefs.TryGetString("unlockedModels", out string s));
        Assert.Equal("0", s);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp", SearchOption.AllDirectories));
    }
}
