using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Game.Gallery;

/// <summary>
/// Dresses the gallery play scene's player-toy object, a squishy like the built-in ones (mesh, material, collider
/// tagged "Squishy", touch router and squeezer wired to the scene's camera, marks and squeeze sounds) that the scene
/// data leaves without a mesh, with one of the player's toys. Done before the object first becomes active, when its
/// squeezer reads its cache and settings.
/// </summary>
public static class PlayerToyObject
{
    public static void Dress(SceneObject target, PlayerToy toy)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(toy);
        if (target.GetComponent<MeshFilter>() is { } filter)
        {
            // The squeezer dents its own copy; the toy's mesh stays at rest for the next visit and the marks.
            filter.sharedMesh = toy.Mesh;
        }

        if (target.GetComponent<MeshRenderer>() is { } renderer && renderer.sharedMaterial != null)
        {
            renderer.sharedMaterial = new Material(renderer.sharedMaterial) { name = toy.FileName, mainTexture = toy.Texture, color = Color.white };
        }

        if (target.GetComponent<MeshCollider>() is { } collider)
        {
            collider.sharedMesh = toy.CollisionMesh;
            collider.MarkChanged();
        }

        if (target.GetComponent<SqueezerOpt>() is { } squeezer)
        {
            squeezer.verticesCache = toy.Cache;
            toy.Settings.ApplyTo(squeezer);
        }
    }
}
