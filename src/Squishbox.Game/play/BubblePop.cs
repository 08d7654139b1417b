using Squishbox.Game.Services;
using Squishbox.Platform;

namespace Squishbox.Game.Play;

/// <summary>
/// Popping one bubble, for the level's and the gallery's play input alike, and the pop sound it makes. Main thread
/// only.
/// </summary>
public static class BubblePop
{
    /// <summary>
    /// Pops <paramref name="bubble"/>: its box collider goes off (so no later ray hits it again), its blend-in starts
    /// (the finished blend-in reports the pop to the board) and its animator is disabled. Every pop of the game
    /// passes here.
    /// </summary>
    public static void Pop(SceneObject bubble)
    {
        ArgumentNullException.ThrowIfNull(bubble);
        if (bubble.GetComponent<BoxCollider>() is { } box)
        {
            box.enabled = false;
        }

        if (bubble.GetComponent<BlendShapeManager>() is { } blend)
        {
            blend.BlendInn();
            blend.enabled = false;
        }

        PopBurst.Play(bubble);
    }

    /// <summary>
    /// Plays one pop, chosen uniformly at random, through the sound manager's independent source (so the sound
    /// switch gates it): from the bubble's board's own <see cref="PopSounds"/> when it has some, else from the sound
    /// manager's <c>popit</c>.
    /// </summary>
    public static void PlaySound(SceneObject bubble)
    {
        ArgumentNullException.ThrowIfNull(bubble);
        SoundManager? sound = SoundManager.instance;
        if (sound == null)
        {
            return;
        }

        AudioClip[] clips = bubble.GetComponentInParent<PopSounds>() is { popit.Length: > 0 } own ? own.popit : sound.popit;
        if (clips.Length > 0)
        {
            sound.PlayIndependentSound(clips[GameRandom.Shared.Next(clips.Length)]);
        }
    }
}
