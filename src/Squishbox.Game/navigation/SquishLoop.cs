using Squishbox.Platform;

namespace Squishbox.Game.Navigation;

/// <summary>
/// An interface picture that squishes like a soft toy: it squashes wide and bounces back tall, over and over, its
/// bottom edge staying where it stands (the mascot on the splash and the loading panel). The phase comes from the
/// game clock, so the squish carries on unbroken from one scene to the next. Main thread.
/// </summary>
public sealed class SquishLoop : Component
{
    /// <summary>How far it squashes (a fraction of its size) and how long one squish takes.</summary>
    public float amount = 0.08f;
    public float seconds = 1.2f;

    private UIRect? rect;
    private Vec2 restOffset;

    protected override void OnStart()
    {
        rect = GetComponent<UIRect>();
        restOffset = rect?.offset ?? default;
    }

    protected override void OnUpdate()
    {
        if (rect == null || seconds <= 0f)
        {
            return;
        }

        float s = Squash(Time.time / seconds);
        float wide = 1f + amount * s, tall = 1f - amount * s;
        transform.localScale = new Vec3(wide, tall, 1f);
        // Keep the bottom edge still: the rectangle shrinks about its middle, so lift it back by half the loss.
        rect.offset = restOffset - new Vec2(0, (1f - tall) * rect.size.y / 2f);
    }

    /// <summary>
    /// The squish over one cycle (phase in cycles): a soft breathing squash and stretch all the way round, with a
    /// springy bounce at the start of each cycle on top; positive is squashed, negative stretched, within ±1.
    /// </summary>
    public static float Squash(float phase)
    {
        float t = phase - MathF.Floor(phase);
        float breathe = 0.45f * MathF.Sin(t * MathF.Tau);
        float k = t / 0.45f;
        float bounce = k < 1f ? 0.55f * MathF.Sin(k * MathF.PI * 2.2f) * MathF.Exp(-2.2f * k) * MathF.Min(1f, k / 0.1f) : 0f;
        return breathe + bounce;
    }
}
