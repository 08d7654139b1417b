using Squishbox.Game.Marks;
using Squishbox.Platform;

namespace Squishbox.Game.Squeeze;

public sealed partial class SqueezerOpt
{
    /// <summary>
    /// Plays one squeeze sound: a new copy of a random template, panned by where the finger landed (x in screen
    /// pixels: −0.5 × <see cref="soundStereoPower"/> at the left edge, 0 in the middle, +0.5 × at the right), started
    /// only while the stored "Audio" switch is 1, and destroyed after its clip's length either way.
    /// </summary>
    public void AddSoundAtScreenPosition(Vec2 screenPosition)
    {
        if (soundTemplates == null || soundTemplates.Length == 0)
        {
            return;
        }

        AudioSource template = soundTemplates[GameRandom.Shared.Next(soundTemplates.Length)];
        if (template == null)
        {
            return;
        }

        SceneObject copy = SceneObject.Instantiate(template.gameObject);
        AudioSource source = copy.GetComponent<AudioSource>()!;
        source.panStereo = (screenPosition.x / Screen.width - 0.5f) * soundStereoPower;
        if (PreferenceStore.GetInt("Audio") == 1)
        {
            source.Play();
        }

        Destroy(copy, source.clip?.length ?? 0f);
    }

    /// <summary>Starts finger <paramref name="id"/>'s mark at a local point; a mark it still had fades out.</summary>
    public void AddDecal(int id, Vec3 localPosition, Mat4 normalMatrix)
    {
        RemoveDecal(id);
        if ((uint)id >= touchesLength)
        {
            return;
        }

        var coroutine = new DecalCoroutine
        {
            decalAppearTime = decalAppearTime,
            decalDisappearTime = decalDisappearTime,
            decalMaxAlpha = decalMaxAlpha,
            decalDrawer = decalDrawer,
            needToHide = false,
            decal = new Decal { localPosition = localPosition, normalMatrix = normalMatrix, power = 0f },
        };
        decalCoroutines[id] = coroutine;
        StartCoroutine(coroutine.DecalCoroutineLoop());
    }

    /// <summary>Tells finger <paramref name="id"/>'s mark to fade out and forgets it; the fade ends by itself.</summary>
    public void RemoveDecal(int id)
    {
        if ((uint)id >= touchesLength || decalCoroutines[id] is not { } coroutine)
        {
            return;
        }

        coroutine.needToHide = true;
        decalCoroutines[id] = null;
    }
}
