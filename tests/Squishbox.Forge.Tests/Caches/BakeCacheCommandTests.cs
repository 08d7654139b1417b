using System.Numerics;
using Squishbox.Forge.Caches;
using Squishbox.Forge.Commands;
using Squishbox.Forge.Models;
using Squishbox.Forge.Tests.Support;
using Squishbox.Game.Squeeze;

namespace Squishbox.Forge.Tests.Caches;

/// <summary><c>forge bake-cache</c> on good and bad input.</summary>
[Collection(ConsoleCapture.Name)]
public sealed class BakeCacheCommandTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly string _model;

    public BakeCacheCommandTests()
    {
        // A small two-mesh model: the sphere "Ball" (seams and poles to weld) and a stray "Other".
        var doc = new GlbDocument();
        var material = new GlbMaterial("plain");
        foreach ((string name, MeshBuilder geometry) in new[] { ("Ball", UvSphere.Build(8, 4)), ("Other", UvSphere.Build(3, 2)) })
        {
            var mesh = new GlbMesh(name);
            mesh.Primitives.Add(new GlbPrimitive(geometry, material));
            doc.Roots.Add(new GlbNode(name) { Mesh = mesh });
        }

        _model = _temp.File("model.glb");
        GlbWriter.WriteFile(_model, doc);
        File.WriteAllBytes(_temp.File("junk.glb"), [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12]);
    }

    public void Dispose() => _temp.Dispose();

    private static int Run(params string[] args) => new BakeCacheCommand().Run(args);

    [Fact]
    public void Bakes_the_named_mesh_into_a_cache_the_game_accepts()
    {
        string output = _temp.File("sub/ball.json");
        (int code, string error) = ConsoleCapture.Run(() => Run(_model, "--mesh", "Ball", "--out", output));
        Assert.Equal((0, ""), (code, error));
        VertexCacheFile.Contents cache = VertexCacheFile.Read(output);
        Assert.Equal(9 * 5, cache.MeshVertexCount);
        // 8 columns + seam, 4 rows + 1: the poles weld to one entry each, the seam column into its first column.
        Assert.Equal(2 + 8 * 3, cache.Entries.Length);
        Assert.Equal(Enumerable.Range(1, 8), cache.Entries[0].duplicatedMeshIndexes);
        Assert.Equal(Enumerable.Range(1, 8), cache.Entries[0].neighboursCacheIndexes);

        Vector3[] positions = BakeCacheCommand.MeshPositions(_model, "Ball", out int[] triangles);
        string expected = _temp.File("expected.json");
        VertexCacheFile.Write(expected, VertexCacheBaker.Bake(positions, triangles));
        Assert.Equal(File.ReadAllBytes(expected), File.ReadAllBytes(output));
    }

    /// <summary>
    /// Models written by other tools (three.js geometry, glTF Transform files; see the import tests' fixtures): a UV
    /// sphere of 32 × 16 (33 × 17 vertices with its seam column and pole rows, 32 × 15 + 2 points), and a torus knot
    /// of 128 × 16 in two primitives (129 × 17 vertices, the boundary between the primitives in both; 128 × 16 points).
    /// </summary>
    [Theory]
    [InlineData("sphere.glb", "Ball", 33 * 17, 32 * 15 + 2)]
    [InlineData("knot.gltf", "KnotMesh", 0, 128 * 16)]
    public void Models_from_other_tools_weld_their_seams_and_every_primitive(string file, string mesh, int meshVertices, int welded)
    {
        string model = Path.Combine(Engine.Assets.AssetLocator.RepoRoot(), "tests", "Squishbox.Import.Tests", "Fixtures", "models", file);
        string output = _temp.File("cache.json");
        (int code, string error) = ConsoleCapture.Run(() => Run(model, "--mesh", mesh, "--out", output));
        Assert.Equal((0, ""), (code, error));
        VertexCacheFile.Contents cache = VertexCacheFile.Read(output);
        if (meshVertices > 0)
        {
            Assert.Equal(meshVertices, cache.MeshVertexCount);
        }

        Assert.Equal(welded, cache.Entries.Length);
        Assert.Equal(Enumerable.Range(0, cache.MeshVertexCount), cache.Entries.SelectMany(e => e.duplicatedMeshIndexes.Prepend(e.index)).Order());
        // Every point of such a closed surface has its ring of neighbours: none is cut off at a seam.
        Assert.All(cache.Entries, e => Assert.True(e.neighboursCacheIndexes.Length >= 4));
    }

    public static TheoryData<string[]> BadArguments => new()
    {
        Array.Empty<string>(),
        new[] { "{model}", "--mesh", "Ball" },
        new[] { "{model}", "--out", "{out}" },
        new[] { "{model}", "--mesh", "Ball", "--out" },
        new[] { "{model}", "--mesh", "Ball", "--out", "{out}", "--fast" },
        new[] { "{model}", "{model}", "--mesh", "Ball", "--out", "{out}" },
        new[] { "{temp}/missing.glb", "--mesh", "Ball", "--out", "{out}" },
        new[] { "{temp}/junk.glb", "--mesh", "Ball", "--out", "{out}" },
        new[] { "{model}", "--mesh", "Body", "--out", "{out}" },
        new[] { "{model}", "--mesh", "Ball", "--out", "{temp}/junk.glb/out.json" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_input_exits_with_2_and_a_one_line_reason_and_writes_nothing(string[] template)
    {
        string output = _temp.File("out.json");
        string[] args = template.Select(a => a.Replace("{model}", _model, StringComparison.Ordinal)
            .Replace("{out}", output, StringComparison.Ordinal).Replace("{temp}", _temp.Path, StringComparison.Ordinal)).ToArray();
        (int code, string error) = ConsoleCapture.Run(() => Run(args));
        Assert.Equal(2, code);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("bake-cache: ", line, StringComparison.Ordinal);
        Assert.False(File.Exists(output));
    }

    [Fact]
    public void An_unknown_mesh_is_named_with_the_meshes_there_are()
    {
        (_, string error) = ConsoleCapture.Run(() => Run(_model, "--mesh", "Body", "--out", _temp.File("x.json")));
        Assert.Contains("'Body'", error, StringComparison.Ordinal);
        Assert.Contains("Ball, Other", error, StringComparison.Ordinal);
    }
}
