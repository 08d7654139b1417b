using System.Text.Json;
using System.Text.Json.Nodes;
using Squishbox.Forge.Caches;
using Squishbox.Forge.Commands;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Toys;

/// <summary>
/// Writes every toy model of the catalogue (<c>models/toyN_NAME.glb</c>), every squishy's collision mesh
/// (<c>models/toyN_NAME_collision.glb</c>), the vertex cache of every squishy baked from the
/// model file just written (<c>caches/toyN_NAME.json</c>) and the manifest <c>models/toys.json</c> that scene
/// building reads.
/// </summary>
public sealed class ToyMaker : IAssetMaker
{
    public string Name => "toys";

    public int Order => 20;

    public void Make(string assetsRoot)
    {
        var entries = new JsonArray();
        foreach (Toy toy in ToyCatalog.All)
        {
            ToyModel model = toy.Build();
            string modelPath = Path.Combine(assetsRoot, toy.ModelPath);
            GlbWriter.WriteFile(modelPath, model.Document);
            foreach (ToyFile extra in model.ExtraFiles)
            {
                GlbWriter.WriteFile(Path.Combine(assetsRoot, extra.Path), extra.Document);
            }

            if (toy is SqueezableToy squishy)
            {
                BakeCacheCommand.Bake(modelPath, SqueezableToy.MeshName, Path.Combine(assetsRoot, squishy.CachePath));
            }

            entries.Add(model.Manifest);
        }

        var manifest = new JsonObject { ["toys"] = entries };
        string text = manifest.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
        File.WriteAllText(Path.Combine(assetsRoot, ToyCatalog.ManifestPath), text);
    }
}
