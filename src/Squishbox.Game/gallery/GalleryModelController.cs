using Squishbox.Game.Services;
using Squishbox.Platform;

namespace Squishbox.Game.Gallery;

/// <summary>
/// Takes the capsule machine out of play while the gallery is open, and hands the chosen toy to the loading panel,
/// which then loads the gallery play scene.
/// </summary>
public sealed class GalleryModelController : Component
{
    public SceneObject? loadingPanel;
    public SceneObject? machine;
    public SceneObject? hand3;

    /// <summary>Bound to each toy tile with that toy's index.</summary>
    public void showModel(int index)
    {
        GameManager.modelIndex = index;
        GameManager.mybool = true;
        loadingPanel?.SetActive(true);
    }

    public void OpenGallery()
    {
        SetMachineColliders(false);
        hand3?.SetActive(false);
    }

    public void CloseGallery()
    {
        SetMachineColliders(true);
        hand3?.SetActive(true);
    }

    private void SetMachineColliders(bool on)
    {
        if (machine == null)
        {
            return;
        }

        if (machine.GetComponent<BoxCollider>() is { } box)
        {
            box.enabled = on;
        }

        if (machine.GetComponent<SphereCollider>() is { } sphere)
        {
            sphere.enabled = on;
        }
    }
}
