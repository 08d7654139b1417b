using Squishbox.Platform;

namespace Squishbox.Game.Navigation;

/// <summary>
/// Opens and closes the interface panels that buttons name by index (bound in scene data); a panel with a
/// <see cref="PanelTransition"/> fades out before it hides. Main thread.
/// </summary>
public sealed class PanelSwitch : Component
{
    /// <summary>The panels, by the index the buttons pass.</summary>
    public List<SceneObject> panels = [];

    public void Show(int index) => Set(index, true);

    public void Hide(int index) => Set(index, false);

    private void Set(int index, bool on)
    {
        if (index < 0 || index >= panels.Count)
        {
            Log.Warning($"no panel {index} to {(on ? "open" : "close")} (there are {panels.Count})");
            return;
        }

        if (!on && panels[index].GetComponent<PanelTransition>() is { } transition)
        {
            transition.Close();
            return;
        }

        panels[index].SetActive(on);
    }
}
