using Squishbox.Game.Marks;
using Squishbox.Game.Services;
using Squishbox.Platform;

namespace Squishbox.Game.Gallery;

/// <summary>
/// The gallery play scene: shows the toy chosen in the gallery and points the decal drawer at its mesh. Toy indexes
/// past the built-in toys are the player's own (<see cref="PlayerToys"/>), played on <see cref="playerToy"/>.
/// </summary>
public sealed class OpenModels : Component
{
    /// <summary>Every toy of the scene by toy index, all inactive until one is chosen.</summary>
    public List<SceneObject> models = [];

    /// <summary>For each toy index, the mesh the decal drawer draws with.</summary>
    public List<Mesh> modelsMesh = [];

    /// <summary>The squishy a player's toy is played on (inactive, without a mesh until one is chosen).</summary>
    public SceneObject? playerToy;

    protected override void OnStart()
    {
        int i = GameManager.modelIndex;
        int own = i - models.Count;
        if (own >= 0 && own < PlayerToys.All.Count && playerToy != null)
        {
            PlayerToy toy = PlayerToys.All[own];
            PlayerToyObject.Dress(playerToy, toy);
            playerToy.SetActive(true);
            if (SceneObject.FindObjectOfType<DecalDrawer>() is { } marks)
            {
                marks.mesh = toy.Mesh;
            }

            return;
        }

        if (i < 0 || i >= models.Count || i >= modelsMesh.Count)
        {
            // Only reachable when the scene is started directly with a toy it does not hold.
            Log.Error($"the gallery has no toy {i} (it holds {models.Count} and {PlayerToys.All.Count} of the player's own)");
            return;
        }

        models[i].SetActive(true);
        DecalDrawer? drawer = SceneObject.FindObjectOfType<DecalDrawer>();
        if (drawer != null)
        {
            drawer.mesh = modelsMesh[i];
        }
    }
}
