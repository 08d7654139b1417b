using Squishbox.Platform;

namespace Squishbox.Game.Play;

/// <summary>
/// The play inputs' rays from the main camera through a screen point: the pointer's reach 1000 units, a finger's
/// 100. The nearest collider hit counts. Main thread only.
/// </summary>
public static class PlayRay
{
    public const float PointerLength = 1000f;
    public const float TouchLength = 100f;

    public static bool Cast(Vec2 screen, float maxDistance, out RaycastHit hit)
    {
        Camera? cam = Camera.main;
        if (cam == null)
        {
            hit = default;
            return false;
        }

        return Physics.Raycast(cam.ScreenPointToRay(screen), out hit, maxDistance);
    }

    /// <summary>What the held pointer is over: every frame it is held, the frame of the press included.</summary>
    public static bool HeldPointer(out RaycastHit hit)
    {
        if (!Input.GetMouseButton(0))
        {
            hit = default;
            return false;
        }

        return Cast(Input.mousePosition, PointerLength, out hit);
    }

    /// <summary>What the pointer was released over, in the frame it is released.</summary>
    public static bool ReleasedPointer(out RaycastHit hit)
    {
        if (!Input.GetMouseButtonUp(0))
        {
            hit = default;
            return false;
        }

        return Cast(Input.mousePosition, PointerLength, out hit);
    }

    /// <summary>
    /// The bubble (a collider tagged "Pop") under touch <paramref name="index"/> of this frame, when that touch has
    /// moved or has just begun; stationary, ended and cancelled touches pop nothing.
    /// </summary>
    public static bool TouchedBubble(int index, out SceneObject bubble)
    {
        FingerTouch t = Input.GetTouch(index);
        if ((t.phase == TouchPhase.Moved || t.phase == TouchPhase.Began) && Cast(t.position, TouchLength, out RaycastHit hit) && hit.collider.tag == "Pop")
        {
            bubble = hit.collider.gameObject;
            return true;
        }

        bubble = null!;
        return false;
    }
}
