/*
 * Holds the toy manifest, the model files and the generator to one another. Two tests read the
 * manifest as plain JSON and follow its paths and node names into the asset files, so a renamed
 * node or a missing file shows up here. The third runs ToyMaker into a temporary folder and
 * compares the result with the assets, first by the list of paths and then by content. The asset
 * folder itself is only read.
 */
using System.Text.Json;
using SharpGLTF.Schema2;
using Squishbox.Forge.Tests.Support;
using Squishbox.Forge.Toys;

namespace Squishbox.Forge.Tests.Toys;

/// <summary>The toy family as a whole: the manifest scene building reads, and regeneration giving the committed bytes.</summary>
public class ToyAssetsTests
{
    [Fact]
    public void Manifest_lists_the_sixteen_toys_in_unlock_order_with_their_nodes()
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(CommittedAssets.PathOf(ToyCatalog.ManifestPath)));
        // The elements read from the document are valid only until it is disposed, which is why it
        // stays open for the whole method.
        JsonElement[] toys = [.. doc.RootElement.GetProperty("toys").EnumerateArray()];
        // The first eight keep their places, so a player's stored toy indexes keep naming the same toys.
        Assert.Equal(
            ["toy0_cat", "toy1_heart_popit", "toy2_strawberry", "toy3_star_popit", "toy4_bun", "toy5_circle_popit", "toy6_star", "toy7_rainbow_popit",
             "toy8_bunny", "toy9_octopus_popit", "toy10_frog", "toy11_butterfly_popit", "toy12_whale", "toy13_icecream_popit", "toy14_cloud", "toy15_dinosaur_popit"],
            toys.Select(t => Path.GetFileNameWithoutExtension(t.GetProperty("file").GetString())));
        // Position, index and kind are tied together: even places are squishies and odd ones
        // pop-its, so toy 8 must be a squishy and toy 9 a pop-it. A toy inserted in the middle
        // would break this for all that follow.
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
                // The whole node list is compared, so a collision file with any second node fails.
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
                    // The bubbles must be listed in the same order as the side node's children,
                    // not merely have the same names.
                    Assert.Equal(sideNode.VisualChildren.Select(n => n.Name), side.GetProperty("bubbles").EnumerateArray().Select(b => b.GetString()));
                }
            }
        }
    }

    [Fact]
    public void The_first_toys_share_the_game_sounds_and_each_later_one_names_its_own_set()
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(CommittedAssets.PathOf(ToyCatalog.ManifestPath)));
        // Kept across all toys, so a path that turns up a second time is caught whether it is in
        // another toy's set or in the same one.
        var seen = new HashSet<string>();
        foreach (JsonElement t in doc.RootElement.GetProperty("toys").EnumerateArray())
        {
            int index = t.GetProperty("index").GetInt32();
            if (index < 8)
            {
                // The property must be absent: an empty list or a null value would fail too.
                Assert.False(t.TryGetProperty("sounds", out _), $"toy {index} keeps the shared sounds");
                continue;
            }

            string[] sounds = [.. t.GetProperty("sounds").EnumerateArray().Select(s => s.GetString()!)];
            bool popIt = t.GetProperty("kind").GetString() == "popit";
            // For example, toy 8 needs three files starting with sounds/squeeze_, and toy 9 four
            // starting with sounds/popit_.
            Assert.Equal(popIt ? 4 : 3, sounds.Length);
            Assert.All(sounds, s =>
            {
                Assert.StartsWith(popIt ? "sounds/popit_" : "sounds/squeeze_", s, StringComparison.Ordinal);
                Assert.True(File.Exists(CommittedAssets.PathOf(s)), $"{s} is missing");
                Assert.True(seen.Add(s), $"{s} belongs to two toys");
            });
        }
    }

    [Fact]
    public void Regenerating_the_toys_gives_the_committed_files_byte_for_byte()
    {
        using var temp = new TempFolder();
        new ToyMaker().Make(temp.Path);
        // What a full run must write: a model for each toy, a cache and a collision file for each
        // squeezable one, and the manifest.
        var files = ToyCatalog.All.Select(t => t.ModelPath)
            .Concat(ToyCatalog.All.OfType<SqueezableToy>().Select(t => t.CachePath))
            .Concat(ToyCatalog.All.OfType<SqueezableToy>().Select(t => t.CollisionPath))
            .Append(ToyCatalog.ManifestPath)
            .ToList();
        // The paths are made relative and given forward slashes to match the catalogue's on
        // Windows too. Both lists are sorted because the file system promises no order.
        string[] written = Directory.GetFiles(temp.Path, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(temp.Path, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
        // Comparing full lists also catches a file that the generator writes but the catalogue
        // doesn't name.
        Assert.Equal(files.Order(StringComparer.Ordinal), written);
        foreach (string f in files)
        {
            // Both files are read whole, and files of different lengths count as different. The
            // message names the first one that differs.
            Assert.True(File.ReadAllBytes(Path.Combine(temp.Path, f)).AsSpan().SequenceEqual(File.ReadAllBytes(CommittedAssets.PathOf(f))), $"{f} differs from the committed file");
        }
    }
}
