using System.Text.Json;
using System.Text.Json.Nodes;
using Squishbox.Engine.Assets;

namespace Squishbox.Forge.Toys;

/// <summary>
/// The toys added to the built-in catalogue from other tools' models (<c>forge add-toy</c>): each source model, with
/// the files it reads, in a folder of its own under <see cref="Folder"/>, and the list of them in its
/// <c>added.json</c> (name, model, mesh), in the order they were added. They follow the toys made from code.
/// </summary>
public static class AddedToys
{
    /// <summary>The list's file name in the folder.</summary>
    public const string ListName = "added.json";

    // A run that keeps them elsewhere (add-toy --sources, tests) says so for its own flow of work only.
    private static readonly AsyncLocal<string?> Elsewhere = new();

    /// <summary>Where the added toys' sources are kept: beside the forge's code, unless <see cref="KeptIn"/> says otherwise.</summary>
    public static string Folder => Elsewhere.Value ?? Path.Combine(AssetLocator.RepoRoot(), "tools", "Squishbox.Forge", "Toys", "Added");

    /// <summary>Reads and writes the added toys in <paramref name="folder"/> until the returned scope is disposed (on this flow of work only).</summary>
    public static IDisposable KeptIn(string folder)
    {
        string? before = Elsewhere.Value;
        Elsewhere.Value = Path.GetFullPath(folder);
        return new Scope(() => Elsewhere.Value = before);
    }

    private sealed class Scope(Action end) : IDisposable
    {
        public void Dispose() => end();
    }

    /// <summary>One added toy: its name, its model relative to <see cref="Folder"/>, and the node or mesh taken.</summary>
    public sealed record Entry(string Name, string Model, string? Mesh);

    /// <summary>The list (empty when nothing was added).</summary>
    public static IReadOnlyList<Entry> Read()
    {
        string list = Path.Combine(Folder, ListName);
        if (!File.Exists(list))
        {
            return [];
        }

        JsonNode root = JsonNode.Parse(File.ReadAllText(list)) ?? throw new InvalidDataException($"{list}: empty");
        return [.. root["toys"]!.AsArray().Select(t => new Entry((string)t!["name"]!, (string)t["model"]!, (string?)t["mesh"]))];
    }

    /// <summary>Writes the list.</summary>
    public static void Write(IReadOnlyList<Entry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var toys = new JsonArray();
        foreach (Entry e in entries)
        {
            var o = new JsonObject { ["name"] = e.Name, ["model"] = e.Model };
            if (e.Mesh != null)
            {
                o["mesh"] = e.Mesh;
            }

            toys.Add(o);
        }

        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, ListName), new JsonObject { ["toys"] = toys }.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>The added toys as catalogue toys, their indexes from <paramref name="first"/> on.</summary>
    public static IEnumerable<Toy> Toys(int first) =>
        Read().Select((e, i) => (Toy)new AddedToy(first + i, e.Name, Path.Combine(Folder, e.Model), e.Mesh));
}
