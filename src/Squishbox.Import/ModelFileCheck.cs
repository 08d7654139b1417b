using System.Buffers.Binary;
using System.Text.Json;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Files;

namespace Squishbox.Import;

/// <summary>
/// The checks a model file gets before the glTF reader sees it, so the common mistakes get a clear reason: a file
/// that is not there or not a regular file, one too large, one that is not glTF at all, a binary glTF cut short.
/// </summary>
public static class ModelFileCheck
{
    private const uint GlbMagic = 0x46546C67; // "glTF"

    /// <summary>Whether a file name is a glTF model's (<c>.glb</c> or <c>.gltf</c>).</summary>
    public static bool IsModelName(string path) =>
        path.EndsWith(".glb", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".gltf", StringComparison.OrdinalIgnoreCase);

    /// <summary>The file's bytes; throws a <see cref="ToyImportException"/> naming <paramref name="file"/> when it cannot be a model.</summary>
    public static byte[] Check(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (DataFile.Unreadable(file) is string why)
        {
            throw new ToyImportException(file, ToyImportProblem.Unreadable, why);
        }

        long size = new FileInfo(file).Length;
        if (size > GltfFile.MaxFileBytes)
        {
            throw new ToyImportException(file, ToyImportProblem.Unreadable, $"it has {size:N0} bytes, more than the {GltfFile.MaxFileBytes:N0} a model may have");
        }

        if (!IsModelName(file))
        {
            throw new ToyImportException(file, ToyImportProblem.NotGltf, "only glTF models (.glb or .gltf) can become toys");
        }

        byte[] bytes;
        try
        {
            bytes = DataFile.ReadAllBytes(file, GltfFile.MaxFileBytes);
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException)
        {
            throw new ToyImportException(file, ToyImportProblem.Unreadable, e.Message, e);
        }

        if (file.EndsWith(".glb", StringComparison.OrdinalIgnoreCase))
        {
            CheckBinary(file, bytes);
        }
        else
        {
            CheckText(file, bytes);
        }

        return bytes;
    }

    private static void CheckBinary(string file, byte[] bytes)
    {
        if (bytes.Length < 12 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != GlbMagic)
        {
            throw new ToyImportException(file, ToyImportProblem.NotGltf, "it does not begin as a binary glTF file does");
        }

        uint version = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4));
        if (version != 2)
        {
            throw new ToyImportException(file, ToyImportProblem.NotGltf, $"it is a glTF {version} file; only glTF 2 is read");
        }

        uint length = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(8));
        if (length > bytes.Length)
        {
            throw new ToyImportException(file, ToyImportProblem.Truncated, $"it has {bytes.Length:N0} bytes, but its header says {length:N0}");
        }

        // Every chunk (its 8-byte head and its data) must lie inside the length the header gives.
        long at = 12;
        while (at < length)
        {
            if (at + 8 > length)
            {
                throw new ToyImportException(file, ToyImportProblem.Truncated, $"a chunk at byte {at:N0} is cut off at its head");
            }

            uint chunk = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan((int)at));
            if (at + 8 + chunk > length)
            {
                throw new ToyImportException(file, ToyImportProblem.Truncated, $"the chunk at byte {at:N0} needs {chunk:N0} bytes, but the file ends {length - at - 8:N0} bytes after its head");
            }

            at += 8 + chunk;
        }
    }

    private static void CheckText(string file, byte[] bytes)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes.AsMemory(bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("asset", out _))
            {
                throw new ToyImportException(file, ToyImportProblem.NotGltf, "its JSON is not a glTF model (it has no \"asset\")");
            }
        }
        catch (JsonException e)
        {
            throw new ToyImportException(file, ToyImportProblem.NotGltf, $"its text is not glTF's JSON ({e.Message})", e);
        }
    }
}
