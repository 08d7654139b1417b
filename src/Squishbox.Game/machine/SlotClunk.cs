using Squishbox.Platform;

namespace Squishbox.Game.Machine;

/// <summary>
/// The slot's answer to the coin dropping in: <see cref="delay"/> seconds after the collider on <see cref="watch"/>
/// switches off (the coin's insertion switches off the slot's blocker as the coin starts its slide in), this object
/// squashes by <see cref="squash"/> and springs back over <see cref="duration"/> s, once. Main thread.
/// </summary>
public sealed class SlotClunk : Component
{
    public SceneObject? watch;
    public float delay = 0.25f;
    public float duration = 0.3f;

    /// <summary>Scale at the deepest point of the squash, per axis.</summary>
    public Vec3 squash = new(1.05f, 0.92f, 1.05f);

    private bool wasOn;
    private float countdown = -1f;

    /// <summary>Whether the clunk has played.</summary>
    public bool Played { get; private set; }

    protected override void OnUpdate()
    {
        // It clunks once: after that the slot's collider is no longer watched.
        if (Played)
        {
            return;
        }

        bool on = watch?.GetComponent<Collider>() is { enabled: true };
        if (wasOn && !on && !Played && countdown < 0)
        {
            countdown = delay;
        }

        wasOn = on;
        if (countdown < 0)
        {
            return;
        }

        countdown -= Time.deltaTime;
        if (countdown <= 0)
        {
            countdown = -1f;
            Played = true;
            Vec3 rest = transform.localScale;
            Vec3 deep = Vec3.Scale(rest, squash);
            // Down fast, back with a little overshoot: one curve, sin-shaped, damped.
            Tweens.Progress(this, duration, k =>
            {
                float s = MathF.Sin(k * MathF.PI) * (1f - 0.35f * k) - 0.12f * MathF.Sin(k * 2f * MathF.PI) * k;
                transform.localScale = Vec3.LerpUnclamped(rest, deep, s);
            }).SetEase(Ease.Linear).OnComplete(() => transform.localScale = rest);
        }
    }
}
