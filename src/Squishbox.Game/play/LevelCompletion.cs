using Squishbox.Game.Services;
using Squishbox.Platform;

namespace Squishbox.Game.Play;

/// <summary>
/// How a level ends, for the pop-it board (<see cref="ModelManager"/>) and the squishy count
/// (<see cref="MultiTouch"/>) alike: the counter of the next egg's toy advances at once, the level-complete sound
/// and the confetti play, and a second later the owner's <c>levelCompleteDelay</c> shows the panel. Main thread only.
/// </summary>
public static class LevelCompletion
{
    /// <summary>Seconds from the completion to the panel.</summary>
    public const float PanelDelay = 1f;

    /// <summary>The operation run by name <see cref="PanelDelay"/> after completion; both owners have it.</summary>
    public const string PanelOperation = nameof(MultiTouch.levelCompleteDelay);

    public static void Complete(Component owner, ParticleEffect? confetti)
    {
        ArgumentNullException.ThrowIfNull(owner);
        StoredProgress.RaiseByOne("modelNo");
        SoundManager? sound = SoundManager.instance;
        sound?.PlaySingle(sound.levelComplete);
        confetti?.Play();
        owner.Invoke(PanelOperation, PanelDelay);
    }

    /// <summary>Shows the level-complete panel with the level just finished ("Level : " and its number), then raises the stored level.</summary>
    public static void ShowPanel(SceneObject? panel, Text? label)
    {
        panel?.SetActive(true);
        if (label != null)
        {
            label.text = LevelLabel.Of(PreferenceStore.GetInt("level"));
        }

        StoredProgress.RaiseByOne("level");
    }
}
