using Squishbox.Platform;

namespace Squishbox.Desktop.Window;

/// <summary>
/// What Esc means in the game: close the open panel (the topmost live button named "…CloseButton" that takes presses:
/// not one on a panel already on its way out), else go back (a live "BackButton"); when there is neither, the
/// window asks before quitting.
/// </summary>
public static class BackAction
{
    /// <summary>The button Esc clicks now, or null when Esc should ask to quit.</summary>
    public static Button? Target(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Button? close = null;
        Button? back = null;
        ListView<SceneObject> objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.PendingDestroy || !o.activeInHierarchy)
            {
                continue;
            }

            Button? b = o.GetComponent<Button>();
            if (b == null || !b.enabled || !b.interactable || !CanvasGroup.TakesPresses(o.transform))
            {
                continue;
            }

            if (o.name.EndsWith("CloseButton", StringComparison.Ordinal))
            {
                close = b;
            }
            else if (o.name == "BackButton")
            {
                back = b;
            }
        }

        return close ?? back;
    }
}
