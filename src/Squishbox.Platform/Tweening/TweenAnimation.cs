namespace Squishbox.Platform;

/// <summary>What an idle <see cref="TweenAnimation"/> animates.</summary>
public enum TweenAnimationKind
{
    LocalMove,
    LocalRotate,
    LocalScale,
}

/// <summary>
/// A looping idle animation set up in scene data (a bob, a sway, a pulse). It plays from when its object first
/// becomes active until the component is removed, which stops it where it stands.
/// </summary>
public sealed class TweenAnimation : Component
{
    public TweenAnimationKind kind = TweenAnimationKind.LocalMove;

    /// <summary>Offset (move), Euler angles (rotate) or scale factor per axis (scale), relative to the start.</summary>
    public Vec3 by;

    public float duration = 1f;
    public Ease ease = Ease.InOutSine;

    /// <summary>−1 for ever.</summary>
    public int loops = -1;

    /// <summary>Back and forth rather than jumping back to the start.</summary>
    public bool yoyo = true;

    private Tween? tween;

    protected internal override void OnStart()
    {
        Vec3 startPos = transform.localPosition;
        Quat startRot = transform.localRotation;
        Vec3 startScale = transform.localScale;
        tween = Tweens.Progress(this, duration, k =>
        {
            switch (kind)
            {
                case TweenAnimationKind.LocalMove:
                    transform.localPosition = startPos + by * k;
                    break;
                case TweenAnimationKind.LocalRotate:
                    transform.localRotation = startRot * Quat.Euler(by * k);
                    break;
                case TweenAnimationKind.LocalScale:
                    transform.localScale = Vec3.Scale(startScale, Vec3.one + (by - Vec3.one) * k);
                    break;
            }
        }).SetEase(ease).SetLoops(loops, yoyo);
    }

    protected internal override void OnDestroy() => tween?.Kill();
}
