using System.Diagnostics;
using System.Globalization;

namespace Squishbox.Engine.Files;

/// <summary>
/// Writes a file whole or not at all: the content goes to a temporary file beside it (<c>NAME.&lt;pid&gt;.tmp</c>),
/// is flushed to the disk and then renamed over the old file, so a crash or a kill at any moment leaves the old or
/// the new content. Only a regular file (or nothing) is ever replaced: a rename over a device or a pipe would put
/// a file in its place.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="path"/> with what <paramref name="write"/> puts into the stream.</summary>
    /// <exception cref="IOException">The file cannot be written, or the path names something that is not a regular file.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder is not writable.</exception>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(write);
        FileKind kind = FileKinds.Of(path);
        if (kind is not (FileKind.Absent or FileKind.Regular))
        {
            throw new IOException($"{path} is {FileKinds.Describe(kind)}; it is left as it is");
        }

        string tmp = TempPathFor(path);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }

            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>The temporary file this process writes <paramref name="path"/> through.</summary>
    public static string TempPathFor(string path) =>
        path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";

    /// <summary>
    /// Removes the temporary files of <paramref name="path"/> that processes which are gone (a killed run) left
    /// beside it; another running game's file is left alone. Returns the files removed.
    /// </summary>
    public static IReadOnlyList<string> RemoveStale(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        var removed = new List<string>();
        if (dir == null || FileKinds.Of(dir) != FileKind.Folder)
        {
            return removed;
        }

        string prefix = Path.GetFileName(path) + ".";
        IEnumerable<string> candidates;
        try
        {
            candidates = Directory.EnumerateFiles(dir, prefix + "*.tmp").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return removed;
        }

        foreach (string file in candidates)
        {
            string middle = Path.GetFileName(file)[prefix.Length..^".tmp".Length];
            if (!int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) || (pid != Environment.ProcessId && IsRunning(pid)))
            {
                continue;
            }

            if (FileKinds.Of(file) == FileKind.Regular && TryDelete(file))
            {
                removed.Add(file);
            }
        }

        return removed;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
