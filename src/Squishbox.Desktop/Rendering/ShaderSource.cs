using Squishbox.Engine.Files;

namespace Squishbox.Desktop.Rendering;

/// <summary>
/// The text of a shader stage as it is compiled. GLSL 330 has no include, so a line <c>// include: NAME</c> is
/// replaced here by the text of <c>NAME.glsl</c> in the same folder: the lit surface shaders share their inputs,
/// the frame's light uniforms and the start of their lighting that way. NAME is a plain name (letters, digits,
/// '_'), never a path; a chunk does not include another. A <c>.glsl</c> file is only ever a chunk, never a stage.
/// </summary>
public static class ShaderSource
{
    public const string ChunkExtension = ".glsl";

    /// <summary>More than any stage or chunk of ours; a bound against reading something that is not one.</summary>
    private const long MaxBytes = 1024 * 1024;

    private const string IncludeMark = "include:";

    /// <summary>The text of a stage file with its includes expanded.</summary>
    /// <exception cref="FileNotFoundException">The stage or an included chunk is not there.</exception>
    /// <exception cref="InvalidDataException">An include names no plain name, a chunk includes another, or a file is not readable text.</exception>
    public static string Read(string stageFile) => Read(stageFile, out _);

    /// <summary>The text of a stage file with its includes expanded, and in <paramref name="written"/> as it is written.</summary>
    /// <exception cref="FileNotFoundException">The stage or an included chunk is not there.</exception>
    /// <exception cref="InvalidDataException">An include names no plain name, a chunk includes another, or a file is not readable text.</exception>
    public static string Read(string stageFile, out string written)
    {
        ArgumentNullException.ThrowIfNull(stageFile);
        string folder = Path.GetDirectoryName(Path.GetFullPath(stageFile)) ?? ".";
        written = DataFile.ReadAllText(stageFile, MaxBytes);
        return Expand(folder, written, Path.GetFileName(stageFile));
    }

    /// <summary>
    /// <paramref name="text"/> with every <c>// include: NAME</c> line replaced by the text of
    /// <c>folder/NAME.glsl</c>; other lines are kept exactly as they are. <paramref name="source"/> names the text
    /// in error messages.
    /// </summary>
    /// <exception cref="FileNotFoundException">An included chunk is not there.</exception>
    /// <exception cref="InvalidDataException">An include names no plain name, a chunk includes another, or a chunk is not readable text.</exception>
    public static string Expand(string folder, string text, string source = "shader")
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Contains(IncludeMark, StringComparison.Ordinal))
        {
            return text;
        }

        var output = new System.Text.StringBuilder(text.Length);
        int start = 0;
        int lineNumber = 1;
        while (start < text.Length)
        {
            int end = text.IndexOf('\n', start);
            int next = end < 0 ? text.Length : end + 1;
            string line = text[start..(end < 0 ? text.Length : end)];
            if (IncludedName(line) is string name)
            {
                if (!IsPlainName(name))
                {
                    throw new InvalidDataException($"{source} line {lineNumber}: include '{name}' is not a plain name (letters, digits and '_' only)");
                }

                string chunkFile = Path.Combine(folder, name + ChunkExtension);
                if (!File.Exists(chunkFile))
                {
                    throw new FileNotFoundException($"{source} line {lineNumber}: no {name}{ChunkExtension} to include in {folder}", chunkFile);
                }

                string chunk = DataFile.ReadAllText(chunkFile, MaxBytes);
                if (chunk.Split('\n').Any(l => IncludedName(l) != null))
                {
                    throw new InvalidDataException($"{name}{ChunkExtension} includes another chunk; only a stage may include");
                }

                output.Append(chunk);
                if (end >= 0 && !chunk.EndsWith('\n'))
                {
                    output.Append('\n');
                }
            }
            else
            {
                output.Append(text, start, next - start);
            }

            start = next;
            lineNumber++;
        }

        return output.ToString();
    }

    /// <summary>A name a stage may give for another file of its folder: letters, digits and '_', no path.</summary>
    public static bool IsPlainName(string name) =>
        name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    /// <summary>What a line <c>// include: NAME</c> names, else null.</summary>
    private static string? IncludedName(string line)
    {
        ReadOnlySpan<char> s = line.AsSpan().Trim();
        if (!s.StartsWith("//", StringComparison.Ordinal))
        {
            return null;
        }

        s = s[2..].TrimStart();
        return s.StartsWith(IncludeMark, StringComparison.Ordinal) ? s[IncludeMark.Length..].Trim().ToString() : null;
    }
}
