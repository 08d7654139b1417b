/*
 * Goes through the toy catalogue, loads each model as a PreviewMesh in the poses its kind needs,
 * and draws every view with a fresh rasterizer. The views are then joined left to right on one
 * canvas and saved as a PNG named after the toy. Pop-its are loaded twice, since the popped
 * bubbles are baked into the mesh at load time rather than chosen when drawing.
 */
using System.CommandLine;
using System.Numerics;
using Squishbox.Engine.Assets;
using Squishbox.Forge.Commands;
using Squishbox.Forge.Models;
using Squishbox.Forge.Toys;
using Squishbox.Import.Thumbnails;
using Squishbox.Platform;

namespace Squishbox.Forge.Previews;

/// <summary>
/// <c>forge preview-toys --out DIR [--assets DIR] [--size PIXELS]</c>: renders every toy model in software to one
/// PNG per toy, a strip of views: squishies from the front, three-quarter and the back; pop-its at rest, at rest
/// with every other bubble popped, three-quarter, and flipped to the second side.
/// </summary>
public sealed class PreviewToysCommand : IForgeCommand
{
    public string Name => "preview-toys";

    public string Summary => "render quick previews of the toy models to PNG: --out DIR [--assets DIR] [--size PIXELS]";

    public Command Build()
    {
        var output = new Option<string>("--out") { Description = "the folder for the pictures", HelpName = "DIR", Required = true };
        var assetsOption = new Option<string>("--assets") { Description = "the assets folder the models are read from (default: the repository's assets/)", HelpName = "DIR" };
        var sizeOption = new Option<int>("--size") { Description = "the side of each view, 32 to 2048 pixels", HelpName = "PIXELS", DefaultValueFactory = _ => 360 };
        sizeOption.Validators.Add(r =>
        {
            // Both ends are allowed: 32 and 2048 pass, 31 and 2049 are reported as errors before
            // Render is run.
            if (r.GetValueOrDefault<int>() is < 32 or > 2048)
            {
                r.AddError("--size wants 32 to 2048 pixels");
            }
        });
        var command = new Command(Name, Summary) { output, assetsOption, sizeOption };
        // The repository's assets folder is looked up only when the command runs without --assets.
        command.SetAction(r => Render(r.GetRequiredValue(output), r.GetValue(assetsOption) ?? AssetLocator.RepoAssets(), r.GetValue(sizeOption)));
        return command;
    }

    /// <summary>
    /// Stops at the first toy whose model is missing and returns the failure code; pictures written
    /// for earlier toys stay in the folder.
    /// </summary>
    private int Render(string output, string assets, int size)
    {
        Directory.CreateDirectory(output);
        foreach (Toy toy in ToyCatalog.All)
        {
            string model = Path.Combine(assets, toy.ModelPath);
            if (!File.Exists(model))
            {
                return ForgeCommandLine.Fail(Name, $"no model at {model} (run make-assets first)");
            }

            List<Canvas> views = toy is PopItToy ? PopItViews(model, size) : SquishyViews(model, size);
            string path = Path.Combine(output, toy.FileStem + ".png");
            File.WriteAllBytes(path, Strip(views).ToPng());
            Console.WriteLine(path);
        }

        return 0;
    }

    private static List<Canvas> SquishyViews(string model, int size)
    {
        // Weight 0 for every node leaves the squishy in its unmorphed shape.
        PreviewMesh mesh = PreviewMesh.Load(model, _ => 0);
        return [Render(mesh, Euler(0, 0, 0), size), Render(mesh, Euler(-14, -32, 0), size), Render(mesh, Euler(-10, 180, 0), size)];
    }

    private static List<Canvas> PopItViews(string model, int size)
    {
        PreviewMesh rest = PreviewMesh.Load(model, _ => 0);
        // The last two characters of a bubble's name are its number, and even ones are popped:
        // Bubble08 gets weight 1, Bubble07 gets 0. A node whose name starts with Bubble must
        // therefore end in digits, or int.Parse throws. Other nodes get 0.
        PreviewMesh popped = PreviewMesh.Load(model, name => name.StartsWith("Bubble", StringComparison.Ordinal) && int.Parse(name[^2..], System.Globalization.CultureInfo.InvariantCulture) % 2 == 0 ? 1 : 0);
        return
        [
            Render(rest, Euler(22, 0, 0), size),
            Render(popped, Euler(22, 0, 0), size),
            Render(popped, Euler(30, -35, 0), size),
            Render(rest, Euler(-22, -180, 0), size),
        ];
    }

    // The game's Euler convention (degrees; z, then x, then y) as a System.Numerics rotation.
    private static Quaternion Euler(float x, float y, float z)
    {
        Quat q = Quat.Euler(x, y, z);
        return new Quaternion(q.x, q.y, q.z, q.w);
    }

    /// <summary>
    /// Draws at three times the wanted side, 1080 for a size of 360, and passes the same factor to
    /// Resolve; the two must agree for the view to come out at the asked size.
    /// </summary>
    private static Canvas Render(PreviewMesh mesh, Quaternion rotation, int size)
    {
        const int supersample = 3;
        var r = new SoftwareRasterizer(size * supersample, size * supersample, 30, 4.2f);
        r.Draw(mesh.ToRaster(), rotation);
        return Canvas.From(r.Resolve(supersample));
    }

    private static Canvas Strip(List<Canvas> views)
    {
        // The strip is as wide as all views together and as high as the tallest: four views of 360
        // give 1440×360.
        int w = views.Sum(v => v.Width), h = views.Max(v => v.Height);
        var strip = new Canvas(w, h, Vector4.One);
        int x0 = 0;
        foreach (Canvas v in views)
        {
            for (int y = 0; y < v.Height; y++)
            {
                for (int x = 0; x < v.Width; x++)
                {
                    strip[x0 + x, y] = v[x, y];
                }
            }

            // Moves the left edge past the view just copied, so the next one starts where it
            // ended.
            x0 += v.Width;
        }

        return strip;
    }
}
