using Squishbox.Engine.Assets;
using Squishbox.Forge.Commands;
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Forge.Caches;

/// <summary><c>forge bake-cache MODEL.glb --mesh NAME --out CACHE.json</c>: bakes the vertex cache of a squeezable mesh.</summary>
public sealed class BakeCacheCommand : IForgeCommand
{
    public string Name => "bake-cache";

    public string Summary => "bake the vertex cache of a mesh: MODEL.glb --mesh NAME --out CACHE.json";

    public int Run(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? model = null, mesh = null, output = null;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--mesh" when i + 1 < args.Count:
                    mesh = args[++i];
                    break;
                case "--out" when i + 1 < args.Count:
                    output = args[++i];
                    break;
                case var a when !a.StartsWith('-') && model == null:
                    model = a;
                    break;
                default:
                    return Fail($"unexpected argument '{args[i]}' (usage: bake-cache MODEL.glb --mesh NAME --out CACHE.json)");
            }
        }

        if (model == null || mesh == null || output == null)
        {
            return Fail("usage: bake-cache MODEL.glb --mesh NAME --out CACHE.json");
        }

        try
        {
            Bake(model, mesh, output);
        }
        catch (BadInputException e)
        {
            return Fail(e.Message);
        }

        return 0;
    }

    /// <summary>
    /// Bakes mesh <paramref name="meshName"/> (a node's or a mesh's name) of <paramref name="modelPath"/> into
    /// <paramref name="cachePath"/>, read as the game reads it: every primitive, merged in file order. Throws
    /// <see cref="BadInputException"/> on bad input (before writing anything) or when the cache cannot be written.
    /// </summary>
    public static void Bake(string modelPath, string meshName, string cachePath)
    {
        VertexCacheFile.Contents cache = VertexCacheBaker.Bake(MeshPositions(modelPath, meshName, out int[] triangles), triangles);
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(cachePath));
            if (folder != null)
            {
                Directory.CreateDirectory(folder);
            }

            VertexCacheFile.Write(cachePath, cache);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BadInputException($"cannot write {cachePath}: {e.Message}");
        }
    }

    /// <summary>The positions and triangles of mesh <paramref name="meshName"/> of a model, as the game reads them.</summary>
    public static System.Numerics.Vector3[] MeshPositions(string modelPath, string meshName, out int[] triangles)
    {
        Mesh mesh;
        try
        {
            mesh = GlbReader.ReadMesh(Path.GetFullPath(modelPath), meshName);
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException)
        {
            throw new BadInputException(e.Message.ReplaceLineEndings(" "));
        }

        triangles = mesh.triangles;
        return [.. mesh.vertices.Select(v => new System.Numerics.Vector3(v.x, v.y, v.z))];
    }

    private static int Fail(string reason)
    {
        Console.Error.WriteLine($"bake-cache: {reason}");
        return 2;
    }
}
