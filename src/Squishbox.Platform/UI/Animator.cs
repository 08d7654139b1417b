namespace Squishbox.Platform;

/// <summary>One key of an animated property: time in seconds and value (for "active", x above 0.5 means shown).</summary>
public sealed class AnimatorKey
{
    public float t;
    public Vec3 value;
}

/// <summary>An animated property of the animator's object or of a descendant by path ("" is the object itself).</summary>
public sealed class AnimatorTrack
{
    public string path = "";

    /// <summary>"position", "euler", "scale" (local), "active", or "blendShape" (x is the weight 0–100 of shape <see cref="index"/>).</summary>
    public string property = "position";

    /// <summary>The blend shape a "blendShape" track sets on the target's skinned mesh renderer.</summary>
    public int index;

    /// <summary>Keys joined by straight lines (a path keyed densely) instead of easing in and out of every key.</summary>
    public bool linear;

    public List<AnimatorKey> keys = [];
}

/// <summary>A call made when the clip passes a time.</summary>
public sealed class AnimatorEvent
{
    public float time;
    public CallBinding call = new();
}

/// <summary>
/// A keyframe clip. It plays once when <see cref="trigger"/> is set, or loops while the boolean <see cref="whileBool"/>
/// is true (and returns to its first keys when it turns false), or plays once each time the boolean
/// <see cref="whenBool"/> turns true (to its end, however soon the boolean turns false again: a tap's answer).
/// </summary>
public sealed class AnimatorClip
{
    public string name = "";
    public string trigger = "";
    public string whileBool = "";
    public string whenBool = "";
    public float length = 1f;
    public List<AnimatorTrack> tracks = [];
    public List<AnimatorEvent> events = [];
}

/// <summary>Plays keyframe clips from scene data when triggers and booleans are set.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly List<(AnimatorClip Clip, float Time)> playing = [];

    public List<AnimatorClip> clips = [];

    /// <summary>Every trigger set so far, in order (what the state dump and tests can see).</summary>
    public List<string> TriggersSet { get; } = [];

    public void SetTrigger(string name)
    {
        TriggersSet.Add(name);
        foreach (AnimatorClip c in clips)
        {
            if (c.trigger == name)
            {
                Restart(c);
            }
        }
    }

    public void SetBool(string name, bool value)
    {
        bool was = GetBool(name);
        bools[name] = value;
        foreach (AnimatorClip c in clips)
        {
            if (c.whenBool == name && value && !was)
            {
                Restart(c);
                continue;
            }

            if (c.whileBool != name || was == value)
            {
                continue;
            }

            Stop(c);
            if (value)
            {
                playing.Add((c, 0f));
            }
            else
            {
                Apply(c, 0f, -1f);
            }
        }
    }

    // Plays a clip from its first keys, whether or not it was playing.
    private void Restart(AnimatorClip clip)
    {
        Stop(clip);
        playing.Add((clip, 0f));
        Apply(clip, 0f, -1f);
    }

    // An index loop rather than a RemoveAll lambda, whose capture of the clip would be allocated for every clip
    // looked at, played or not.
    private void Stop(AnimatorClip clip)
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            if (playing[i].Clip == clip)
            {
                playing.RemoveAt(i);
            }
        }
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out bool v) && v;

    public bool IsPlaying(string clipName) => playing.Exists(p => p.Clip.name == clipName);

    protected internal override void OnUpdate()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < playing.Count; i++)
        {
            (AnimatorClip clip, float t) = playing[i];
            float next = t + dt;
            bool looping = clip.whileBool.Length > 0;
            if (!looping && next >= clip.length)
            {
                Apply(clip, clip.length, t);
                playing.RemoveAt(i--);
                continue;
            }

            if (looping && clip.length > 0 && next >= clip.length)
            {
                Apply(clip, clip.length, t);
                next %= clip.length;
                t = -1f;
            }

            Apply(clip, next, t);
            playing[i] = (clip, next);
        }
    }

    private void Apply(AnimatorClip clip, float t, float previous)
    {
        foreach (AnimatorTrack track in clip.tracks)
        {
            Transform? target = track.path.Length == 0 ? transform : transform.Find(track.path);
            if (target == null || track.keys.Count == 0)
            {
                continue;
            }

            Vec3 v = Sample(track.keys, t, track.linear);
            switch (track.property)
            {
                case "position":
                    target.localPosition = v;
                    break;
                case "euler":
                    target.localRotation = Quat.Euler(v);
                    break;
                case "scale":
                    target.localScale = v;
                    break;
                case "active":
                    target.gameObject.SetActive(v.x > 0.5f);
                    break;
                case "blendShape":
                    target.gameObject.GetComponent<SkinnedMeshRenderer>()?.SetBlendShapeWeight(track.index, v.x);
                    break;
            }
        }

        foreach (AnimatorEvent e in clip.events)
        {
            if (e.time > previous && e.time <= t)
            {
                e.call.Invoke();
            }
        }
    }

    private static Vec3 Sample(List<AnimatorKey> keys, float t, bool linear)
    {
        if (t <= keys[0].t)
        {
            return keys[0].value;
        }

        for (int i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].t)
            {
                AnimatorKey a = keys[i - 1];
                AnimatorKey b = keys[i];
                float span = b.t - a.t;
                float k = span <= 0 ? 1f : (t - a.t) / span;
                // Smooth between keys so nothing snaps (unless the keys trace a path of their own).
                if (!linear)
                {
                    k = k * k * (3f - 2f * k);
                }

                return Vec3.LerpUnclamped(a.value, b.value, k);
            }
        }

        return keys[^1].value;
    }
}
