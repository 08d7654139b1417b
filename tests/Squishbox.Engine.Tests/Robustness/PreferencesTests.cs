/*
 * Exercises FilePreferences against real files: what is stored, what survives a kill, and what is
 * done with damaged content or an unusable path. Loading happens in the constructor, so the tests
 * prepare a file, construct a store and look at the warnings it passed to the callback. A second
 * store on the same path plays the part of a restart. Three outcomes are kept apart: bad content
 * is set aside with a warning, a path that is not a regular file is refused with an exception, and
 * an unwritable place leaves the values in memory.
 */
using System.Diagnostics;
using System.Text.Json;
using Squishbox.Engine.Files;
using Squishbox.Engine.Hosting;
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

        // The first store is neither closed nor flushed, so each Set must have reached the disk by
        // the time it returned.
        var again = new FilePreferences(path, warnings.Add);

        Assert.True(again.TryGetInt("level", out int level));
        Assert.Equal(3, level);
        Assert.True(again.TryGetString("unlockedModels", out string unlocked));
        Assert.Equal("0,2", unlocked);
        Assert.False(again.TryGetInt("Vibration", out int absent));
        // An absent key also gives 0, so only the return value tells it from a stored 0.
        Assert.Equal(0, absent);
        Assert.Empty(warnings);
        // The folder holds nothing else: no temporary file stays behind after a successful write.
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
        // The store compares with the values it holds in memory and does not look at the file,
        // which was changed behind its back; a write would drop the marker.
        prefs.SetInt("Music", 1);
        prefs.SetString("unlockedModels", "0");
        Assert.Contains("marker", File.ReadAllText(path), StringComparison.Ordinal);

        prefs.SetInt("Audio", 0); // absent before: written, though it reads 0 either way
        // A write replaces the whole file with what the store holds, so a key it did not load or
        // set disappears.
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
            ProcessStartInfo psi = ChildProcess.StartInfo(BuiltPrograms.Dll("tests/Squishbox.PrefsStress", "Squishbox.PrefsStress.dll"), [path], dir.Path);
            using Process p = Process.Start(psi)!;
            // Waiting for this line matters because ReadLevel throws when the file does not exist
            // yet.
            Assert.Equal("writing", p.StandardOutput.ReadLine());
            // let it write a while longer, a different while each round, then kill it mid-stream (SIGKILL)
            int seen = ReadLevel(path);
            // The wait grows by round: with 50 seen at the start, the kill comes once the level
            // has reached 250, 450 or 650.
            while (ReadLevel(path) < seen + 200 * (round + 1))
            {
                Thread.Yield();
            }

            p.Kill();
            // The writer must be gone before the store opens, because a temporary file is removed
            // only when the process named in it no longer runs.
            p.WaitForExit();

            var warnings = new List<string>();
            var prefs = new FilePreferences(path, warnings.Add);
            Assert.Empty(warnings);
            Assert.True(prefs.TryGetInt("level", out int level));
            Assert.True(prefs.TryGetString("unlockedModels", out string text));
            int written = int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
            // Level and text are stored one after the other, so a kill between the two leaves the
            // text one behind: level 412 may stand with "412" or "411". A larger gap, or a text
            // ahead of the level, means a write was lost or reordered.
            Assert.True(written == level || written == level - 1, $"level {level} with unlockedModels {text}");
            // A level that was already read from the file must not be lost by the kill.
            Assert.True(level >= seen + 200 * (round + 1));

            // Whatever temporary file the killed writer left is gone once the store has opened again.
            Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
        }
    }

    [Fact]
    public void TemporaryFilesOfRunsThatAreGoneAreRemovedWhenTheStoreOpens()
    {
        using var dir = new TempDir();
        string path = dir.File("prefs.json");
        File.WriteAllText(path, "{ \"level\": 4 }");
        // Takes the first id from 400,000 up that has no entry in /proc, so no process by that
        // number is running.
        int gone = Enumerable.Range(400_000, 1000).First(pid => !Directory.Exists("/proc/" + pid));
        string stale = path + "." + gone + ".tmp";
        string mine = AtomicFile.TempPathFor(path); // a run before this one with the same process id
        string running = path + ".1.tmp"; // process 1 always runs: another game writing right now
        // Ends in .tmp too but does not start with the preferences file's name, so it is not the
        // store's to delete.
        string other = dir.File("notes.1234.tmp");
        foreach (string f in new[] { stale, mine, running, other })
        {
            // Level 9 differs from the 4 in the real file, so a store that loaded a leftover would
            // be caught below.
            File.WriteAllText(f, "{ \"level\": 9 }");
        }

        var warnings = new List<string>();
        var prefs = new FilePreferences(path, warnings.Add);

        Assert.Empty(warnings);
        Assert.Equal(4, prefs.TryGetInt("level", out int level) ? level : -1);
        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(mine));
        Assert.True(File.Exists(running));
        Assert.True(File.Exists(other));
    }

    /// <summary>The level in the file as another reader sees it now; the file is always whole, so a failed read is a fault.</summary>
    private static int ReadLevel(string path)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.GetProperty("level").GetInt32();
    }

    /// <summary>
    /// The cases are an object cut short, an empty file, valid JSON that is not an object, and
    /// bytes that are not JSON. In all of them no value can be rescued, unlike a single bad value
    /// in a sound object.
    /// </summary>
    [Theory]
    [InlineData("{ \"level\": 3, ")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001binary")]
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
        // The bad file is moved and not copied, so the path is free until the next store writes
        // it.
        Assert.False(File.Exists(path));

        prefs.SetInt("level", 2);
        Assert.Equal(2, new FilePreferences(path, warnings.Add).TryGetInt("level", out int l) ? l : -1);
        // Both stores report to the same list, so this also proves that the rewritten file loads
        // without a second warning.
        Assert.Single(warnings);
    }

    /// <summary>
    /// Whether a value is good depends on its key: a string is right for unlockedModels but wrong
    /// for level. The other cases are a fraction, a number above the int limit of 2,147,483,647, a
    /// boolean, an array and null.
    /// </summary>
    [Theory]
    [InlineData("{ \"level\": 1.5, \"Music\": 1, \"unlockedModels\": \"0,2\" }", "level")]
    [InlineData("{ \"level\": \"abc\", \"Music\": 1, \"unlockedModels\": \"0,2\" }", "level")]
    [InlineData("{ \"level\": 12345678901, \"Music\": 1, \"unlockedModels\": \"0,2\" }", "level")]
    [InlineData("{ \"Music\": 1, \"Vibration\": true, \"unlockedModels\": \"0,2\" }", "Vibration")]
    [InlineData("{ \"Music\": 1, \"unlockedModels\": \"0,2\", \"modelNo\": [1] }", "modelNo")]
    [InlineData("{ \"Music\": 1, \"unlockedModels\": \"0,2\", \"Audio\": null }", "Audio")]
    public void OneBadValueIsDefaultedWithAWarningAndTheOtherValuesAreKept(string content, string badKey)
    {
        using var dir = new TempDir();
        string path = dir.File("prefs.json");
        File.WriteAllText(path, content);
        var warnings = new List<string>();

        var prefs = new FilePreferences(path, warnings.Add);

        string warning = Assert.Single(warnings);
        Assert.Contains($"\"{badKey}\"", warning, StringComparison.Ordinal);
        Assert.Contains(path, warning, StringComparison.Ordinal);
        Assert.False(prefs.TryGetInt(badKey, out _));
        Assert.Equal(1, prefs.TryGetInt("Music", out int music) ? music : -1);
        Assert.Equal("0,2", prefs.TryGetString("unlockedModels", out string unlocked) ? unlocked : null);

        // The file as it was is kept beside; the file itself now holds the good values only, and reads without a warning.
        string aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
        Assert.Contains(aside, warning, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(aside));
        using (JsonDocument written = JsonDocument.Parse(File.ReadAllBytes(path)))
        {
            // The bad key is left out of the file altogether, not written back with a default
            // value.
            Assert.False(written.RootElement.TryGetProperty(badKey, out _));
            Assert.Equal(1, written.RootElement.GetProperty("Music").GetInt32());
        }

        var again = new List<string>();
        _ = new FilePreferences(path, again.Add);
        Assert.Empty(again);
    }

    [Fact]
    public void AByteOrderMarkIsAccepted()
    {
        using var dir = new TempDir();
        string path = dir.File("prefs.json");
        // EF BB BF is the UTF-8 byte order mark. JsonDocument rejects it when given raw bytes, so
        // the store has to cope with it before parsing, or a good file would be set aside as
        // corrupt.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{ \"level\": 3, \"unlockedModels\": \"1\" }"u8]);
        var warnings = new List<string>();

        var prefs = new FilePreferences(path, warnings.Add);

        Assert.Empty(warnings);
        Assert.Equal(3, prefs.TryGetInt("level", out int level) ? level : -1);
        Assert.Equal(["prefs.json"], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    [Theory]
    [MemberData(nameof(SpecialFiles.Kinds), MemberType = typeof(SpecialFiles))]
    public void APathThatIsNotARegularFileIsRefusedAndLeftAsItIs(string kind)
    {
        using var dir = new TempDir();
        string path = dir.File("prefs.json");
        SpecialFiles.Make(kind, path);
        List<string> before = SpecialFiles.Snapshot(dir.Path);

        // The callback fails the test with another exception type, which Assert.Throws does not
        // accept, so a warning before the refusal is caught too.
        var refused = Assert.Throws<StartupException>(() => new FilePreferences(path, _ => Assert.Fail("no warning, a refusal")));

        Assert.Contains(path, refused.Message, StringComparison.Ordinal);
        Assert.Equal(before, SpecialFiles.Snapshot(dir.Path));
    }

    [Fact]
    public void AnUnwritablePlaceIsAWarningAndTheGameGoesOnInMemory()
    {
        using var dir = new TempDir();

        // root ignores permission bits; a regular file where the folder should be stops it too
        File.WriteAllText(dir.File("blocker"), "");
        // The parent of this path is a file, so neither the folder nor the preferences file can be
        // created, whichever user runs the test.
        string path = Path.Combine(dir.File("blocker"), "prefs.json");

        var warnings = new List<string>();
        var prefs = new FilePreferences(path, warnings.Add);
        prefs.SetInt("level", 4);
        prefs.SetString("unlockedModels", "0");

        // Opening and two failed stores give one warning together, so the player is not told again
        // at each change.
        Assert.Single(warnings);
        Assert.Contains("in memory", warnings[0], StringComparison.Ordinal);
        Assert.True(prefs.TryGetInt("level", out int level));
        Assert.Equal(4, level);
        Assert.True(prefs.TryGetString("unlockedModels", out string s));
        Assert.Equal("0", s);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp", SearchOption.AllDirectories));
    }
}
