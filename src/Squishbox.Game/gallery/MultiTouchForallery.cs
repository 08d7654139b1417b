using Squishbox.Game.Play;
using Squishbox.Game.Services;
using Squishbox.Platform;

namespace Squishbox.Game.Gallery;

/// <summary>
/// Play input of the gallery: pops bubbles (with a pop sound and two pulses under the pointer, a pulse under a
/// finger) and gives a pulse every frame the held pointer is over a squishy toy. No levels, no bar, nothing stored.
/// The rays and the pop are the level input's own (<see cref="PlayRay"/>, <see cref="BubblePop"/>).
/// </summary>
public sealed class MultiTouchForallery : Component
{
    public bool singletouch;

    protected override void OnUpdate()
    {
        if (singletouch)
        {
            PointerHeld();
            return;
        }

        for (int i = 0; i < Input.touchCount; i++)
        {
            if (PlayRay.TouchedBubble(i, out SceneObject bubble))
            {
                VibrationManager.instance?.Vibrate();
                BubblePop.Pop(bubble);
            }
        }
    }

    private static void PointerHeld()
    {
        if (!PlayRay.HeldPointer(out RaycastHit hit))
        {
            return;
        }

        SceneObject o = hit.collider.gameObject;
        if (o.tag == "Pop")
        {
            VibrationManager.instance?.Vibrate();
            BubblePop.PlaySound(o);
            VibrationManager.instance?.Vibrate();
            BubblePop.Pop(o);
        }
        else if (o.tag == "Squishy")
        {
            VibrationManager.instance?.Vibrate();
        }
    }
}
