using Squishbox.Platform;

namespace Squishbox.Game.Navigation;

/// <summary>
/// The home button: back to the main scene. The player's switches stay as they set them; the music plays or stays
/// stopped as the stored "Music" switch says.
/// </summary>
public sealed class HomeScene : Component
{
    public void goBacktoHome()
    {
        Log.Info("btn");
        SceneManager.LoadScene(1);
        MusicSwitch.Apply();
    }
}
