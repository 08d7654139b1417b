using System.Collections;
using Squishbox.Platform;

namespace Squishbox.Game.Services;

/// <summary>
/// The game's one sound service, kept for the whole run: interface sounds, one-voice effects (ducking the music),
/// a looping background effect, background music, and overlapping sounds on temporary objects. Operations gated
/// by the "Audio" or "Music" switch read it from the preference store on every call. Main thread only.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>Key of the music switch.</summary>
    public static readonly string music = "Music";

    /// <summary>Key of the sound-effect switch.</summary>
    public static readonly string audio = "Audio";

    /// <summary>Key of the vibration switch (read by the vibration manager, not here).</summary>
    public static readonly string vibration = "Vibration";

    /// <summary>User-interface sounds.</summary>
    public AudioSource? UiSource;

    /// <summary>One-voice effects: a new effect replaces the one playing.</summary>
    public AudioSource? efxSource;

    /// <summary>A looping background effect, and the clip given to <see cref="PlayBackgroundMusic(AudioClip?)"/>.</summary>
    public AudioSource? efxBackgrondSource;

    public AudioSource? BackgroundmusicSource;

    public AudioClip? eggInit;
    public AudioClip? coinPick;
    public AudioClip? coinRelease;
    public AudioClip? coinInsert;
    public AudioClip? machineRotator;
    public AudioClip? eggSlide;
    public AudioClip? eggArrived;
    public AudioClip? eggAppear;
    public AudioClip? eggPeal;
    public AudioClip? eggHit;
    public AudioClip? eggCrack;
    public AudioClip[] eggBreak = [];
    public AudioClip? boxCap;
    public AudioClip? toyApear;
    public AudioClip[] popit = [];
    public AudioClip? levelComplete;
    public AudioClip? UiOpen;
    public AudioClip? UiClose;
    public AudioClip? UiClick;

    /// <summary>Pitch range of <see cref="RandomizeSfx"/>, both ends included.</summary>
    public float lowPitchRange = 0.95f;

    public float highPitchRange = 1.05f;

    /// <summary>The service; the first sound manager created takes it, a destroyed one counts as none.</summary>
    public static SoundManager? instance { get; private set; }

    // Scene data supplies all four sources; these name the expectation in one place.
    private AudioSource Ui => UiSource!;

    private AudioSource Efx => efxSource!;

    private AudioSource EfxBackground => efxBackgrondSource!;

    private AudioSource Music => BackgroundmusicSource!;

    private static bool SoundOff => PreferenceStore.GetInt(audio) == 0;

    private static bool MusicOff => PreferenceStore.GetInt(music) == 0;

    protected override void OnCreate()
    {
        if (instance == null)
        {
            instance = this;
        }
        else if (instance != this)
        {
            // A copy in a scene loaded again: the first service keeps serving.
            SceneObject.Destroy(gameObject);
        }

        SceneObject.DontDestroyOnLoad(gameObject);
    }

    /// <summary>One-voice effect: halves the music volume over 0.1 s and doubles it back after the clip's length.</summary>
    public void PlaySingle(AudioClip? clip)
    {
        if (SoundOff)
        {
            return;
        }

        Efx.loop = false;
        Efx.clip = clip;
        AudioSource m = Music;
        Tweens.To(this, () => m.volume, v => m.volume = v, m.volume / 2f, 0.1f).SetEase(Ease.Linear);
        StartCoroutine(PlaySingleIsEnded(clip?.length ?? 0f));
        Efx.Play();
    }

    private IEnumerator PlaySingleIsEnded(float time)
    {
        yield return new WaitForSeconds(time);
        AudioSource m = Music;
        Tweens.To(this, () => m.volume, v => m.volume = v, m.volume * 2f, 0.1f).SetEase(Ease.Linear);
    }

    public void PlaySingleAtEnd(AudioClip? clip)
    {
        if (SoundOff || Efx.isPlaying)
        {
            return;
        }

        Efx.volume = 1f;
        Efx.clip = clip;
        Efx.Play();
    }

    public void PlaySingleAtEndAndStop(AudioClip? clip)
    {
        if (SoundOff || Efx.isPlaying)
        {
            return;
        }

        Efx.clip = clip;
        Efx.loop = false;
        Efx.Play();
    }

    public void PlayUiSingle(AudioClip? clip)
    {
        if (SoundOff)
        {
            return;
        }

        Ui.loop = false;
        Ui.clip = clip;
        Ui.Play();
    }

    public void StopPlaySingle()
    {
        Efx.Stop();
        Efx.loop = false;
    }

    /// <summary>Plays one of the clips, chosen at random, at a random pitch; the pitch stays on the source.</summary>
    public void RandomizeSfx(AudioClip[] clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        int index = GameRandom.Shared.Next(clips.Length);
        float pitch = GameRandom.Shared.Range(lowPitchRange, highPitchRange);
        Efx.pitch = pitch;
        Efx.clip = clips.Length > 0 ? clips[index] : null;
        Efx.Play();
    }

    /// <summary>Plays the clip and stops the effect source <paramref name="t"/> seconds later, whatever it plays then.</summary>
    public void PlaySingleForSec(AudioClip? clip, float t)
    {
        if (SoundOff)
        {
            return;
        }

        Efx.clip = clip;
        StartCoroutine(StopClip(t));
        Efx.Play();
    }

    private IEnumerator StopClip(float t)
    {
        yield return new WaitForSeconds(t);
        StopPlaySingle();
    }

    public void StopPlayingMusicWithVolume()
    {
        Efx.volume = 0f;
        Efx.Stop();
    }

    public void PlayMusicInLoop(bool Loop) => Efx.loop = Loop;

    public void PlayMusicInDrag(AudioClip? clip)
    {
        if (Efx.isPlaying)
        {
            return;
        }

        Efx.volume = 1f;
        Efx.clip = clip;
        Efx.Play();
    }

    public void PlayMusicEfxBGInLoop(AudioClip? clip)
    {
        EfxBackground.volume = 1f;
        EfxBackground.clip = clip;
        EfxBackground.loop = true;
        EfxBackground.Play();
    }

    public void StopPlayingEfxBGMusicWithVolume()
    {
        EfxBackground.volume = 0f;
        EfxBackground.Stop();
    }

    /// <summary>Plays the clip on a temporary object of the current scene, removed after the clip's length; silent while the effect volume is 0.</summary>
    public void PlayIndependentSound(AudioClip? clip)
    {
        if (SoundOff || Efx.volume == 0f)
        {
            return;
        }

        StartIndependent(clip);
    }

    public void PlayIndependentSoundRandomPitch(AudioClip? clip, float minPitch, float maxPitch)
    {
        AudioSource source = StartIndependent(clip);
        source.pitch = GameRandom.Shared.Range(minPitch, maxPitch);
    }

    private AudioSource StartIndependent(AudioClip? clip)
    {
        var go = new SceneObject();
        AudioSource source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.Play();
        StartCoroutine(destroyEfxIndependentGO(go, clip?.length ?? 0f));
        return source;
    }

    // Runs on the sound manager, so it outlives the scene; an object gone with its scene is already empty.
    private IEnumerator destroyEfxIndependentGO(SceneObject go, float length)
    {
        yield return new WaitForSeconds(length);
        SceneObject.Destroy(go);
    }

    public void PlayBackgroundMusic(AudioClip? clip)
    {
        EfxBackground.clip = clip;
        EfxBackground.Play();
    }

    public void StopBackgroundMusic()
    {
        Music.volume = 0f;
        Music.Stop();
    }

    /// <summary>Starts the music source with the clip it holds, at volume 0.06.</summary>
    public void PlayBackgroundMusic()
    {
        if (MusicOff)
        {
            return;
        }

        Music.volume = 0.06f;
        Music.Play();
    }

    public void ChangeBackgroundMusic(AudioClip? clip) => Music.clip = clip;

    public void StopEfxWithVolume()
    {
        Efx.volume = 0f;
        Efx.Stop();
    }

    public void PlayEfxWithVolume()
    {
        if (SoundOff)
        {
            return;
        }

        Efx.volume = 1f;
        Efx.Stop();
    }
}
