using Squishbox.Engine.Hosting;

namespace Squishbox.Desktop;

/// <summary>
/// What the executable does with a fault nothing else caught: the fault with its stack trace and the game's version
/// goes into the log file, and standard error gets one line saying what happened and where that log is, then the
/// run's last log lines.
/// </summary>
public static class FaultReport
{
    /// <summary>The exit code of a run that ended in an unexpected fault.</summary>
    public const int ExitCode = 1;

    /// <summary>Records <paramref name="fault"/>; returns <see cref="ExitCode"/>.</summary>
    public static int Write(Exception fault, LogFile? logFile, IReadOnlyList<string> lastLines, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(fault);
        ArgumentNullException.ThrowIfNull(lastLines);
        ArgumentNullException.ThrowIfNull(stderr);
        string? where = logFile?.WriteFault(GameVersion.Text, fault);
        string what = $"{fault.GetType().Name}: {fault.Message}".ReplaceLineEndings(" ");
        if (where != null)
        {
            stderr.WriteLine($"squishbox: unexpected fault: {what} (the stack trace is in {where})");
        }
        else
        {
            // No log file to keep the details: they go here.
            stderr.WriteLine($"squishbox: unexpected fault: {what} (no log file; the stack trace follows)");
            stderr.WriteLine(fault.ToString());
        }

        foreach (string line in lastLines.TakeLast(20))
        {
            stderr.WriteLine("  " + line);
        }

        return ExitCode;
    }
}
