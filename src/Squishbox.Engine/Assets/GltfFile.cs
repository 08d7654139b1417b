using SharpGLTF.Schema2;
using Squishbox.Engine.Files;

namespace Squishbox.Engine.Assets;

/// <summary>
/// Opens glTF 2.0 models (<c>.glb</c> or <c>.gltf</c>) so that a model file can only make the game read what lies
/// beside it: the external buffers and images it names must be regular files in the model's own folder or below it
/// (by real path, links followed), each at most <see cref="MaxFileBytes"/>; an absolute path, a <c>../</c> or a
/// link leading out is refused. Embedded (<c>data:</c>) buffers and the binary chunk of a <c>.glb</c> need no file.
/// Every failure is an <see cref="InvalidDataException"/> whose one-line message starts with the model's path.
/// </summary>
public static class GltfFile
{
    /// <summary>The largest model file, and the largest buffer or image file a model may name.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Reads the model at <paramref name="fullPath"/> and what it names beside it.</summary>
    /// <param name="fullPath">The model file.</param>
    /// <param name="read">Told of every file read, the model first: its real path and its bytes.</param>
    /// <exception cref="FileNotFoundException">There is no model file.</exception>
    /// <exception cref="InvalidDataException">The model is broken, too large, or names a file it may not read.</exception>
    public static ModelRoot Load(string fullPath, Action<string, byte[]>? read = null)
    {
        ArgumentNullException.ThrowIfNull(fullPath);
        return LoadFrom(fullPath, null, read);
    }

    /// <summary>
    /// As <see cref="Load(string, Action{string, byte[]}?)"/>, of the bytes a caller has already read from
    /// <paramref name="fullPath"/> (so a model checked before it is opened is read from disk once); what it names
    /// beside it is read and refused as there.
    /// </summary>
    /// <param name="fullPath">Where <paramref name="model"/> was read: the folder of the files it names, and its name in errors.</param>
    /// <param name="model">The model file's bytes.</param>
    /// <param name="read">Told of every file read, the model first: its real path and its bytes.</param>
    /// <exception cref="InvalidDataException">The model is broken, too large, or names a file it may not read.</exception>
    public static ModelRoot Load(string fullPath, byte[] model, Action<string, byte[]>? read = null)
    {
        ArgumentNullException.ThrowIfNull(fullPath);
        ArgumentNullException.ThrowIfNull(model);
        if (model.LongLength > MaxFileBytes)
        {
            throw new InvalidDataException($"{fullPath}: {model.LongLength:N0} bytes, more than the {MaxFileBytes:N0} a model may have");
        }

        return LoadFrom(fullPath, model, read);
    }

    private static ModelRoot LoadFrom(string fullPath, byte[]? given, Action<string, byte[]>? read)
    {
        string real = ContainedPath.Real(fullPath);
        string folder = Path.GetDirectoryName(real) ?? throw new InvalidDataException($"{fullPath}: a model file needs a folder");
        string name = Path.GetFileName(real);
        byte[] model = given ?? DataFile.ReadAllBytes(real, MaxFileBytes);
        read?.Invoke(real, model);
        // A text model saved with a byte-order mark is still JSON; the glTF reader wants it without the mark.
        int start = model.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        ReadContext context = ReadContext.Create(resource => resource == name ? new ArraySegment<byte>(model, start, model.Length - start) : Resource(folder, resource, read));
        try
        {
            return context.ReadSchema2(name);
        }
        catch (Exception e) when (Find<ModelResourceException>(e) is { } refused)
        {
            throw new InvalidDataException($"{fullPath}: {refused.Message}", refused);
        }
#pragma warning disable CA1031 // the glTF reader throws many kinds of exception for a broken file; each is that file's fault
        catch (Exception e) when (e is not OutOfMemoryException)
#pragma warning restore CA1031
        {
            throw new InvalidDataException($"{fullPath}: cannot read glTF model: {FirstLine(e.Message)}", e);
        }
    }

    private static ArraySegment<byte> Resource(string folder, string resource, Action<string, byte[]>? read)
    {
        string relative = Uri.UnescapeDataString(resource);
        // Web addresses and file: addresses are not files beside the model; a plain absolute path is refused below as outside.
        if (Uri.TryCreate(relative, UriKind.Absolute, out Uri? uri) && (!uri.IsFile || relative.StartsWith("file:", StringComparison.OrdinalIgnoreCase)))
        {
            throw new ModelResourceException(resource, $"the model names '{resource}', which is not a file beside it");
        }

        string path;
        try
        {
            path = ContainedPath.Resolve(folder, relative, "the model names");
        }
        catch (InvalidDataException e)
        {
            throw new ModelResourceException(resource, e.Message + "; a model may only use files beside it");
        }

        try
        {
            byte[] bytes = DataFile.ReadAllBytes(path, MaxFileBytes);
            read?.Invoke(path, bytes);
            return new ArraySegment<byte>(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException)
        {
            throw new ModelResourceException(resource, "the file it names, " + e.Message);
        }
    }

    private static T? Find<T>(Exception e)
        where T : Exception
    {
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            if (x is T t)
            {
                return t;
            }
        }

        return null;
    }

    // The reader's message without what is not about the file: its advice to run a validator, the argument's name.
    private static string FirstLine(string message)
    {
        int nl = message.IndexOfAny(['\r', '\n']);
        string line = nl < 0 ? message : message[..nl];
        int advice = line.IndexOf("Model generated by", StringComparison.Ordinal);
        line = advice > 0 ? line[..advice] : line;
        int parameter = line.IndexOf(" (Parameter '", StringComparison.Ordinal);
        return (parameter > 0 ? line[..parameter] : line).TrimEnd();
    }
}
