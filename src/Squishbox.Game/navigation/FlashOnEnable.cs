using Squishbox.Platform;

namespace Squishbox.Game.Navigation;

/// <summary>
/// A soft flash each time its object is enabled: the object's image starts at <see cref="from"/> of its colour's
/// opacity and fades out over <see cref="seconds"/> (eased), which turns a cut from one view to the next into a
/// moment of light. Main thread.
/// </summary>
public sealed class FlashOnEnable : Component
{
    public float seconds = 0.45f;
    public float from = 1f;

    private float opacity = -1f;
    private Tween? running;

    protected override void OnEnable()
    {
        if (GetComponent<Image>() is not { } image)
        {
            return;
        }

        if (opacity < 0f)
        {
            opacity = image.color.a;
        }

        running?.Kill();
        float full = opacity;
        Color c = image.color;
        c.a = full * from;
        image.color = c;
        running = Tweens.Progress(this, seconds, k =>
        {
            Color now = image.color;
            now.a = full * from * (1f - k);
            image.color = now;
        }).SetEase(Ease.OutQuad);
    }

    protected override void OnDestroy() => running?.Kill();
}
