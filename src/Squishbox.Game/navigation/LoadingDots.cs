using Squishbox.Platform;

namespace Squishbox.Game.Navigation;

/// <summary>
/// Dots that hop one after another, a wave running along them, while something loads: each child of this object is
/// lifted by <see cref="height"/> canvas units at its turn in the wave, and is a little paler between hops. The
/// phase comes from the game clock. Main thread.
/// </summary>
public sealed class LoadingDots : Component
{
    public float height = 18f;
    public float seconds = 1.1f;

    private readonly List<(UIRect Rect, Vec2 Home, Image? Image, float Alpha)> dots = [];

    protected override void OnStart()
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            SceneObject o = transform.GetChild(i).gameObject;
            if (o.GetComponent<UIRect>() is { } r)
            {
                Image? img = o.GetComponent<Image>();
                dots.Add((r, r.offset, img, img?.color.a ?? 1f));
            }
        }
    }

    protected override void OnUpdate()
    {
        for (int i = 0; i < dots.Count; i++)
        {
            (UIRect rect, Vec2 rest, Image? img, float alpha) = dots[i];
            float t = Time.time / MathF.Max(seconds, 1e-3f) - i * 0.18f;
            t -= MathF.Floor(t);
            float hop = t < 0.4f ? MathF.Sin(t / 0.4f * MathF.PI) : 0f;
            rect.offset = rest + new Vec2(0, height * hop);
            if (img != null)
            {
                Color c = img.color;
                c.a = alpha * (0.55f + 0.45f * hop);
                img.color = c;
            }
        }
    }
}
