namespace Squishbox.Desktop.Window;

/// <summary>
/// The music's loudness while the window is in the background: it fades down over <see cref="Seconds"/> when the
/// window loses focus and back up when it gets focus again. Advanced by real (wall-clock) time, not game time.
/// </summary>
public sealed class MusicFade
{
    /// <summary>How long a full fade takes.</summary>
    public const float Seconds = 0.75f;

    /// <summary>The music's level in the background (a fraction of its own volume).</summary>
    public const float Background = 0f;

    /// <summary>The factor on the music's volume now, 1 in front.</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Moves the level towards where focus wants it; returns the new level.</summary>
    public float Advance(bool focused, float realSeconds)
    {
        float target = focused ? 1f : Background;
        float step = Math.Max(0f, realSeconds) / Seconds;
        Gain = Gain < target ? Math.Min(target, Gain + step) : Math.Max(target, Gain - step);
        return Gain;
    }
}
