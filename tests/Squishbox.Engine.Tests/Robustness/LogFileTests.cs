/*
 * Checks what a LogFile leaves on disk and on its echo writer: which lines reach which of the two,
 * when the file moves to ".1", how repeats are folded into counts, and what happens when the path
 * is not a regular file. The tests open logs through Open, in a temporary folder of their own and
 * on a clock they control. Files are read only after the log is disposed, because closing also
 * writes a pending repeat count.
 */
using Squishbox.Engine.Hosting;
using Squishbox.Engine.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Robustness;

public sealed class LogFileTests
{
    /// <summary>
    /// Milliseconds on the clock handed to the log. xUnit builds a new instance for each test, so
    /// it starts at 1000 every time and stands still unless a test moves it.
    /// </summary>
    private long nowMs = 1_000;

    /// <summary>
    /// The lambda captures the field and not its value, so a log that is already open sees later
    /// changes to nowMs.
    /// </summary>
    private LogFile Open(string path, TextWriter? echo = null) => LogFile.Open(path, echo ?? TextWriter.Null, () => nowMs);

    [Fact]
    public void TheLogOfTheRunBeforeIsKeptAsDotOne()
    {
        using var dir = new TempDir();
        string path = dir.File("state/squishbox.log");
        using (LogFile first = Open(path))
        {
            first.Write(LogLevel.Error, "the first run fails here");
        }

        // Opening is what moves the earlier file to ".1"; the first log is disposed by then, so
        // its line is complete on disk.
        using (LogFile second = Open(path))
        {
            second.Write(LogLevel.Info, "the second run");
        }

        Assert.Equal("error: the first run fails here\n", File.ReadAllText(path + ".1"));
        Assert.Equal("info: the second run\n", File.ReadAllText(path));
    }

    [Fact]
    public void TheHeaderLineGoesToTheFileOnlyNotToStandardError()
    {
        using var dir = new TempDir();
        string path = dir.File("squishbox.log");
        var echo = new StringWriter();
        using (LogFile log = Open(path, echo))
        {
            log.WriteHeader("squishbox 1.2.3, started now");
            log.Write(LogLevel.Info, "first line");
        }

        Assert.Equal("squishbox 1.2.3, started now\ninfo: first line\n", File.ReadAllText(path));
        Assert.Equal("info: first line\n", echo.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void ALogPastTenMegabytesMovesToDotOneAndStartsAgain()
    {
        using var dir = new TempDir();
        string path = dir.File("squishbox.log");
        string line = new('x', 1000);
        using (LogFile log = Open(path))
        {
            // A line is about 1,012 bytes with its level, number and newline, so the size limit is
            // passed twice and the live file ends up with the remainder. Equal lines would be
            // folded into a count and never fill the file.
            for (int i = 0; i < 25_000; i++)
            {
                log.Write(LogLevel.Info, line + i); // every line different: 25 MB in all
            }
        }

        Assert.InRange(new FileInfo(path).Length, 1, LogFile.RotateBytes);
        // The move comes only once the limit is reached, so the old file is at least that long and
        // overshoots by no more than about one line; 2000 leaves room for that.
        Assert.InRange(new FileInfo(path + ".1").Length, LogFile.RotateBytes, LogFile.RotateBytes + 2000);
        Assert.EndsWith("24999\n", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void ALineRepeatedBackToBackIsWrittenOnceThenItsCountWhenAnotherComes()
    {
        using var dir = new TempDir();
        string path = dir.File("squishbox.log");
        var echo = new StringWriter();
        using (LogFile log = Open(path, echo))
        {
            // The clock stands still here, so no count is due by time. The first write appears at
            // once, the other 59 are only counted, and the warning below forces that count out
            // before its own line.
            for (int i = 0; i < 60; i++)
            {
                log.Write(LogLevel.Error, "To vertex updated 56 times. Force interrupt loop");
            }

            log.Write(LogLevel.Warning, "something else");
            // Still pending when the log closes, so the "repeated 1 more times" line comes from
            // Dispose.
            log.Write(LogLevel.Warning, "something else");
        }

        string[] expected =
        [
            "error: To vertex updated 56 times. Force interrupt loop",
            "error: repeated 59 more times: To vertex updated 56 times. Force interrupt loop",
            "warning: something else",
            "warning: repeated 1 more times: something else",
        ];
        Assert.Equal(expected, File.ReadAllLines(path));
        Assert.Equal(expected, echo.ToString().TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void ALineThatKeepsRepeatingHasItsCountWrittenEveryTenSeconds()
    {
        using var dir = new TempDir();
        string path = dir.File("squishbox.log");
        using (LogFile log = Open(path))
        {
            // 60 lines a second for 25 s
            for (int i = 0; i < 1500; i++)
            {
                log.Write(LogLevel.Error, "pressed too hard");
                // Integer division gives 16 ms a step, so 1500 steps cover 24,000 ms: past the
                // marks at 10 and 20 seconds but short of a third.
                nowMs += 1000 / 60;
            }
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal("error: pressed too hard", lines[0]);
        Assert.Equal(4, lines.Length); // the line, two counts at ten-second marks, the rest when the log closes
        Assert.All(lines[1..], l => Assert.Matches("^error: repeated [0-9]+ more times: pressed too hard$", l));
        // Split on spaces, the count is the third word. The first of the 1500 writes was printed
        // in full, so the counts must add up to 1499, with none lost or counted twice at a mark.
        Assert.Equal(1499, lines[1..].Sum(l => int.Parse(l.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void AFaultGoesToTheFileWithItsStackTraceAndTheVersion()
    {
        using var dir = new TempDir();
        string path = dir.File("squishbox.log");
        var echo = new StringWriter();
        Exception fault;
        // Thrown for real, since an exception that was only constructed has no stack trace; the
        // trace then holds this method's name, which is looked for below.
        try
        {
            throw new InvalidOperationException("the engine broke");
        }
        catch (InvalidOperationException e)
        {
            fault = e;
        }

        using (LogFile log = Open(path, echo))
        {
            log.Write(LogLevel.Info, "before");
            Assert.Equal(path, log.WriteFault("9.8.7", fault));
        }

        string text = File.ReadAllText(path);
        Assert.Contains("fatal: squishbox 9.8.7", text, StringComparison.Ordinal);
        Assert.Contains("InvalidOperationException: the engine broke", text, StringComparison.Ordinal);
        Assert.Contains(nameof(AFaultGoesToTheFileWithItsStackTraceAndTheVersion), text, StringComparison.Ordinal);
        Assert.Equal("info: before\n", echo.ToString()); // the details are for the file; standard error gets one line from the executable
    }

    [Theory]
    [MemberData(nameof(SpecialFiles.Kinds), MemberType = typeof(SpecialFiles))]
    public void ALogPathThatIsNotARegularFileIsLeftAloneAndTheLogGoesToStandardErrorOnly(string kind)
    {
        using var dir = new TempDir();
        string path = dir.File("squishbox.log");
        SpecialFiles.Make(kind, path);
        List<string> before = SpecialFiles.Snapshot(dir.Path);
        var echo = new StringWriter();

        using (LogFile log = Open(path, echo))
        {
            Assert.Null(log.Path);
            log.Write(LogLevel.Info, "still here");
        }

        // Compared after the log has closed, so a change made by opening, writing or closing would
        // show.
        Assert.Equal(before, SpecialFiles.Snapshot(dir.Path));
        Assert.Contains("no log file", echo.ToString(), StringComparison.Ordinal);
        Assert.Contains("info: still here", echo.ToString(), StringComparison.Ordinal);
    }
}
