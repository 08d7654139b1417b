/*
 * Exercises the report written when the program fails unexpectedly, with a log file and without
 * one. A helper throws a real exception, FaultReport.Write sends it to the log or to a stand-alone
 * text writer playing standard error, and the tests read both back.
 */
using Squishbox.Engine.Hosting;
using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Robustness;

public sealed class FaultReportTests
{
    /// <summary>
    /// Throwing and catching gives the exception a stack trace, which a merely constructed one
    /// lacks. The tests then look for this method's name as proof that the trace was written.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("the engine broke\nbadly");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    [Fact]
    public void AFaultGoesIntoTheLogWithItsStackAndVersionAndStandardErrorSaysWhereInOneLine()
    {
        string dir = Path.Combine(Path.GetTempPath(), "squishbox-fault-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "squishbox.log");
        var stderr = new StringWriter();
        using (LogFile log = LogFile.Open(path, TextWriter.Null))
        {
            log.Write(LogLevel.Info, "a line before");
            // The log must be closed before its text is read below, hence the using block.
            Assert.Equal(FaultReport.ExitCode, FaultReport.Write(Thrown(), log, ["info: a line before"], stderr));
        }

        string[] err = stderr.ToString().TrimEnd('\n').Split('\n');
        // The message's line break has become a space, keeping the fault on one line; the recent
        // log lines follow, indented by two spaces.
        Assert.StartsWith("squishbox: unexpected fault: InvalidOperationException: the engine broke badly", err[0], StringComparison.Ordinal);
        Assert.Contains(path, err[0], StringComparison.Ordinal);
        Assert.Equal(["  info: a line before"], err[1..]);

        string text = File.ReadAllText(path);
        Assert.Contains("fatal: squishbox " + GameVersion.Text, text, StringComparison.Ordinal);
        Assert.Contains(nameof(Thrown), text, StringComparison.Ordinal); // the stack trace
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void WithoutALogFileTheStackTraceGoesToStandardError()
    {
        var stderr = new StringWriter();
        FaultReport.Write(Thrown(), null, [], stderr);
        Assert.Contains("no log file", stderr.ToString(), StringComparison.Ordinal);
        Assert.Contains(nameof(Thrown), stderr.ToString(), StringComparison.Ordinal);
    }
}
