using Squishbox.Platform;

namespace Squishbox.Game.SqueezeSingle;

public sealed partial class Squeezer
{
    /// <summary>
    /// Plays one squeeze sound: a copy of <see cref="soundTemplate"/> panned by where the squeeze happened
    /// (x in screen pixels from the left edge; the middle is centre, the edges ±0.5 × <see cref="soundStereoPower"/>),
    /// destroyed after its clip's length. Plays whatever the stored sound switch says.
    /// </summary>
    public void AddSoundAtScreenPosition(Vec2 screenPosition)
    {
        if (!IsReady || soundTemplate == null)
        {
            return;
        }

        float w = Screen.width;
        SceneObject copy = SceneObject.Instantiate(soundTemplate.gameObject);
        AudioSource source = copy.GetComponent<AudioSource>()!;
        source.panStereo = (screenPosition.x / w - 0.5f) * soundStereoPower;
        source.Play();
        SceneObject.Destroy(copy, source.clip?.length ?? 0f);
    }
}
