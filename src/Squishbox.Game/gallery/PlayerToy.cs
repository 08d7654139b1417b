using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Game.Gallery;

/// <summary>
/// A squishy toy made from a player's own model: everything a built-in squishy gets from the toy catalogue and its
/// files, made by the import instead. Its meshes are in the game's model frame (front towards −z), centred and fitted
/// to the size of the built-in toys, so the scenes show it where and as big as they show those.
/// </summary>
/// <param name="FileName">The model's file name, as the gallery and the state dump show it.</param>
/// <param name="SourcePath">Where the model was read from.</param>
/// <param name="Mesh">The mesh drawn and squeezed (a scene copies it before squeezing).</param>
/// <param name="CollisionMesh">A few hundred triangles of the same shape, for the collider the touches hit.</param>
/// <param name="Texture">Its base-colour texture, or none (its vertex colours then).</param>
/// <param name="Thumbnail">The gallery's picture of it.</param>
/// <param name="Cache">Its vertex cache, baked for <paramref name="Mesh"/>.</param>
/// <param name="Settings">Its squeeze settings, chosen by <see cref="SqueezeSettingsRule"/> as for the built-in toys.</param>
public sealed record PlayerToy(string FileName, string SourcePath, Mesh Mesh, Mesh CollisionMesh, Texture? Texture, Texture Thumbnail, VertexCache[] Cache, SqueezeSettings Settings)
{
    /// <summary>Removes the toy from the gallery for good (what that means depends on where it came from); null when it cannot be.</summary>
    public Action? Remove { get; init; }
}
