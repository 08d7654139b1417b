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

/// <summary>Keeps every line in memory as "error: …", "warning: …" or "info: …".</summary>
public sealed class MemoryLog : ILogSink
{
    private readonly List<string> lines = [];
    private readonly object gate = new();

    public ILogSink? Next { get; set; }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                return lines.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            lines.Add(Format(level, message));
        }

        Next?.Write(level, message);
    }

    public static string Format(LogLevel level, string message) => level switch
    {
        LogLevel.Error => "error: " + message,
        LogLevel.Warning => "warning: " + message,
        _ => "info: " + message,
    };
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
