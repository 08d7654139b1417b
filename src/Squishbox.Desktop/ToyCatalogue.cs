using System.Text.Json;
using Squishbox.Engine.Files;
using Squishbox.Engine.Hosting;

namespace Squishbox.Desktop;

/// <summary>The game's toys as the assets list them (<c>models/toys.json</c>): what a toy index given on the command line may be.</summary>
public static class ToyCatalogue
{
    /// <summary>The catalogue, relative to the assets folder.</summary>
    public const string ManifestPath = "models/toys.json";

    // The manifest lists a few dozen toys; a file far larger than this is not it.
    private const long MaxManifestBytes = 4 * 1024 * 1024;

    /// <summary>How many toys the catalogue under <paramref name="assetsRoot"/> holds.</summary>
    /// <exception cref="StartupException">There is no readable catalogue.</exception>
    public static int Count(string assetsRoot)
    {
        string file = Path.Combine(assetsRoot, ManifestPath);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(DataFile.ReadAllText(file, MaxManifestBytes));
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("toys", out JsonElement toys) && toys.ValueKind == JsonValueKind.Array
                ? toys.GetArrayLength()
                : throw new StartupException($"{file}: the toy catalogue has no \"toys\" list");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FileNotFoundException)
        {
            throw new StartupException($"{file}: cannot read the toy catalogue ({e.Message})", e);
        }
    }
}
