using System.Globalization;

namespace Squishbox.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go (standard error, a file, memory for the state dump).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// Keeps the lines in memory as "error: …", "warning: …" or "info: …": every line, or with a limit only the most
/// recent ones (in play a large toy logs an error on every pressed frame, and only the state dump needs them all).
/// A line is stored as its level and message and formatted when read, so writing one allocates nothing.
/// </summary>
public sealed class MemoryLog : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> entries = [];
    private readonly object gate = new();
    private readonly int keepLast;

    // With a limit, once full: the oldest entry's place, where the next one goes.
    private int oldest;

    /// <summary>A log that keeps every line.</summary>
    public MemoryLog()
        : this(0)
    {
    }

    /// <param name="keepLast">How many of the most recent lines to keep; 0 keeps every line.</param>
    public MemoryLog(int keepLast)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(keepLast);
        this.keepLast = keepLast;
    }

    public ILogSink? Next { get; set; }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                var lines = new string[entries.Count];
                for (int i = 0; i < lines.Length; i++)
                {
                    (LogLevel level, string message) = entries[(oldest + i) % entries.Count];
                    lines[i] = Format(level, message);
                }

                return lines;
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (keepLast > 0 && entries.Count == keepLast)
            {
                entries[oldest] = (level, message);
                oldest = (oldest + 1) % keepLast;
            }
            else
            {
                entries.Add((level, message));
            }
        }

        Next?.Write(level, message);
    }

    /// <summary>The prefix of a line at this level: "error: ", "warning: " or "info: ".</summary>
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Error => "error: ",
        LogLevel.Warning => "warning: ",
        _ => "info: ",
    };

    public static string Format(LogLevel level, string message) => Prefix(level) + message;
}

/// <summary>The platform log: plain text lines at three levels. "{0}" in a message is replaced by an integer's decimal text.</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Info(string format, int value) => Info(Fill(format, value));

    public static void Warning(string format, int value) => Warning(Fill(format, value));

    public static void Error(string format, int value) => Error(Fill(format, value));

    /// <summary>Replaces "{0}" by the decimal text of <paramref name="value"/>.</summary>
    public static string Fill(string format, int value)
    {
        ArgumentNullException.ThrowIfNull(format);
        return format.Replace("{0}", value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    private static void Write(LogLevel level, string message)
    {
        ILogSink? sink = World.CurrentOrNull?.Services.Log;
        if (sink != null)
        {
            sink.Write(level, message);
        }
        else
        {
            Console.Error.WriteLine(MemoryLog.Format(level, message));
        }
    }
}
