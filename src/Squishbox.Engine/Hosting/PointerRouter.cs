using Squishbox.Platform;

namespace Squishbox.Engine.Hosting;

/// <summary>
/// Turns the raw pointer into what the game reads: presses that start on a user-interface element belong to the
/// interface (a button is clicked on release over it) and are hidden from the scene; presses on the scene are
/// handed on, and the release of a press that began on a collider is reported to that collider's object.
/// </summary>
public sealed class PointerRouter
{
    private bool wasHeld;
    private bool uiOwnsPress;
    private Button? pressedButton;
    private SceneObject? pressedCollider;

    public void Route(World world, RawInput raw)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(raw);
        InputState input = world.Services.Input;
        bool down = raw.PointerHeld && !wasHeld;
        bool up = !raw.PointerHeld && wasHeld;
        wasHeld = raw.PointerHeld;

        if (down)
        {
            UIRect? hit = TopmostUiAt(world, raw.PointerPosition, out Button? button);
            uiOwnsPress = hit != null;
            pressedButton = button;
            if (pressedButton != null)
            {
                pressedButton.IsPressed = true;
            }
        }

        input.ClearTouches();
        if (uiOwnsPress)
        {
            input.SetPointer(raw.PointerPosition, false, false);
            foreach (FingerTouch t in raw.Touches)
            {
                if (t.fingerId != 0)
                {
                    input.AddTouch(t);
                }
            }

            if (up)
            {
                Button? b = pressedButton;
                pressedButton = null;
                uiOwnsPress = false;
                if (b != null)
                {
                    b.IsPressed = false;
                    if (b.isActiveAndEnabled && b.GetComponent<UIRect>() is { } r && r.ScreenRect.Contains(raw.PointerPosition))
                    {
                        b.Click();
                    }
                }
            }

            return;
        }

        input.SetPointer(raw.PointerPosition, raw.PointerHeld, raw.PointerHeld ? !down : up);
        foreach (FingerTouch t in raw.Touches)
        {
            input.AddTouch(t);
        }

        if (down)
        {
            pressedCollider = null;
            Camera? cam = Camera.main;
            if (cam != null && world.Services.Physics.Raycast(cam.ScreenPointToRay(raw.PointerPosition), float.PositiveInfinity, out RaycastHit hit))
            {
                pressedCollider = hit.collider.gameObject;
            }
        }

        if (up && pressedCollider != null)
        {
            SceneObject target = pressedCollider;
            pressedCollider = null;
            world.SendPointerUp(target);
        }
    }

    /// <summary>The topmost live interface element under a point that takes presses (a button, or an image that blocks).</summary>
    public static UIRect? TopmostUiAt(World world, Vec2 p, out Button? button)
    {
        ArgumentNullException.ThrowIfNull(world);
        button = null;
        UIRect? top = null;
        foreach (SceneObject o in world.Objects)
        {
            if (o.PendingDestroy || !o.activeInHierarchy)
            {
                continue;
            }

            UIRect? r = o.GetComponent<UIRect>();
            if (r == null || !r.enabled)
            {
                continue;
            }

            Button? b = o.GetComponent<Button>();
            Image? img = o.GetComponent<Image>();
            bool takes = ((b != null && b.enabled) || (img != null && img.enabled && img.raycastTarget)) && CanvasGroup.TakesPresses(o.transform);
            if (takes && r.ScreenRect.Contains(p))
            {
                top = r;
                button = b != null && b.enabled && b.interactable ? b : null;
            }
        }

        return top;
    }
}
