namespace Squishbox.Engine.Files;

/// <summary>
/// Real containment of paths in a folder: both sides are made full and every link along them is followed before
/// they are compared by whole path segments, so neither <c>../</c>, a sibling folder whose name starts the same,
/// an absolute path nor a link leads out.
/// </summary>
public static class ContainedPath
{
    // As many links as a path may pass through before it counts as a loop (the usual system limit).
    private const int MaxLinks = 40;

    /// <summary>The full path with every link along it followed; parts that do not exist yet are kept as written.</summary>
    /// <exception cref="IOException">The links loop.</exception>
    public static string Real(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int links = 0;
        return Real(path, ref links);
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="folder"/> or lies below it, after both are made real.</summary>
    public static bool IsInside(string folder, string path)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(path);
        return IsInsideReal(Real(folder), Real(path));
    }

    /// <summary>
    /// The real path of <paramref name="relative"/> taken from <paramref name="folder"/>; refused with an
    /// <see cref="InvalidDataException"/> (its message starting with <paramref name="what"/>) when it leaves the folder.
    /// </summary>
    public static string Resolve(string folder, string relative, string what)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(relative);
        string realFolder = Real(folder);
        string real = Real(Path.Combine(realFolder, relative));
        if (!IsInsideReal(realFolder, real))
        {
            throw new InvalidDataException($"{what} '{relative}' is outside {realFolder}");
        }

        return real;
    }

    private static bool IsInsideReal(string folder, string path)
    {
        string rel = Path.GetRelativePath(folder, path);
        if (rel == ".")
        {
            return true;
        }

        return !Path.IsPathRooted(rel) && rel != ".." && !rel.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            && !rel.StartsWith(".." + Path.AltDirectorySeparatorChar, StringComparison.Ordinal);
    }

    private static string Real(string path, ref int links)
    {
        string full = Path.GetFullPath(path);
        string root = Path.GetPathRoot(full) ?? "";
        string current = root;
        foreach (string part in full[root.Length..].Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(current, part);
            string? target = new FileInfo(next).LinkTarget;
            if (target == null)
            {
                current = next;
                continue;
            }

            if (++links > MaxLinks)
            {
                throw new IOException($"{path}: too many links (a loop?)");
            }

            current = Real(Path.IsPathRooted(target) ? target : Path.Combine(current, target), ref links);
        }

        return current;
    }
}
