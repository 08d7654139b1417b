using System.Collections;
using Squishbox.Platform;

namespace Squishbox.Game.SqueezeSingle;

public sealed partial class Squeezer
{
    private readonly List<DecalData> decals = [];

    /// <summary>The kept decals, in the order they were added.</summary>
    public IReadOnlyList<DecalData> Decals => decals;

    /// <summary>Keeps a decal (carried into local space) and fades it in over <see cref="decalAppearTime"/> seconds.</summary>
    public void AddDecal(Decal decal)
    {
        if (!IsReady || decal == null)
        {
            return;
        }

        var data = new DecalData
        {
            decal = decal,
            position = transform.InverseTransformPoint(decal.position),
            normal = transform.InverseTransformVector(decal.normal),
        };
        decals.Add(data);
        data.fadeIn = StartCoroutine(FadeIn(data));
    }

    /// <summary>Fades out the first kept entry of this very decal from its current strength, then drops it; unknown decals are ignored.</summary>
    public void RemoveDecal(Decal decal)
    {
        DecalData? data = null;
        foreach (DecalData d in decals)
        {
            if (ReferenceEquals(d.decal, decal))
            {
                data = d;
                break;
            }
        }

        if (data == null)
        {
            return;
        }

        if (data.fadeIn != null)
        {
            StopCoroutine(data.fadeIn);
            data.fadeIn = null;
        }

        StartCoroutine(FadeOut(data));
    }

    private IEnumerator FadeIn(DecalData data)
    {
        float timer = decalAppearTime;
        while (timer > 0)
        {
            data.power = decalMaxAlpha * Math.Clamp(1f - timer / decalAppearTime, 0f, 1f);
            yield return null;
            timer -= Time.deltaTime;
        }

        data.power = decalMaxAlpha;
        data.fadeIn = null;
    }

    private IEnumerator FadeOut(DecalData data)
    {
        float timer = data.power / decalMaxAlpha * decalDisappearTime;
        while (timer > 0)
        {
            data.power = decalMaxAlpha + (0f - decalMaxAlpha) * Math.Clamp(1f - timer / decalDisappearTime, 0f, 1f);
            yield return null;
            timer -= Time.deltaTime;
        }

        decals.Remove(data);
    }

    /// <summary>Queues this frame's draw of every kept decal with the scene's decal drawer.</summary>
    private void DrawDecals()
    {
        if (drawer == null || decalDrawer == null)
        {
            return;
        }

        foreach (DecalData d in decals)
        {
            drawer.DrawDecal(d.position, CreateTransitionMatrix(d.normal), d.power);
        }
    }
}
