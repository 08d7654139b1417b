using System.CommandLine;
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

    public Command Build()
    {
        var model = new Argument<string>("MODEL") { Description = "the glTF model (.glb or .gltf)" };
        var mesh = new Option<string>("--mesh") { Description = "the node or mesh whose primitives are baked", HelpName = "NAME", Required = true };
        var output = new Option<string>("--out") { Description = "the vertex cache to write", HelpName = "CACHE.json", Required = true };
        var command = new Command(Name, Summary) { model, mesh, output };
        command.SetAction(r =>
        {
            Bake(r.GetRequiredValue(model), r.GetRequiredValue(mesh), r.GetRequiredValue(output));
            return 0;
        });
        return command;
    }

    /// <summary>
    /// Bakes mesh <paramref name="meshName"/> (a node's or a mesh's name) of <paramref name="modelPath"/> into
    /// <paramref name="cachePath"/>, read as the game reads it: every primitive, merged in file order. Throws
    /// <see cref="BadInputException"/> on bad input (before writing anything) or when the cache cannot be written.
    /// </summary>
    public static void Bake(string modelPath, string meshName, string cachePath)
    {
        VertexCacheFile.Contents cache = VertexCacheBaker.Bake(MeshPositions(modelPath, meshName, out int[] triangles), triangles);
        OutputFile.Write(cachePath, path => VertexCacheFile.Write(path, cache));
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
}
