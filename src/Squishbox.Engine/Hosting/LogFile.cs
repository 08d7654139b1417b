using System.Globalization;
using System.Text;
using Squishbox.Engine.Files;
using Squishbox.Platform;

namespace Squishbox.Engine.Hosting;

/// <summary>
/// The log file in the state folder (<c>$XDG_STATE_HOME/squishbox/squishbox.log</c> and the OS equivalents), each
/// line also echoed to standard error. At start the previous run's log is kept as <c>squishbox.log.1</c>, and a log
/// growing past <see cref="RotateBytes"/> is moved there too, so the two files stay bounded however long the game
/// runs. A line repeated back to back (the squeezer's pass-cap error comes every pressed frame) is written once; the
/// count of its repeats follows when another line comes or every <see cref="RepeatReportMs"/> ms while it goes on.
/// A fatal fault is appended with its stack trace and the game's version. Only a regular file is written or moved:
/// a log path naming a folder, a device or a pipe is a warning and the game logs to standard error only.
/// Any thread; one line at a time.
/// </summary>
public sealed class LogFile : ILogSink, IDisposable
{
    /// <summary>A log file longer than this (bytes) is moved to <c>.1</c> and a new one started.</summary>
    public const long RotateBytes = 10L * 1024 * 1024;

    /// <summary>How often a line that keeps repeating has its count written (milliseconds).</summary>
    public const long RepeatReportMs = 10_000;

    private readonly Lock gate = new();
    private readonly TextWriter echo;
    private readonly Func<long> clockMs;
    private StreamWriter? file;
    private long fileBytes;

    // The last line written, how many times it came again since, and when its count was last written.
    private LogLevel lastLevel;
    private string? lastMessage;
    private int repeats;
    private long repeatsSinceMs;

    private LogFile(string? path, StreamWriter? file, long fileBytes, TextWriter echo, Func<long> clockMs)
    {
        Path = path;
        this.file = file;
        this.fileBytes = fileBytes;
        this.echo = echo;
        this.clockMs = clockMs;
    }

    /// <summary>The file written, or null when there is none (standard error only).</summary>
    public string? Path { get; }

    public static string DefaultPath() => System.IO.Path.Combine(UserFolders.State(), "squishbox.log");

    /// <summary>The file that keeps the previous log.</summary>
    public static string PreviousPath(string path) => path + ".1";

    /// <summary>
    /// Starts a log at <paramref name="path"/> (default <see cref="DefaultPath"/>), keeping the previous one as
    /// <c>.1</c>; lines are echoed to <paramref name="echo"/> (default standard error). Without a usable file it
    /// warns once and logs to the echo only.
    /// </summary>
    public static LogFile Open(string? path = null, TextWriter? echo = null, Func<long>? clockMs = null)
    {
        path ??= DefaultPath();
        echo ??= Console.Error;
        clockMs ??= static () => Environment.TickCount64;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            FileKind kind = FileKinds.Of(path);
            if (kind is not (FileKind.Absent or FileKind.Regular))
            {
                echo.WriteLine($"warning: no log file ({path} is {FileKinds.Describe(kind)})");
                return new LogFile(null, null, 0, echo, clockMs);
            }

            KeepPrevious(path);
            (StreamWriter w, long bytes) = Append(path);
            return new LogFile(path, w, bytes, echo, clockMs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            echo.WriteLine($"warning: no log file ({e.Message})");
            return new LogFile(null, null, 0, echo, clockMs);
        }
    }

    public void Write(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        lock (gate)
        {
            if (level == lastLevel && string.Equals(message, lastMessage, StringComparison.Ordinal))
            {
                repeats++;
                if (clockMs() - repeatsSinceMs >= RepeatReportMs)
                {
                    WriteRepeats();
                }

                return;
            }

            WriteRepeats();
            lastLevel = level;
            lastMessage = message;
            repeatsSinceMs = clockMs();
            Emit(MemoryLog.Prefix(level), message, toEcho: true);
        }
    }

    /// <summary>Writes <paramref name="line"/> to the file only, as it stands (the run's first line: the version).</summary>
    public void WriteHeader(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        lock (gate)
        {
            WriteRepeats();
            if (file != null)
            {
                Emit("", line, toEcho: false);
            }
        }
    }

    /// <summary>
    /// Appends a fatal fault to the file only: the game's <paramref name="version"/>, the time and the exception
    /// with its stack trace. Returns where it was written, or null when there is no file.
    /// </summary>
    public string? WriteFault(string version, Exception fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        lock (gate)
        {
            WriteRepeats();
            if (file == null)
            {
                return null;
            }

            string time = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture);
            Emit("fatal: ", $"squishbox {version}, {time}: unexpected fault", toEcho: false);
            foreach (string line in fault.ToString().ReplaceLineEndings("\n").Split('\n'))
            {
                Emit("  ", line, toEcho: false);
            }

            return Path;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            WriteRepeats();
            file?.Dispose();
            file = null;
        }
    }

    private void WriteRepeats()
    {
        if (repeats == 0 || lastMessage == null)
        {
            return;
        }

        string count = repeats.ToString(CultureInfo.InvariantCulture);
        repeats = 0;
        repeatsSinceMs = clockMs();
        Emit(MemoryLog.Prefix(lastLevel), $"repeated {count} more times: {lastMessage}", toEcho: true);
    }

    // Prefix and message written apart: a line logged every frame costs no new string.
    private void Emit(string prefix, string message, bool toEcho)
    {
        if (toEcho)
        {
            echo.Write(prefix);
            echo.WriteLine(message);
        }

        if (file == null)
        {
            return;
        }

        try
        {
            file.Write(prefix);
            file.WriteLine(message);
            fileBytes += Encoding.UTF8.GetByteCount(prefix) + Encoding.UTF8.GetByteCount(message) + 1;
            if (fileBytes > RotateBytes)
            {
                file.Dispose();
                KeepPrevious(Path!);
                (file, fileBytes) = Append(Path!);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            file = null;
            echo.WriteLine($"warning: the log file stops here ({e.Message})");
        }
    }

    // The current log becomes the previous one; only regular files are moved or replaced.
    private static void KeepPrevious(string path)
    {
        string previous = PreviousPath(path);
        if (FileKinds.Of(path) == FileKind.Regular && FileKinds.Of(previous) is FileKind.Absent or FileKind.Regular)
        {
            File.Move(path, previous, overwrite: true);
        }
    }

    private static (StreamWriter Writer, long Bytes) Append(string path)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return (new StreamWriter(stream) { AutoFlush = true }, stream.Length);
    }
}
