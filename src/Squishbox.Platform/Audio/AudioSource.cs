namespace Squishbox.Platform;

/// <summary>
/// Plays one clip at a time. Volume 0–1, pitch (1 normal), stereo pan from −1 (left) to +1 (right), loop. A new
/// source has full volume, pitch 1, centre pan, no loop.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public float panStereo;
    public bool loop;

    /// <summary>Starts the clip when the source is created.</summary>
    public bool playOnAwake;

    /// <summary>Advanced by the audio backend; read by <see cref="isPlaying"/>.</summary>
    public bool isPlaying => gameObject.World.Services.Audio.IsPlaying(this);

    /// <summary>Starts the clip from the beginning (cuts off what was playing).</summary>
    public void Play()
    {
        if (clip == null)
        {
            return;
        }

        gameObject.World.Services.Counters.SoundsStarted++;
        gameObject.World.Services.Audio.Play(this);
    }

    public void Stop() => gameObject.World.Services.Audio.Stop(this);

    protected internal override void OnCreate()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();
}

/// <summary>The sound device: plays sources and reports whether they still play. Volume, pitch, pan and loop are read every frame.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>Once per frame, after the updates: applies changed settings and ends finished sounds.</summary>
    void Update(World world);
}

/// <summary>
/// No sound card: a source "plays" for its clip's length divided by its pitch (for ever when looping), measured
/// on the game clock, so logic sees exactly what a player's game does.
/// </summary>
public sealed class HeadlessAudio : IAudioBackend
{
    private readonly Dictionary<AudioSource, long> endTicks = [];

    public void Play(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        World w = source.gameObject.World;
        float len = source.clip?.length ?? 0f;
        float pitch = MathF.Abs(source.pitch) < 1e-4f ? 1e-4f : MathF.Abs(source.pitch);
        endTicks[source] = source.loop ? long.MaxValue : w.ClockTicks + World.SecondsToTicks(len / pitch);
    }

    public void Stop(AudioSource source) => endTicks.Remove(source);

    public bool IsPlaying(AudioSource source)
    {
        if (source.IsDestroyed || !endTicks.TryGetValue(source, out long end))
        {
            return false;
        }

        if (end == long.MaxValue && !source.loop)
        {
            // The loop flag was cleared while playing: the clip now plays out once from here.
            end = source.gameObject.World.ClockTicks + World.SecondsToTicks(source.clip?.length ?? 0f);
            endTicks[source] = end;
        }

        return source.gameObject.World.ClockTicks < end;
    }

    public void Update(World world)
    {
        List<AudioSource>? done = null;
        foreach (KeyValuePair<AudioSource, long> kv in endTicks)
        {
            if (kv.Key.IsDestroyed || (kv.Value != long.MaxValue && world.ClockTicks >= kv.Value))
            {
                (done ??= []).Add(kv.Key);
            }
        }

        if (done != null)
        {
            foreach (AudioSource s in done)
            {
                endTicks.Remove(s);
            }
        }
    }
}
