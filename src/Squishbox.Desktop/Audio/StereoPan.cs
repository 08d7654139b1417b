namespace Squishbox.Desktop.Audio;

/// <summary>
/// The game's stereo pan (−1 full left, 0 centre, +1 full right) in raylib's terms: raylib 5.5 takes 0..1 with 0.5
/// the centre, and the value is the left channel's share, so 1 is full left and 0 full right.
/// </summary>
public static class StereoPan
{
    public static float ToRaylib(float gamePan)
    {
        float p = float.IsNaN(gamePan) ? 0f : Math.Clamp(gamePan, -1f, 1f);
        return 0.5f - 0.5f * p;
    }
}
