using Squishbox.Platform;

namespace Squishbox.Game.Tests.TestSupport;

/// <summary>Headless audio that also remembers every start: which source, which clip, at what game time.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    private readonly HeadlessAudio inner = new();

    public List<(AudioSource Source, AudioClip? Clip, double Time)> Started { get; } = [];

    public void Play(AudioSource source)
    {
        Started.Add((source, source.clip, source.gameObject.World.ClockTicks / (double)World.TicksPerSecond));
        inner.Play(source);
    }

    public void Stop(AudioSource source) => inner.Stop(source);

    public bool IsPlaying(AudioSource source) => inner.IsPlaying(source);

    public void Update(World world) => inner.Update(world);

    /// <summary>Names of the clips started on <paramref name="source"/>, in order.</summary>
    public List<string> ClipsOn(AudioSource? source) =>
        Started.Where(s => ReferenceEquals(s.Source, source)).Select(s => s.Clip?.name ?? "").ToList();
}
