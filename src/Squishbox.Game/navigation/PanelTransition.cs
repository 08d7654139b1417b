using Squishbox.Platform;

namespace Squishbox.Game.Navigation;

/// <summary>
/// A panel's short way in and out. Each time the panel is enabled it fades in (its <see cref="CanvasGroup"/>) while
/// its <see cref="card"/> grows from a little smaller with a soft overshoot; <see cref="Close"/> fades it out while the
/// card shrinks a touch, and only then hides the panel. From the moment it starts to close the panel takes no
/// presses, so what lies behind it answers at once. Main thread.
/// </summary>
public sealed class PanelTransition : Component
{
    /// <summary>The part that pops in (its own <see cref="CanvasGroup"/> scales); none: the whole panel only fades.</summary>
    public SceneObject? card;

    public float openSeconds = 0.22f;
    public float closeSeconds = 0.16f;

    /// <summary>The card's size at the start of opening and at the end of closing, as a fraction.</summary>
    public float openFrom = 0.9f;
    public float closeTo = 0.95f;

    private Tween? running;

    /// <summary>True while the panel is on its way out.</summary>
    public bool Closing { get; private set; }

    protected override void OnEnable()
    {
        Closing = false;
        CanvasGroup group = Group(gameObject);
        group.blocksRaycasts = true;
        CanvasGroup? cardGroup = card != null ? Group(card) : null;
        Play(openSeconds, k =>
        {
            group.alpha = Easing.Evaluate(Ease.OutQuad, k);
            if (cardGroup != null)
            {
                cardGroup.scale = openFrom + (1f - openFrom) * Easing.Evaluate(Ease.OutBack, k);
            }
        }, null);
    }

    /// <summary>Fades the panel out and hides it; at once when it is not showing.</summary>
    public void Close()
    {
        if (!gameObject.activeInHierarchy || closeSeconds <= 0f)
        {
            gameObject.SetActive(false);
            return;
        }

        if (Closing)
        {
            return;
        }

        Closing = true;
        CanvasGroup group = Group(gameObject);
        group.blocksRaycasts = false;
        CanvasGroup? cardGroup = card != null ? Group(card) : null;
        float fromAlpha = group.alpha, fromScale = cardGroup?.scale ?? 1f;
        Play(closeSeconds, k =>
        {
            float e = Easing.Evaluate(Ease.InQuad, k);
            group.alpha = fromAlpha * (1f - e);
            if (cardGroup != null)
            {
                cardGroup.scale = fromScale + (closeTo - fromScale) * e;
            }
        }, () =>
        {
            gameObject.SetActive(false);
            group.alpha = 1f;
            if (cardGroup != null)
            {
                cardGroup.scale = 1f;
            }
        });
    }

    private void Play(float seconds, Action<float> apply, Action? done)
    {
        running?.Kill();
        apply(seconds <= 0f ? 1f : 0f);
        if (seconds <= 0f)
        {
            done?.Invoke();
            return;
        }

        running = Tweens.Progress(this, seconds, apply).SetEase(Ease.Linear);
        if (done != null)
        {
            running.OnComplete(done);
        }
    }

    private static CanvasGroup Group(SceneObject o) => o.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>();

    protected override void OnDestroy() => running?.Kill();
}
