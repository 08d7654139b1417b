using System.CommandLine;
using System.Text;
using Squishbox.Engine.Assets;
using Squishbox.Forge.Caches;
using Squishbox.Forge.Commands;
using Squishbox.Forge.Interface;
using Squishbox.Forge.Scenes;
using Squishbox.Import;

namespace Squishbox.Forge.Toys;

/// <summary>
/// <c>forge add-toy MODEL.glb [--mesh NAME] [--name NAME]</c>: adds a model another tool wrote to the built-in toy
/// catalogue as a squishy, the way the game makes a player's toy: the model (with the files it reads) is kept
/// among the added toys' sources (<see cref="AddedToys"/>), then the toys, their thumbnails and the scenes are made
/// again, so the new toy has its model, collision mesh, cache, settings and thumbnail in assets/ and its place in
/// both scenes. Adding a name again replaces that toy. A model that cannot become a toy is exit code 2.
/// </summary>
public sealed class AddToyCommand : IForgeCommand
{
    public string Name => "add-toy";

    public string Summary => "add a glTF model to the built-in catalogue as a squishy: MODEL.glb [--mesh NAME] [--name NAME]";

    public Command Build()
    {
        var model = new Argument<string>("MODEL") { Description = "the glTF model (.glb or .gltf, its buffers and textures beside it)" };
        var mesh = new Option<string>("--mesh") { Description = "the node or mesh to take (default: the largest mesh)", HelpName = "NAME" };
        var name = new Option<string>("--name") { Description = "the toy's name, lower case (default: from the file's name)", HelpName = "NAME" };
        var assets = new Option<string>("--assets") { Description = "the assets folder to make (default: the repository's assets/)", HelpName = "DIR" };
        var sources = new Option<string>("--sources") { Description = "where the added toys' models are kept (default: beside the forge's code)", HelpName = "DIR" };
        var command = new Command(Name, Summary) { model, mesh, name, assets, sources };
        command.SetAction(r =>
        {
            using IDisposable? kept = r.GetValue(sources) is string s ? AddedToys.KeptIn(s) : null;
            return Add(r.GetRequiredValue(model), r.GetValue(mesh), r.GetValue(name), r.GetValue(assets) is string a ? Path.GetFullPath(a) : AssetLocator.RepoAssets());
        });
        return command;
    }

    private static int Add(string model, string? mesh, string? name, string assets)
    {
        string toyName = NameFor(name ?? Path.GetFileNameWithoutExtension(model));
        if (ToyCatalog.Made.Any(t => t.Name == toyName))
        {
            throw new BadInputException($"the catalogue has a toy named '{toyName}' made from code; give another --name");
        }

        ToyImportResult result;
        try
        {
            result = new ToyImporter(cacheFolder: null).Import(model, mesh);
        }
        catch (ToyImportException e)
        {
            throw new BadInputException(e.Message);
        }

        string folder = Path.Combine(AddedToys.Folder, toyName);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        string kept = ToyFolders.CopyModel(result.Files, folder);
        var entries = AddedToys.Read().Where(e => e.Name != toyName).ToList();
        entries.Add(new AddedToys.Entry(toyName, Path.GetRelativePath(AddedToys.Folder, kept).Replace('\\', '/'), mesh));
        AddedToys.Write(entries);

        Toy added = ToyCatalog.All.Single(t => t.Name == toyName);
        Console.WriteLine($"toy {added.Index} '{toyName}': {result.Toy.Mesh.vertexCount} vertices, {result.Toy.Cache.Length} welded; its model is kept as {kept}");
        new ToyMaker().Make(assets);
        new ThumbnailMaker().Make(assets);
        MakeScenesCommand.Make(Path.Combine(assets, "scenes"), assets);
        return 0;
    }

    /// <summary>A toy name: lower-case letters, digits and underscores.</summary>
    public static string NameFor(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var b = new StringBuilder();
        foreach (char c in text.ToLowerInvariant())
        {
            b.Append(c is (>= 'a' and <= 'z') or (>= '0' and <= '9') ? c : '_');
        }

        string name = b.ToString().Trim('_');
        return name.Length > 0 ? name : throw new BadInputException($"'{text}' gives no toy name; give --name");
    }
}
