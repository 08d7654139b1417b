using Squishbox.Platform;

namespace Squishbox.Game.Navigation;

/// <summary>
/// The next-level button: loads the main scene again, where the next toy is won. The player's switches stay as
/// they set them; the music plays or stays stopped as the stored "Music" switch says.
/// </summary>
public sealed class reloadScene : Component
{
    public void ReloadScene()
    {
        SceneManager.LoadScene(1);
        MusicSwitch.Apply();
    }
}
