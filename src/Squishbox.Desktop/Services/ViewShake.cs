using Squishbox.Platform;

namespace Squishbox.Desktop.Services;

/// <summary>
/// Haptics on a desktop: the view gives a short, small shake (about a fifth of a second, a few pixels, dying out).
/// The game only asks for it when its vibration switch is on. Driven by the real clock of the window loop.
/// </summary>
public sealed class ViewShake : IHaptics
{
    public const float Duration = 0.18f;
    public const float Amplitude = 6f;

    private float left;

    public int Pulses { get; private set; }

    public void Success()
    {
        Pulses++;
        left = Duration;
    }

    /// <summary>The view's offset in frame pixels for this frame, after <paramref name="dt"/> seconds.</summary>
    public Vec2 Advance(float dt)
    {
        if (left <= 0)
        {
            return default;
        }

        left = MathF.Max(0, left - dt);
        float t = 1f - left / Duration;
        float fade = 1f - t;
        float a = Amplitude * fade * fade;
        return new Vec2(a * MathF.Sin(t * 38f), a * 0.6f * MathF.Cos(t * 29f));
    }
}
