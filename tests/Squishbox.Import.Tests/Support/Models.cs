using System.Text.Json.Nodes;
using Squishbox.Engine.Assets;

namespace Squishbox.Import.Tests.Support;

/// <summary>
/// The models the import is tried on: the committed ones written by other tools (<c>Fixtures/models</c>, made by its
/// <c>make-models.mjs</c> with three.js and glTF Transform), copies of them to spoil, and tiny hand-written glTF files.
/// </summary>
public static class Models
{
    public static readonly string Folder = Path.Combine(AssetLocator.RepoRoot(), "tests", "Squishbox.Import.Tests", "Fixtures", "models");

    /// <summary>A UV sphere (32 segments, 16 rings) named "Ball" with an embedded JPEG texture, and a smaller "Stand".</summary>
    public static string Sphere => Path.Combine(Folder, "sphere.glb");

    /// <summary>A torus knot (128 × 16) in two primitives, its node turned and scaled, its buffer and PNG texture beside it.</summary>
    public static string Knot => Path.Combine(Folder, "knot.gltf");

    /// <summary>Copies the knot and the files beside it into <paramref name="folder"/>; returns the copy of the model.</summary>
    public static string CopyKnot(string folder)
    {
        foreach (string name in new[] { "knot.gltf", "knot.bin", "knot.png" })
        {
            File.Copy(Path.Combine(Folder, name), Path.Combine(folder, name), overwrite: true);
        }

        return Path.Combine(folder, "knot.gltf");
    }

    /// <summary>
    /// A glTF file of one triangle list written by hand, its buffer inline: <paramref name="positions"/> (three floats
    /// each) and <paramref name="indices"/>; <paramref name="edit"/> may change the JSON before it is written.
    /// </summary>
    public static string Hand(string path, float[] positions, uint[] indices, int mode = 4, Action<JsonObject>? edit = null)
    {
        byte[] data = [.. positions.SelectMany(BitConverter.GetBytes), .. indices.SelectMany(BitConverter.GetBytes)];
        float[] min = [.. Enumerable.Range(0, 3).Select(a => positions.Where((_, i) => i % 3 == a).Min())];
        float[] max = [.. Enumerable.Range(0, 3).Select(a => positions.Where((_, i) => i % 3 == a).Max())];
        var json = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
            ["nodes"] = new JsonArray(new JsonObject { ["name"] = "Thing", ["mesh"] = 0 }),
            ["meshes"] = new JsonArray(new JsonObject
            {
                ["name"] = "Thing",
                ["primitives"] = new JsonArray(new JsonObject { ["attributes"] = new JsonObject { ["POSITION"] = 0 }, ["indices"] = 1, ["mode"] = mode }),
            }),
            ["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = data.Length, ["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String(data) }),
            ["bufferViews"] = new JsonArray(
                new JsonObject { ["buffer"] = 0, ["byteOffset"] = 0, ["byteLength"] = positions.Length * 4 },
                new JsonObject { ["buffer"] = 0, ["byteOffset"] = positions.Length * 4, ["byteLength"] = indices.Length * 4 }),
            ["accessors"] = new JsonArray(
                new JsonObject { ["bufferView"] = 0, ["componentType"] = 5126, ["count"] = positions.Length / 3, ["type"] = "VEC3", ["min"] = new JsonArray([.. min.Select(v => (JsonNode)v)]), ["max"] = new JsonArray([.. max.Select(v => (JsonNode)v)]) },
                new JsonObject { ["bufferView"] = 1, ["componentType"] = 5125, ["count"] = indices.Length, ["type"] = "SCALAR" }),
        };
        edit?.Invoke(json);
        File.WriteAllText(path, json.ToJsonString());
        return path;
    }

    /// <summary>A tetrahedron's four corners and four triangles.</summary>
    public static readonly float[] Tetrahedron = [0, 1, 0, -1, -1, -1, 1, -1, -1, 0, -1, 1];

    public static readonly uint[] TetrahedronFaces = [0, 1, 2, 0, 2, 3, 0, 3, 1, 1, 3, 2];
}
