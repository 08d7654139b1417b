using System.CommandLine;
using Squishbox.Forge.Commands;
using Squishbox.Forge.Models;
using Squishbox.Forge.Previews;
using Squishbox.Forge.Toys;
using Squishbox.Import.Thumbnails;

namespace Squishbox.Forge.Interface;

/// <summary>
/// Renders the gallery's thumbnails, <c>assets/textures/thumbnails/toyN.png</c>: each toy in a three-quarter view on
/// a transparent background, in the toys' light. Drawn by the forge's software renderer, so it needs no window and
/// writes the same bytes on every run. Runs after the toy models are made.
/// </summary>
public sealed class ThumbnailMaker : IAssetMaker
{
    public const int Size = ToyThumbnail.Size;

    public string Name => "thumbnails";

    public int Order => 60;

    public void Make(string assetsRoot)
    {
        string folder = Path.Combine(assetsRoot, "textures", "thumbnails");
        Directory.CreateDirectory(folder);
        foreach (Toy toy in ToyCatalog.All)
        {
            string model = Path.Combine(assetsRoot, toy.ModelPath);
            if (!File.Exists(model))
            {
                throw new FileNotFoundException($"thumbnails: no model at {model} (make the toys first)", model);
            }

            File.WriteAllBytes(Path.Combine(folder, $"toy{toy.Index}.png"), Render(model, toy is PopItToy).ToPng(withAlpha: true));
        }
    }

    /// <summary>One toy, three-quarter view; pop-its tilted towards the camera as they rest in play.</summary>
    public static Canvas Render(string modelPath, bool popIt) => Canvas.From(ToyThumbnail.Render(PreviewMesh.Load(modelPath, _ => 0).ToRaster(), popIt));
}

/// <summary><c>forge thumbnails [--out ASSETS]</c>: renders the gallery thumbnails of every toy.</summary>
public sealed class ThumbnailsCommand : IForgeCommand
{
    public string Name => "thumbnails";

    public string Summary => "render the gallery thumbnails to assets/textures/thumbnails/; --out ASSETS_DIR";

    public Command Build()
    {
        var output = new Option<string>("--out") { Description = "the assets folder (default: the repository's assets/)", HelpName = "ASSETS_DIR" };
        var command = new Command(Name, Summary) { output };
        command.SetAction(r =>
        {
            try
            {
                new ThumbnailMaker().Make(r.GetValue(output) is string o ? Path.GetFullPath(o) : Engine.Assets.AssetLocator.RepoAssets());
            }
            catch (FileNotFoundException e)
            {
                return ForgeCommandLine.Fail(Name, e.Message);
            }

            return 0;
        });
        return command;
    }
}
