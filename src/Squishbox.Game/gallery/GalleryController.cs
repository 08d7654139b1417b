using System.Globalization;
using Squishbox.Platform;

namespace Squishbox.Game.Gallery;

/// <summary>Marks the unlocked toys among the gallery's toy tiles (white and clickable), once, when the gallery first shows.</summary>
public sealed class GalleryController : Component
{
    /// <summary>One tile per toy index, each with an image and a button; locked by scene data.</summary>
    public List<SceneObject> galleryToys = [];

    protected override void OnStart()
    {
        string unlocked = PreferenceStore.GetString("unlockedModels");
        if (unlocked.Length == 0)
        {
            return;
        }

        foreach (string piece in unlocked.Split(','))
        {
            if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out int i) || i < 0 || i >= galleryToys.Count)
            {
                // One damaged entry must not hide the toys listed after it.
                Log.Error($"unlockedModels entry '{piece}' is not a toy index of the gallery (0 to {galleryToys.Count - 1}); it is skipped");
                continue;
            }

            SceneObject tile = galleryToys[i];
            Image? image = tile.GetComponent<Image>();
            if (image != null)
            {
                image.color = new Color(1, 1, 1, 1);
            }

            Button? button = tile.GetComponent<Button>();
            if (button != null)
            {
                button.interactable = true;
                button.enabled = true;
            }
        }
    }
}
