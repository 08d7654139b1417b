using Raylib_cs;
using Squishbox.Platform;

namespace Squishbox.Desktop.Audio;

/// <summary>
/// Plays audio sources on the sound card through raylib. Each clip's file is loaded once; each source plays
/// through its own alias of it, so sources sharing a clip overlap instead of cutting each other off. Long looping
/// clips (music) stream and loop without a gap; short looping ones restart when they end. Volume, pitch and pan
/// are applied every frame. Main thread only.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Looping clips at least this long stream as music (seconds).</summary>
    public const float StreamFromSeconds = 8f;

    private readonly Dictionary<string, Sound> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Voice> voices = [];
    private readonly List<AudioSource> finished = [];

    private RaylibAudio()
    {
    }

    /// <summary>A factor on the music's volume (the streamed looping clips), for fading it while the window is in the background.</summary>
    public float MusicGain { get; set; } = 1f;

    /// <summary>Holds every sound where it is (the window is minimised and the game paused).</summary>
    public void Pause()
    {
        foreach (Voice v in voices.Values)
        {
            v.Pause();
        }
    }

    /// <summary>Plays on every sound <see cref="Pause"/> held.</summary>
    public void Resume()
    {
        foreach (Voice v in voices.Values)
        {
            v.Resume();
        }
    }

    /// <summary>
    /// The sound card, or the headless audio state when muted or when there is no device (then
    /// <paramref name="warning"/> says why, to be logged once).
    /// </summary>
    public static IAudioBackend Create(bool mute, out string? warning)
    {
        warning = null;
        if (mute)
        {
            return new HeadlessAudio();
        }

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            warning = "no audio device; the game goes on silently";
            return new HeadlessAudio();
        }

        return new RaylibAudio();
    }

    public void Play(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.clip == null || string.IsNullOrEmpty(source.clip.AssetPath))
        {
            return;
        }

        if (voices.TryGetValue(source, out Voice? v) && !ReferenceEquals(v.Clip, source.clip))
        {
            v.Dispose();
            voices.Remove(source);
            v = null;
        }

        if (v == null)
        {
            v = MakeVoice(source);
            if (v == null)
            {
                return;
            }

            voices[source] = v;
        }

        v.Apply(source, MusicGain);
        v.Start();
    }

    public void Stop(AudioSource source)
    {
        if (voices.TryGetValue(source, out Voice? v))
        {
            v.Halt();
        }
    }

    public bool IsPlaying(AudioSource source) => !source.IsDestroyed && voices.TryGetValue(source, out Voice? v) && v.Playing;

    public void Update(World world)
    {
        finished.Clear();
        foreach (KeyValuePair<AudioSource, Voice> kv in voices)
        {
            if (kv.Key.IsDestroyed)
            {
                finished.Add(kv.Key);
                continue;
            }

            // A voice that has ended keeps its settings until it is played again (which applies them first).
            if (kv.Value.Active)
            {
                kv.Value.Apply(kv.Key, MusicGain);
                kv.Value.Tick(kv.Key.loop);
            }
        }

        foreach (AudioSource s in finished)
        {
            voices[s].Dispose();
            voices.Remove(s);
        }
    }

    private Voice? MakeVoice(AudioSource source)
    {
        AudioClip clip = source.clip!;
        if (source.loop && clip.length >= StreamFromSeconds)
        {
            Music m = Raylib.LoadMusicStream(clip.AssetPath);
            if (!Raylib.IsMusicValid(m))
            {
                Log.Warning($"cannot stream sound {clip.AssetPath}");
                return null;
            }

            return new Voice(clip, default, m, true);
        }

        if (!clips.TryGetValue(clip.AssetPath, out Sound sound))
        {
            sound = Raylib.LoadSound(clip.AssetPath);
            if (!Raylib.IsSoundValid(sound))
            {
                Log.Warning($"cannot load sound {clip.AssetPath}");
                return null;
            }

            clips[clip.AssetPath] = sound;
        }

        return new Voice(clip, Raylib.LoadSoundAlias(sound), default, false);
    }

    public void Dispose()
    {
        foreach (Voice v in voices.Values)
        {
            v.Dispose();
        }

        voices.Clear();
        foreach (Sound s in clips.Values)
        {
            Raylib.UnloadSound(s);
        }

        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>One source's sound: an alias of a loaded clip, or a music stream.</summary>
    private sealed class Voice : IDisposable
    {
        private readonly Sound sound;
        private readonly bool streamed;
        private Music music;
        private bool active;
        private bool looping;

        public Voice(AudioClip clip, Sound sound, Music music, bool streamed)
        {
            Clip = clip;
            this.sound = sound;
            this.music = music;
            this.streamed = streamed;
        }

        public AudioClip Clip { get; }

        /// <summary>Started and not yet ended or halted.</summary>
        public bool Active => active;

        /// <summary>Playing, or looping between two plays.</summary>
        public bool Playing => active && (streamed ? (bool)Raylib.IsMusicStreamPlaying(music) : Raylib.IsSoundPlaying(sound) || looping);

        public void Apply(AudioSource s, float musicGain)
        {
            float volume = Math.Clamp(s.volume, 0f, 1f) * (streamed ? Math.Clamp(musicGain, 0f, 1f) : 1f);
            float pitch = Math.Clamp(MathF.Abs(s.pitch), 0.05f, 4f);
            float pan = StereoPan.ToRaylib(s.panStereo);
            looping = s.loop;
            if (streamed)
            {
                Raylib.SetMusicVolume(music, volume);
                Raylib.SetMusicPitch(music, pitch);
                Raylib.SetMusicPan(music, pan);
            }
            else
            {
                Raylib.SetSoundVolume(sound, volume);
                Raylib.SetSoundPitch(sound, pitch);
                Raylib.SetSoundPan(sound, pan);
            }
        }

        public void Start()
        {
            active = true;
            if (streamed)
            {
                music.Looping = true;
                Raylib.StopMusicStream(music);
                Raylib.PlayMusicStream(music);
            }
            else
            {
                Raylib.PlaySound(sound);
            }
        }

        public void Pause()
        {
            if (!active)
            {
                return;
            }

            if (streamed)
            {
                Raylib.PauseMusicStream(music);
            }
            else
            {
                Raylib.PauseSound(sound);
            }
        }

        public void Resume()
        {
            if (!active)
            {
                return;
            }

            if (streamed)
            {
                Raylib.ResumeMusicStream(music);
            }
            else
            {
                Raylib.ResumeSound(sound);
            }
        }

        public void Halt()
        {
            active = false;
            if (streamed)
            {
                Raylib.StopMusicStream(music);
            }
            else
            {
                Raylib.StopSound(sound);
            }
        }

        /// <summary>Once a frame: feeds the stream, restarts a finished looping sound, ends a finished one.</summary>
        public void Tick(bool loop)
        {
            if (!active)
            {
                return;
            }

            if (streamed)
            {
                music.Looping = loop;
                Raylib.UpdateMusicStream(music);
                active = Raylib.IsMusicStreamPlaying(music);
                return;
            }

            if (!Raylib.IsSoundPlaying(sound))
            {
                if (loop)
                {
                    Raylib.PlaySound(sound);
                }
                else
                {
                    active = false;
                }
            }
        }

        public void Dispose()
        {
            if (streamed)
            {
                Raylib.StopMusicStream(music);
                Raylib.UnloadMusicStream(music);
            }
            else
            {
                Raylib.StopSound(sound);
                Raylib.UnloadSoundAlias(sound);
            }
        }
    }
}
