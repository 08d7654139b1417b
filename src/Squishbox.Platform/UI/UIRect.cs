namespace Squishbox.Platform;

/// <summary>A rectangle in pixels (x, y of its bottom-left corner, origin at the bottom left of the screen).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public Vec2 center => new(x + width / 2, y + height / 2);

    public bool Contains(Vec2 p) => p.x >= x && p.x <= x + width && p.y >= y && p.y <= y + height;
}

/// <summary>
/// Places a user-interface element on the canvas: a 1080 × 1920 unit frame that scales with the game's 9:16 frame.
/// The element's <see cref="pivot"/> point sits at <see cref="anchor"/> of its parent rectangle (or of the canvas),
/// moved by <see cref="offset"/>; with <see cref="stretch"/> it fills its parent inset by <see cref="offset"/> on each side.
/// </summary>
public sealed class UIRect : Component
{
    /// <summary>Canvas width and height in units.</summary>
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    public Vec2 anchor = new(0.5f, 0.5f);
    public Vec2 pivot = new(0.5f, 0.5f);
    public Vec2 offset;
    public Vec2 size = new(100, 100);
    public bool stretch;

    /// <summary>Pixels per canvas unit for the current screen.</summary>
    public static float Scale => MathF.Min(Screen.width / CanvasWidth, Screen.height / CanvasHeight);

    /// <summary>The canvas rectangle in pixels (centred when the screen is not 9:16).</summary>
    public static Rect CanvasRect
    {
        get
        {
            float s = Scale;
            float w = CanvasWidth * s;
            float h = CanvasHeight * s;
            return new Rect((Screen.width - w) / 2, (Screen.height - h) / 2, w, h);
        }
    }

    /// <summary>This element's rectangle in screen pixels, including the object's local scale (for press animations).</summary>
    public Rect ScreenRect
    {
        get
        {
            UIRect? parentRect = transform.parent?.gameObject.GetComponentInParent<UIRect>();
            Rect p = parentRect != null ? parentRect.ScreenRect : CanvasRect;
            float s = Scale;
            Vec3 ls = transform.localScale;
            if (stretch)
            {
                var r = new Rect(p.x + offset.x * s, p.y + offset.y * s, p.width - 2 * offset.x * s, p.height - 2 * offset.y * s);
                return ScaleAbout(r, ls);
            }

            float ax = p.x + anchor.x * p.width + offset.x * s;
            float ay = p.y + anchor.y * p.height + offset.y * s;
            float w = size.x * s;
            float h = size.y * s;
            return ScaleAbout(new Rect(ax - pivot.x * w, ay - pivot.y * h, w, h), ls);
        }
    }

    private static Rect ScaleAbout(Rect r, Vec3 scale)
    {
        if (scale.x == 1f && scale.y == 1f)
        {
            return r;
        }

        Vec2 c = r.center;
        float w = r.width * scale.x;
        float h = r.height * scale.y;
        return new Rect(c.x - w / 2, c.y - h / 2, w, h);
    }
}
