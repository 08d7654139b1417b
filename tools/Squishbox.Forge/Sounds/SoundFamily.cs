namespace Squishbox.Forge.Sounds;

/// <summary>Kinds of sound that share a loudness and a way of fading in and out.</summary>
public enum SoundFamily
{
    Pop,
    Squeeze,
    Coin,
    Machine,
    Egg,
    Bell,
    Ui,
    Music,
}

/// <summary>How each family is finished: target loudness and fade lengths in seconds.</summary>
public static class SoundFamilyStyle
{
    /// <summary>Target loudness in LUFS on the loudest 400 ms (see <see cref="Dsp.LoudnessMeter"/>).</summary>
    public static double TargetLufs(this SoundFamily family) => family switch
    {
        SoundFamily.Ui => -17,
        SoundFamily.Music => -16,
        _ => -15,
    };

    /// <summary>
    /// Fade-in length. Struck sounds open with a millisecond of silence and shape their own sub-millisecond attack,
    /// so their fade only guards that silence; a longer fade would blunt the transient they are made of.
    /// </summary>
    public static double FadeInSeconds(this SoundFamily family) => family switch
    {
        SoundFamily.Squeeze or SoundFamily.Bell => 0.010,
        SoundFamily.Music => 0,
        _ => 0.001,
    };

    /// <summary>True for the music: it loops, so its end runs into its start and filters must treat it as circular.</summary>
    public static bool Loops(this SoundFamily family) => family == SoundFamily.Music;

    /// <summary>Fade-out length: longer for ringing metal and bells, so their tails are damped smoothly, not cut. The music loops and is never faded.</summary>
    public static double FadeOutSeconds(this SoundFamily family) => family switch
    {
        SoundFamily.Coin => 0.15,
        SoundFamily.Bell => 0.40,
        SoundFamily.Machine or SoundFamily.Egg => 0.05,
        SoundFamily.Music => 0,
        _ => 0.010,
    };
}
