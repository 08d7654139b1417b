using Squishbox.Game.Play;
using Squishbox.Game.Services;
using Squishbox.Platform;

namespace Squishbox.Game.Gallery;

/// <summary>
/// Play input of the gallery: pops bubbles (with a pop sound and two pulses under the pointer, a pulse under a
/// finger) and gives a pulse every frame the held pointer is over a squishy toy. No levels, no bar, nothing stored.
/// </summary>
public sealed class MultiTouchForallery : Component
{
    public bool singletouch;

    protected override void OnUpdate()
    {
        Camera? cam = Camera.main;
        if (cam == null)
        {
            return;
        }

        if (singletouch)
        {
            if (!Input.GetMouseButton(0))
            {
                return;
            }

            if (!Physics.Raycast(cam.ScreenPointToRay(Input.mousePosition), out RaycastHit hit, 1000f))
            {
                return;
            }

            SceneObject o = hit.collider.gameObject;
            if (o.tag == "Pop")
            {
                VibrationManager.instance!.Vibrate();
                AudioClip[] pops = SoundManager.instance!.popit;
                if (pops.Length > 0)
                {
                    SoundManager.instance!.PlayIndependentSound(pops[GameRandom.Shared.Next(pops.Length)]);
                }

                VibrationManager.instance!.Vibrate();
                Pop(o);
            }
            else if (o.tag == "Squishy")
            {
                VibrationManager.instance!.Vibrate();
            }

            return;
        }

        for (int i = 0; i < Input.touchCount; i++)
        {
            FingerTouch t = Input.GetTouch(i);
            if (t.phase != TouchPhase.Moved && t.phase != TouchPhase.Began)
            {
                continue;
            }

            if (Physics.Raycast(cam.ScreenPointToRay(t.position), out RaycastHit hit, 100f) && hit.collider.gameObject.tag == "Pop")
            {
                VibrationManager.instance!.Vibrate();
                Pop(hit.collider.gameObject);
            }
        }
    }

    private static void Pop(SceneObject bubble)
    {
        if (bubble.GetComponent<BoxCollider>() is { } box)
        {
            box.enabled = false;
        }

        BlendShapeManager? blend = bubble.GetComponent<BlendShapeManager>();
        if (blend != null)
        {
            blend.BlendInn();
            blend.enabled = false;
        }

        PopBurst.Play(bubble);
    }
}
