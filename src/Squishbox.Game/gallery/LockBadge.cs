using Squishbox.Platform;

namespace Squishbox.Game.Gallery;

/// <summary>The padlock over a gallery tile: shown while the tile's button (on the parent) is locked, hidden once it is unlocked.</summary>
public sealed class LockBadge : Component
{
    protected override void OnUpdate()
    {
        Image? image = GetComponent<Image>();
        Button? tile = transform.parent?.gameObject.GetComponent<Button>();
        if (image != null && tile != null)
        {
            image.enabled = !(tile.interactable && tile.enabled);
        }
    }
}
