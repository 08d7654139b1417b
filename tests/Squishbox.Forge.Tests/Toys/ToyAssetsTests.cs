using System.Text.Json;
using SharpGLTF.Schema2;
using Squishbox.Forge.Tests.Support;
using Squishbox.Forge.Toys;

namespace Squishbox.Forge.Tests.Toys;

/// <summary>The toy family as a whole: the manifest scene building reads, and regeneration giving the committed bytes.</summary>
public class ToyAssetsTests
{
    [Fact]
    public void Manifest_lists_the_eight_toys_in_unlock_order_with_their_nodes()
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(CommittedAssets.PathOf(ToyCatalog.ManifestPath)));
        JsonElement[] toys = [.. doc.RootElement.GetProperty("toys").EnumerateArray()];
        Assert.Equal(
            ["toy0_cat", "toy1_heart_popit", "toy2_strawberry", "toy3_star_popit", "toy4_bun", "toy5_circle_popit", "toy6_star", "toy7_rainbow_popit"],
            toys.Select(t => Path.GetFileNameWithoutExtension(t.GetProperty("file").GetString())));
        for (int i = 0; i < toys.Length; i++)
        {
            JsonElement t = toys[i];
            Assert.Equal(i, t.GetProperty("index").GetInt32());
            Assert.Equal(i % 2 == 0 ? "squishy" : "popit", t.GetProperty("kind").GetString());
            ModelRoot model = ModelRoot.Load(CommittedAssets.PathOf(t.GetProperty("file").GetString()!));
            HashSet<string?> names = model.LogicalNodes.Select(n => (string?)n.Name).ToHashSet();
            if (i % 2 == 0)
            {
                Assert.Contains(t.GetProperty("meshNode").GetString(), names);
                Assert.True(File.Exists(CommittedAssets.PathOf(t.GetProperty("cache").GetString()!)));
                ModelRoot collision = ModelRoot.Load(CommittedAssets.PathOf(t.GetProperty("collisionFile").GetString()!));
                Assert.Equal([SquishyToy.CollisionMeshName], collision.LogicalNodes.Select(n => n.Name));
            }
            else
            {
                Assert.Contains(t.GetProperty("frameNode").GetString(), names);
                JsonElement[] sides = [.. t.GetProperty("sides").EnumerateArray()];
                Assert.Equal(["Side1", "Side2"], sides.Select(s => s.GetProperty("node").GetString()));
                foreach (JsonElement side in sides)
                {
                    Node sideNode = model.LogicalNodes.Single(n => n.Name == side.GetProperty("node").GetString());
                    Assert.Equal(sideNode.VisualChildren.Select(n => n.Name), side.GetProperty("bubbles").EnumerateArray().Select(b => b.GetString()));
                }
            }
        }
    }

    [Fact]
    public void Regenerating_the_toys_gives_the_committed_files_byte_for_byte()
    {
        using var temp = new TempFolder();
        new ToyMaker().Make(temp.Path);
        var files = ToyCatalog.All.Select(t => t.ModelPath)
            .Concat(ToyCatalog.All.OfType<SquishyToy>().Select(t => t.CachePath))
            .Concat(ToyCatalog.All.OfType<SquishyToy>().Select(t => t.CollisionPath))
            .Append(ToyCatalog.ManifestPath)
            .ToList();
        string[] written = Directory.GetFiles(temp.Path, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(temp.Path, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(files.Order(StringComparer.Ordinal), written);
        foreach (string f in files)
        {
            Assert.True(File.ReadAllBytes(Path.Combine(temp.Path, f)).AsSpan().SequenceEqual(File.ReadAllBytes(CommittedAssets.PathOf(f))), $"{f} differs from the committed file");
        }
    }
}
