using Squishbox.Platform;

namespace Squishbox.Game.Play;

/// <summary>Drives a level label and makes sure the stored level starts at 1 (main thread, once when first active).</summary>
public sealed class XPManager : Component
{
    /// <summary>Shows the current level.</summary>
    public Text? levelText;

    protected override void OnStart()
    {
        if (PreferenceStore.GetInt("level") == 0)
        {
            PreferenceStore.SetInt("level", 1);
        }

        if (levelText != null)
        {
            levelText.text = LevelLabel.Of(PreferenceStore.GetInt("level"));
        }
    }
}
