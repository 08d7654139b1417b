using System.Text.Json.Nodes;
using Squishbox.Engine.Assets;
using Squishbox.Forge.Caches;
using Squishbox.Forge.Commands;
using Squishbox.Forge.Tests.Support;
using Squishbox.Forge.Toys;

namespace Squishbox.Forge.Tests.Toys;

/// <summary>
/// <c>forge add-toy</c> on a copy of the assets: a model another tool wrote (the import tests' torus knot) joins the
/// catalogue after the toys made from code, made as the game makes a player's toy, with its files, thumbnail and
/// place in both scenes; a model that cannot be a toy, or a name taken by a toy made from code, changes nothing.
/// </summary>
[Collection(ConsoleCapture.Name)]
public sealed class AddToyCommandTests : IDisposable
{
    private static readonly string Knot = Path.Combine(AssetLocator.RepoRoot(), "tests", "Squishbox.Import.Tests", "Fixtures", "models", "knot.gltf");

    private readonly TempFolder temp = new();
    private readonly string assets;
    private readonly string sources;

    public AddToyCommandTests()
    {
        assets = temp.File("assets");
        sources = temp.File("sources");
        foreach (string file in Directory.EnumerateFiles(AssetLocator.RepoAssets(), "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(assets, Path.GetRelativePath(AssetLocator.RepoAssets(), file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public void Dispose() => temp.Dispose();

    private (int Code, string Error) Run(params string[] args) =>
        ConsoleCapture.Run(() => new AddToyCommand().Run([.. args, "--assets", assets, "--sources", sources]));

    [Fact]
    public void A_model_of_another_tool_becomes_the_next_squishy_of_the_catalogue_in_both_scenes()
    {
        int count = ToyCatalog.Made.Count;
        (int code, string error) = Run(Knot, "--name", "Pretzel Knot");
        Assert.True(code == 0, error);

        Assert.Equal(["knot.bin", "knot.gltf", "knot.png"], Directory.GetFiles(Path.Combine(sources, "pretzel_knot")).Select(Path.GetFileName).Order());
        JsonNode entry = JsonNode.Parse(File.ReadAllText(Path.Combine(assets, "models", "toys.json")))!["toys"]!.AsArray()[count]!;
        Assert.Equal((count, "pretzel_knot", "squishy"), ((int)entry["index"]!, (string)entry["name"]!, (string)entry["kind"]!));
        Assert.NotEmpty(entry["squeeze"]!.AsObject());
        string stem = $"toy{count}_pretzel_knot";
        foreach (string file in new[] { $"models/{stem}.glb", $"models/{stem}_collision.glb", $"caches/{stem}.json", $"textures/thumbnails/toy{count}.png", $"textures/thumbnails/toy{count}_locked.png" })
        {
            Assert.True(File.Exists(Path.Combine(assets, file)), $"no {file}");
        }

        // Its cache is what bake-cache makes of its model, and the scenes carry it as they carry every toy.
        string fresh = temp.File("fresh.json");
        BakeCacheCommand.Bake(Path.Combine(assets, "models", $"{stem}.glb"), "Body", fresh);
        Assert.Equal(File.ReadAllBytes(fresh), File.ReadAllBytes(Path.Combine(assets, "caches", $"{stem}.json")));
        Assert.Contains($"\"GalleryTile{count}\"", File.ReadAllText(Path.Combine(assets, "scenes", "1-main.json")), StringComparison.Ordinal);
        Assert.Contains($"\"Toy{count}\"", File.ReadAllText(Path.Combine(assets, "scenes", "2-gallery-play.json")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{temp}/nothing.glb", "", "cannot make a toy of")]
    [InlineData("{knot}", "cat", "made from code")]
    [InlineData("{knot}", "!!!", "gives no toy name")]
    public void What_cannot_be_added_is_exit_2_with_one_line_and_changes_nothing(string model, string name, string words)
    {
        string toys = File.ReadAllText(Path.Combine(assets, "models", "toys.json"));
        string[] args = [model.Replace("{temp}", temp.Path, StringComparison.Ordinal).Replace("{knot}", Knot, StringComparison.Ordinal), .. name.Length > 0 ? new[] { "--name", name } : []];
        (int code, string error) = Run(args);

        Assert.Equal(2, code);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("add-toy: ", line, StringComparison.Ordinal);
        Assert.Contains(words, line, StringComparison.Ordinal);
        Assert.False(Directory.Exists(sources));
        Assert.Equal(toys, File.ReadAllText(Path.Combine(assets, "models", "toys.json")));
    }
}
