using System.Text;

namespace Squishbox.Engine.Files;

/// <summary>
/// Reads a file the game is given (an asset, a scene, a script) only when it is a regular file of at most a given
/// size: a pipe would block the read forever, a device such as <c>/dev/zero</c> would never end, and a huge file
/// would be read whole into memory before anything looked at it. Failures name the file.
/// </summary>
public static class DataFile
{
    /// <summary>The bytes of <paramref name="path"/>.</summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="InvalidDataException">It is not a regular file, or larger than <paramref name="maxBytes"/>.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using FileStream s = Open(path, maxBytes);
        byte[] bytes = new byte[s.Length];
        s.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// The bytes of <paramref name="path"/> made into a <typeparamref name="T"/> by <paramref name="parse"/>; an
    /// <see cref="InvalidDataException"/> of the parse is given the path in front of its message.
    /// </summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="InvalidDataException">It is not a regular file, larger than <paramref name="maxBytes"/>, or not what <paramref name="parse"/> reads.</exception>
    public static T Parse<T>(string path, long maxBytes, Func<byte[], T> parse)
    {
        ArgumentNullException.ThrowIfNull(parse);
        byte[] bytes = ReadAllBytes(path, maxBytes);
        try
        {
            return parse(bytes);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>The text of <paramref name="path"/> as UTF-8 (a byte-order mark is accepted and dropped).</summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="InvalidDataException">It is not a regular file, or larger than <paramref name="maxBytes"/>.</exception>
    public static string ReadAllText(string path, long maxBytes)
    {
        using FileStream s = Open(path, maxBytes);
        using var reader = new StreamReader(s, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Whether <paramref name="a"/> and <paramref name="b"/> are regular files holding the same bytes. They are read
    /// side by side a block at a time, so two large files cost two blocks of memory, not their whole size.
    /// </summary>
    /// <exception cref="IOException">One cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">One may not be read.</exception>
    public static bool SameBytes(string a, string b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (FileKinds.Of(a) != FileKind.Regular || FileKinds.Of(b) != FileKind.Regular)
        {
            return false;
        }

        using var sa = new FileStream(a, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        using var sb = new FileStream(b, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (sa.Length != sb.Length)
        {
            return false;
        }

        const int Block = 64 * 1024;
        byte[] ba = new byte[Block], bb = new byte[Block];
        while (true)
        {
            int na = sa.ReadAtLeast(ba, Block, throwOnEndOfStream: false);
            int nb = sb.ReadAtLeast(bb, Block, throwOnEndOfStream: false);
            if (na != nb || !ba.AsSpan(0, na).SequenceEqual(bb.AsSpan(0, nb)))
            {
                return false;
            }

            if (na < Block)
            {
                return true;
            }
        }
    }

    /// <summary>Why <paramref name="path"/> cannot be read as a data file, or null when it can (it is a regular file).</summary>
    public static string? Unreadable(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Unreadable(FileKinds.Of(path));
    }

    /// <summary>Why a file of <paramref name="kind"/> cannot be read as a data file, or null when it can.</summary>
    public static string? Unreadable(FileKind kind)
    {
        return kind switch
        {
            FileKind.Regular => null,
            FileKind.Absent => "no such file",
            _ => "is " + FileKinds.Describe(kind) + ", not a file to read",
        };
    }

    private static FileStream Open(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        FileKind kind = FileKinds.Of(path);
        if (Unreadable(kind) is string why)
        {
            throw kind == FileKind.Absent ? new FileNotFoundException($"{path}: {why}", path) : new InvalidDataException($"{path}: {why}");
        }

        try
        {
            var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (s.Length > maxBytes)
            {
                long size = s.Length;
                s.Dispose();
                throw new InvalidDataException($"{path}: {size} bytes, more than the {maxBytes} such a file may have");
            }

            return s;
        }
        catch (UnauthorizedAccessException e)
        {
            throw new InvalidDataException($"{path}: cannot be read ({e.Message})", e);
        }
        catch (IOException e) when (e is not FileNotFoundException)
        {
            throw new InvalidDataException($"{path}: cannot be read ({e.Message})", e);
        }
    }
}
