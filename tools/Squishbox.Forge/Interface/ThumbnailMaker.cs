using System.CommandLine;
using System.Numerics;
using Squishbox.Forge.Commands;
using Squishbox.Forge.Models;
using Squishbox.Forge.Previews;
using Squishbox.Forge.Toys;
using Squishbox.Import.Thumbnails;

namespace Squishbox.Forge.Interface;

/// <summary>
/// Renders the gallery's thumbnails, <c>assets/textures/thumbnails/toyN.png</c>: each toy in a three-quarter view on
/// a transparent background, in the toys' light; and its locked look beside it, <c>toyN_locked.png</c>, a silhouette. Drawn by the forge's software renderer, so it needs no window and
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

            Canvas picture = Render(model, toy is PopItToy);
            File.WriteAllBytes(Path.Combine(folder, $"toy{toy.Index}.png"), picture.ToPng(withAlpha: true));
            File.WriteAllBytes(Path.Combine(folder, $"toy{toy.Index}_locked.png"), Silhouette(picture).ToPng(withAlpha: true));
        }
    }

    /// <summary>
    /// The locked look of a tile: the toy's outline (the picture's own anti-aliased alpha) filled with one soft lilac
    /// that darkens gently from top to bottom, so a locked toy reads as a clean shape to win, not a muddy copy.
    /// </summary>
    public static Canvas Silhouette(Canvas picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        int top = picture.Height, bottom = -1;
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                if (picture[x, y].W > 0)
                {
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
        }

        var result = new Canvas(picture.Width, picture.Height, Vector4.Zero);
        for (int y = top; y <= bottom; y++)
        {
            float t = bottom > top ? (y - top) / (float)(bottom - top) : 0;
            Vector4 colour = Vector4.Lerp(SilhouetteTop, SilhouetteBottom, t);
            for (int x = 0; x < picture.Width; x++)
            {
                result[x, y] = colour with { W = picture[x, y].W };
            }
        }

        return result;
    }

    private static readonly Vector4 SilhouetteTop = Srgb.Hex("#C9BCDD");
    private static readonly Vector4 SilhouetteBottom = Srgb.Hex("#A999C2");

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
