using System.Text.Json.Nodes;
using Squishbox.Forge.Models;
using Squishbox.Forge.Sounds;

namespace Squishbox.Forge.Toys;

/// <summary>
/// One of the game's toys, made from code. Model conventions: model units, fits a sphere of radius about 1 about
/// the origin, +y up, the front (a squishy's face, a pop-it's first side) facing −z, towards the camera.
/// </summary>
public abstract class Toy
{
    /// <summary>Place in the unlock order (0 first).</summary>
    public abstract int Index { get; }

    /// <summary>Short lower-case name ("cat").</summary>
    public abstract string Name { get; }

    /// <summary>"squishy" or "popit".</summary>
    public abstract string Kind { get; }

    /// <summary>File name without folder or extension, shared by the model and its cache ("toy0_cat").</summary>
    public string FileStem => $"toy{Index}_{Name}";

    /// <summary>The model file, relative to the assets folder.</summary>
    public string ModelPath => $"models/{FileStem}.glb";

    /// <summary>Builds the model and its manifest entry.</summary>
    public abstract ToyModel Build();

    /// <summary>
    /// The toy's own sounds (a pop-it's pops, a squishy's squeezes), named <c>sounds/NAME.wav</c>; none for a toy
    /// that plays the game's shared set.
    /// </summary>
    public virtual IReadOnlyList<SoundRecipe> Sounds => [];

    /// <summary>The manifest fields every toy has, and the files of its own sounds when it has some.</summary>
    protected JsonObject ManifestBase()
    {
        var entry = new JsonObject
        {
            ["index"] = Index,
            ["name"] = Name,
            ["kind"] = Kind,
            ["file"] = ModelPath,
        };
        if (Sounds.Count > 0)
        {
            entry["sounds"] = new JsonArray([.. Sounds.Select(s => (JsonNode)$"sounds/{s.Name}.wav")]);
        }

        return entry;
    }
}

/// <summary>
/// A built toy: the glTF scene to write, the toy's entry in <c>models/toys.json</c> and any further model files
/// (a squishy's collision mesh).
/// </summary>
public sealed record ToyModel(GlbDocument Document, JsonObject Manifest, IReadOnlyList<ToyFile>? Extra = null)
{
    public IReadOnlyList<ToyFile> ExtraFiles => Extra ?? [];
}

/// <summary>A further model file of a toy, its path relative to the assets folder.</summary>
public sealed record ToyFile(string Path, GlbDocument Document);
