namespace Squishbox.Platform;

/// <summary>
/// A window onto a taller list: its own rectangle is the viewport, <see cref="content"/> a child rectangle anchored
/// to the viewport's top whose height is the list's. What lies under the viewport's descendants outside the
/// viewport is neither drawn nor pressed. It scrolls vertically: a drag follows the pointer and glides on after a
/// flick, the mouse wheel and the arrow keys ease it by steps, and <see cref="Reveal"/> brings a rectangle into
/// view. The pointer router hands it drags, wheel notches and arrow presses. Canvas units; main thread only; every
/// motion runs on the game clock.
/// </summary>
public sealed class ScrollView : Component
{
    // How quickly an eased scroll closes on its target (per second), and how quickly a flick slows down.
    private const float EaseRate = 14f;
    private const float FlickFriction = 3.5f;
    private const float RestSpeed = 20f;

    /// <summary>The scrolled list, anchored at the viewport's top; its offset is written by the view.</summary>
    public UIRect? content;

    /// <summary>Canvas units one wheel notch and one arrow press scroll.</summary>
    public float wheelStep = 180f;
    public float keyStep = 300f;

    /// <summary>Where the scroll indicator runs, in canvas units right of the viewport's right edge (its middle line).</summary>
    public float indicatorOffset;

    private float position;
    private float target;
    private bool easing;
    private float velocity;
    private bool dragging;
    private float dragStartPointer;
    private float dragStartPosition;
    private float lastDragPosition;

    /// <summary>How far the list is scrolled up from its top, canvas units, from 0 to <see cref="MaxScroll"/>.</summary>
    public float ScrollPosition => position;

    /// <summary>How far the list can scroll: its height less the viewport's, never below 0.</summary>
    public float MaxScroll => content == null ? 0 : MathF.Max(0, content.size.y - ViewportHeight);

    /// <summary>The viewport's height in canvas units.</summary>
    public float ViewportHeight => Viewport is { } r && UIRect.Scale > 0 ? r.height / UIRect.Scale : 0;

    /// <summary>The viewport in screen pixels (origin bottom left), or null without a rectangle.</summary>
    public Rect? Viewport => GetComponent<UIRect>()?.ScreenRect;

    /// <summary>True while the view is still moving (easing, gliding or dragged).</summary>
    public bool Moving => easing || dragging || velocity != 0;

    /// <summary>Scrolls by <paramref name="units"/> (positive: further down the list), easing from where an earlier step was heading.</summary>
    public void ScrollBy(float units) => ScrollTo((easing ? target : position) + units);

    /// <summary>Eases to <paramref name="units"/> from the top, kept within the list.</summary>
    public void ScrollTo(float units)
    {
        velocity = 0;
        dragging = false;
        target = Math.Clamp(units, 0, MaxScroll);
        easing = target != position;
    }

    /// <summary>A wheel turn: <paramref name="notches"/> positive away from the player, which scrolls back up the list.</summary>
    public void Wheel(float notches) => ScrollBy(-notches * wheelStep);

    /// <summary>Arrow presses: <paramref name="steps"/> positive for down.</summary>
    public void Arrows(int steps) => ScrollBy(steps * keyStep);

    /// <summary>A drag starts with the pointer at screen height <paramref name="pointerY"/> (pixels, from the bottom).</summary>
    public void BeginDrag(float pointerY)
    {
        dragging = true;
        easing = false;
        velocity = 0;
        dragStartPointer = pointerY;
        dragStartPosition = position;
        lastDragPosition = position;
    }

    /// <summary>The dragging pointer is at <paramref name="pointerY"/>: the list follows it (up moves the list up).</summary>
    public void DragTo(float pointerY)
    {
        if (dragging && UIRect.Scale > 0)
        {
            SetPosition(dragStartPosition + (pointerY - dragStartPointer) / UIRect.Scale);
        }
    }

    /// <summary>The drag ends: the list glides on at the speed it was moving.</summary>
    public void EndDrag() => dragging = false;

    /// <summary>True when <paramref name="screenRect"/> lies wholly inside the viewport.</summary>
    public bool Shows(Rect screenRect) =>
        Viewport is { } v && screenRect.y >= v.y - 0.5f && screenRect.y + screenRect.height <= v.y + v.height + 0.5f;

    /// <summary>Eases the list until <paramref name="screenRect"/> (a rectangle in it, where it is now) lies inside the viewport.</summary>
    public void Reveal(Rect screenRect)
    {
        if (Viewport is not { } v || UIRect.Scale <= 0)
        {
            return;
        }

        float move = 0;
        if (screenRect.y + screenRect.height > v.y + v.height)
        {
            move = -(screenRect.y + screenRect.height - (v.y + v.height)) / UIRect.Scale;
        }
        else if (screenRect.y < v.y)
        {
            move = (v.y - screenRect.y) / UIRect.Scale;
        }

        if (move != 0)
        {
            ScrollTo(position + move);
        }
    }

    /// <summary>
    /// The part of the screen where <paramref name="o"/> may draw and take presses: the overlap of the viewports of
    /// every scroll view above it, or null when none clips it.
    /// </summary>
    public static Rect? ClipOf(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        Rect? clip = null;
        for (Transform? t = o.transform.parent; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<ScrollView>() is { enabled: true } view && view.Viewport is { } v)
            {
                clip = clip is { } c ? Intersect(c, v) : v;
            }
        }

        return clip;
    }

    protected internal override void OnStart() => Apply();

    protected internal override void OnUpdate()
    {
        float dt = Time.deltaTime;
        if (dragging)
        {
            // The flick speed: the drag's recent motion, smoothed over a few frames.
            if (dt > 0)
            {
                velocity = float.Lerp(velocity, (position - lastDragPosition) / dt, 0.5f);
            }

            lastDragPosition = position;
        }
        else if (easing)
        {
            SetPosition(float.Lerp(position, target, 1 - MathF.Exp(-EaseRate * dt)));
            if (MathF.Abs(target - position) < 0.5f)
            {
                SetPosition(target);
                easing = false;
            }
        }
        else if (velocity != 0)
        {
            SetPosition(position + velocity * dt);
            velocity *= MathF.Exp(-FlickFriction * dt);
            if (MathF.Abs(velocity) < RestSpeed || position <= 0 || position >= MaxScroll)
            {
                velocity = 0;
            }
        }
        else if (position > MaxScroll)
        {
            SetPosition(MaxScroll); // the list got shorter
        }

        Apply();
    }

    private void SetPosition(float units) => position = Math.Clamp(units, 0, MaxScroll);

    private void Apply()
    {
        if (content != null)
        {
            content.offset = new Vec2(content.offset.x, position);
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.x + a.width, b.x + b.width), y1 = MathF.Min(a.y + a.height, b.y + b.height);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
