using System.Collections;
using Squishbox.Platform;

namespace Squishbox.Game.Marks;

/// <summary>
/// The mark of one touch, from the finger landing until it has faded: its sequence fades the mark in, holds it while
/// the finger stays, fades it out once told to hide, and ends. Every step queues exactly one draw.
/// </summary>
public sealed class DecalCoroutine
{
    public float decalAppearTime;
    public float decalDisappearTime;
    public float decalMaxAlpha;
    public DecalDrawer? decalDrawer;
    public bool needToHide;
    public Decal decal;

    /// <summary>The fade sequence; the owner starts it once on its component.</summary>
    public IEnumerator DecalCoroutineLoop()
    {
        float timer = decalAppearTime;
        while (timer > 0 && !needToHide)
        {
            decal.power = decalMaxAlpha * Math.Clamp(1f - timer / decalAppearTime, 0f, 1f);
            Queue(decal.power);
            timer -= Time.deltaTime;
            yield return null;
        }

        while (!needToHide)
        {
            decal.power = decalMaxAlpha;
            Queue(decalMaxAlpha);
            yield return null;
        }

        timer = decal.power / decalMaxAlpha * decalDisappearTime;
        while (timer > 0)
        {
            decal.power = decalMaxAlpha + (0f - decalMaxAlpha) * Math.Clamp(1f - timer / decalDisappearTime, 0f, 1f);
            Queue(decal.power);
            timer -= Time.deltaTime;
            yield return null;
        }

        Queue(0f);
    }

    private void Queue(float power) => decalDrawer?.DrawDecal(decal.localPosition, decal.normalMatrix, power);
}
