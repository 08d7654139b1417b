using Squishbox.Forge.Caches;

namespace Squishbox.Forge.Commands;

/// <summary>A verb's output file: its folder is made first, and a file that cannot be written is bad input naming it.</summary>
public static class OutputFile
{
    /// <summary>
    /// Makes the folder of <paramref name="path"/> and runs <paramref name="write"/> on the path; an I/O or access
    /// failure becomes a <see cref="BadInputException"/> ("cannot write PATH: reason").
    /// </summary>
    public static void Write(string path, Action<string> write)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(write);
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null)
            {
                Directory.CreateDirectory(folder);
            }

            write(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BadInputException($"cannot write {path}: {e.Message}");
        }
    }
}
