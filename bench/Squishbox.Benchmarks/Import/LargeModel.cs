/*
 * Writes a large glTF sphere to disk as three files that refer to one another by name: a binary
 * buffer, a texture and the JSON that describes them. One byte array holds every position, then
 * every normal, then every texture coordinate, then the indices. The fill loops, the buffer views
 * and the accessors each spell out that layout on their own, so a change to one has to be made in
 * all of them.
 */
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Squishbox.Engine.Assets;

namespace Squishbox.Benchmarks.Import;

/// <summary>
/// A player's model of about 100,000 vertices, written as another tool writes one: a UV sphere of 316 × 316
/// segments (317 × 317 = 100,489 vertices with its seam column and pole rows) with normals and texture coordinates
/// in a buffer beside its <c>.gltf</c>, and a PNG texture beside it.
/// </summary>
public static class LargeModel
{
    public const int Segments = 316;

    /// <summary>Writes the model into <paramref name="folder"/>; returns its path.</summary>
    public static string Write(string folder)
    {
        // Each vertex takes 32 bytes (12 position, 12 normal, 8 texture coordinate) and each
        // triangle 12 (three 4-byte indices). With 316 segments that is 100,489 vertices and
        // 199,712 triangles, 5,612,192 bytes in all.
        int n = Segments + 1, vertices = n * n, triangles = Segments * Segments * 2;
        var bytes = new byte[vertices * 32 + triangles * 12];
        Span<float> f = MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, vertices * 32));
        for (int r = 0; r < n; r++)
        {
            float theta = MathF.PI * r / Segments;
            for (int s = 0; s < n; s++)
            {
                // The last column (s = 316) repeats the first one's place with u = 1 instead of 0,
                // so the texture does not run backwards across the closing strip.
                float phi = 2 * MathF.PI * s / Segments;
                int i = r * n + s;
                // On a unit sphere centred at the origin the normal equals the position, so the
                // same triple is stored twice.
                float x = MathF.Sin(theta) * MathF.Cos(phi), y = MathF.Cos(theta), z = MathF.Sin(theta) * MathF.Sin(phi);
                (f[3 * i], f[3 * i + 1], f[3 * i + 2]) = (x, y, z);
                (f[3 * vertices + 3 * i], f[3 * vertices + 3 * i + 1], f[3 * vertices + 3 * i + 2]) = (x, y, z);
                (f[6 * vertices + 2 * i], f[6 * vertices + 2 * i + 1]) = (s / (float)Segments, r / (float)Segments);
            }
        }

        // Indices are 32-bit because 100,489 vertices are more than 16 bits can number.
        Span<uint> t = MemoryMarshal.Cast<byte, uint>(bytes.AsSpan(vertices * 32));
        int k = 0;
        for (int r = 0; r < Segments; r++)
        {
            for (int s = 0; s < Segments; s++)
            {
                // b lies one row below a. The first quad gives (0, 317, 1) and (1, 317, 318). In
                // the top row a and a + 1 share the pole's position, so the first triangle of each
                // quad there has no area.
                uint a = (uint)(r * n + s), b = a + (uint)n;
                (t[k], t[k + 1], t[k + 2], t[k + 3], t[k + 4], t[k + 5]) = (a, b, a + 1, a + 1, b, b + 1);
                k += 6;
            }
        }

        File.WriteAllBytes(Path.Combine(folder, "large.bin"), bytes);
        // Overwriting lets the model be written again into the same folder; the folder itself must
        // already exist.
        File.Copy(Path.Combine(AssetLocator.RepoRoot(), "tests", "Squishbox.Import.Tests", "Fixtures", "models", "knot.png"), Path.Combine(folder, "large.png"), overwrite: true);
        JsonObject View(int offset, int length) => new() { ["buffer"] = 0, ["byteOffset"] = offset, ["byteLength"] = length };
        // Accessors 0 to 3 read the views of the same number, which start at bytes 0, 1,205,868,
        // 2,411,736 and 3,215,648. Component type 5126 is float and 5125 unsigned int, matching
        // the casts above.
        var json = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "squishbox benchmark" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
            ["nodes"] = new JsonArray(new JsonObject { ["name"] = "Ball", ["mesh"] = 0 }),
            ["meshes"] = new JsonArray(new JsonObject
            {
                ["name"] = "Ball",
                ["primitives"] = new JsonArray(new JsonObject
                {
                    ["attributes"] = new JsonObject { ["POSITION"] = 0, ["NORMAL"] = 1, ["TEXCOORD_0"] = 2 },
                    ["indices"] = 3,
                    ["material"] = 0,
                }),
            }),
            ["materials"] = new JsonArray(new JsonObject { ["pbrMetallicRoughness"] = new JsonObject { ["baseColorTexture"] = new JsonObject { ["index"] = 0 } } }),
            ["textures"] = new JsonArray(new JsonObject { ["source"] = 0 }),
            ["images"] = new JsonArray(new JsonObject { ["uri"] = "large.png" }),
            ["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = bytes.Length, ["uri"] = "large.bin" }),
            ["bufferViews"] = new JsonArray(View(0, vertices * 12), View(vertices * 12, vertices * 12), View(vertices * 24, vertices * 8), View(vertices * 32, triangles * 12)),
            ["accessors"] = new JsonArray(
                new JsonObject { ["bufferView"] = 0, ["componentType"] = 5126, ["count"] = vertices, ["type"] = "VEC3", ["min"] = new JsonArray(-1, -1, -1), ["max"] = new JsonArray(1, 1, 1) },
                new JsonObject { ["bufferView"] = 1, ["componentType"] = 5126, ["count"] = vertices, ["type"] = "VEC3" },
                new JsonObject { ["bufferView"] = 2, ["componentType"] = 5126, ["count"] = vertices, ["type"] = "VEC2" },
                new JsonObject { ["bufferView"] = 3, ["componentType"] = 5125, ["count"] = triangles * 3, ["type"] = "SCALAR" }),
        };
        string path = Path.Combine(folder, "large.gltf");
        File.WriteAllText(path, json.ToJsonString());
        return path;
    }
}
