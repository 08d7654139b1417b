using Squishbox.Game.Services;
using Squishbox.Platform;

namespace Squishbox.Game.Navigation;

/// <summary>
/// Starts or stops the background music as the stored "Music" switch says (1 on, anything else off): the settings
/// panel after it stores the switch, and the home and next-level buttons after they ask for the main scene.
/// </summary>
internal static class MusicSwitch
{
    public static void Apply()
    {
        if (PreferenceStore.GetInt("Music") == 1)
        {
            SoundManager.instance!.PlayBackgroundMusic();
        }
        else
        {
            SoundManager.instance!.StopBackgroundMusic();
        }
    }
}
