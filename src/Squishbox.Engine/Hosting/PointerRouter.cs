using Squishbox.Platform;

namespace Squishbox.Engine.Hosting;

/// <summary>
/// Turns the raw pointer into what the game reads: presses that start on a user-interface element belong to the
/// interface (a button is clicked on release over it; a button that is not interactable refuses the click) and are
/// hidden from the scene; presses on the scene are handed on, and the release of a press that began on a collider
/// is reported to that collider's object. A press inside a scroll view that moves becomes a drag of the list (and
/// clicks nothing); wheel notches and arrow presses scroll the topmost open list.
/// </summary>
public sealed class PointerRouter
{
    /// <summary>How far (canvas units) a press inside a scroll view moves before it drags the list instead of clicking.</summary>
    public const float DragThreshold = 16f;

    private bool wasHeld;
    private bool uiOwnsPress;
    private Button? pressedButton;
    private SceneObject? pressedCollider;
    private ScrollView? pressedList;
    private Vec2 pressStart;
    private bool draggingList;

    public void Route(World world, RawInput raw)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(raw);
        InputState input = world.Services.Input;
        bool down = raw.PointerHeld && !wasHeld;
        bool up = !raw.PointerHeld && wasHeld;
        wasHeld = raw.PointerHeld;
        ScrollLists(world, raw);

        if (down)
        {
            UIRect? hit = TopmostUiAt(world, raw.PointerPosition, out Button? button);
            uiOwnsPress = hit != null;
            pressedButton = button;
            pressedList = hit?.GetComponentInParent<ScrollView>();
            pressStart = raw.PointerPosition;
            draggingList = false;
            if (pressedButton is { interactable: true })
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

            if (raw.PointerHeld || up)
            {
                DragList(raw.PointerPosition);
            }

            if (up)
            {
                ReleaseUi(raw.PointerPosition);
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

    // A press in a list that has moved far enough drags the list, and is no longer a click.
    private void DragList(Vec2 pointer)
    {
        if (pressedList == null || !pressedList.isActiveAndEnabled)
        {
            return;
        }

        if (!draggingList && MathF.Abs(pointer.y - pressStart.y) > DragThreshold * UIRect.Scale)
        {
            draggingList = true;
            pressedList.BeginDrag(pressStart.y);
            if (pressedButton != null)
            {
                pressedButton.IsPressed = false;
                pressedButton = null;
            }
        }

        if (draggingList)
        {
            pressedList.DragTo(pointer.y);
        }
    }

    private void ReleaseUi(Vec2 pointer)
    {
        Button? b = pressedButton;
        pressedButton = null;
        uiOwnsPress = false;
        if (draggingList)
        {
            pressedList?.EndDrag();
        }

        pressedList = null;
        draggingList = false;
        if (b == null || !b.isActiveAndEnabled || b.GetComponent<UIRect>() is not { } r || !r.ScreenRect.Contains(pointer) || Clipped(b.gameObject, pointer))
        {
            if (b != null)
            {
                b.IsPressed = false;
            }

            return;
        }

        b.IsPressed = false;
        if (b.interactable)
        {
            b.Click();
        }
        else
        {
            b.Refuse();
        }
    }

    private static void ScrollLists(World world, RawInput raw)
    {
        if (raw.Wheel == 0 && raw.Arrows == 0)
        {
            return;
        }

        ScrollView? list = TopmostList(world);
        if (raw.Wheel != 0)
        {
            list?.Wheel(raw.Wheel);
        }

        if (raw.Arrows != 0)
        {
            list?.Arrows(raw.Arrows);
        }
    }

    /// <summary>The last live scroll view in scene order: the list of the panel drawn on top.</summary>
    public static ScrollView? TopmostList(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ScrollView? top = null;
        foreach (SceneObject o in world.Objects)
        {
            if (!o.PendingDestroy && o.activeInHierarchy && o.GetComponent<ScrollView>() is { enabled: true } list)
            {
                top = list;
            }
        }

        return top;
    }

    /// <summary>
    /// The topmost live interface element under a point that takes presses (a button, or an image that blocks), and
    /// its button when it has an enabled one (interactable or not). Elements outside the visible part of a scroll
    /// view are not there to press.
    /// </summary>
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
            if (takes && r.ScreenRect.Contains(p) && !Clipped(o, p))
            {
                top = r;
                button = b != null && b.enabled ? b : null;
            }
        }

        return top;
    }

    private static bool Clipped(SceneObject o, Vec2 p) => ScrollView.ClipOf(o) is { } clip && !clip.Contains(p);
}
