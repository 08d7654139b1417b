namespace Squishbox.Platform;

/// <summary>
/// One running value tween. It belongs to a target object (a component or a scene object): when the target is
/// destroyed the tween stops without writing. Progress is game time since the tween started, so the frame it was
/// started in writes the start value and a duration of 0 completes at once.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> apply;
    private Action? onUpdate;
    private Action? onComplete;

    internal Tween(EngineObject target, float duration, Action<float> apply, long startTicks)
    {
        Target = target;
        Duration = duration;
        this.apply = apply;
        StartTicks = startTicks;
    }

    public EngineObject Target { get; }

    /// <summary>Seconds from start to end.</summary>
    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.Unset;

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>−1 loops for ever; otherwise the number of runs.</summary>
    public int Loops { get; private set; } = 1;

    public bool Yoyo { get; private set; }

    internal long StartTicks { get; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetLoops(int loops, bool yoyo)
    {
        Loops = loops;
        Yoyo = yoyo;
        return this;
    }

    public Tween OnUpdate(Action callback)
    {
        onUpdate += callback;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween where it is, without completing.</summary>
    public void Kill() => IsKilled = true;

    /// <summary>Advances to the given clock; returns false once the tween is over.</summary>
    internal bool Advance(long clockTicks)
    {
        if (IsKilled || Target.IsDestroyed)
        {
            IsKilled = true;
            return false;
        }

        double elapsed = (clockTicks - StartTicks) / (double)World.TicksPerSecond;
        if (Duration <= 0f)
        {
            Finish();
            return false;
        }

        double runs = elapsed / Duration;
        if (Loops >= 0 && runs >= Loops)
        {
            Finish();
            return false;
        }

        int run = (int)Math.Floor(runs);
        float t = (float)(runs - run);
        if (Yoyo && run % 2 == 1)
        {
            t = 1f - t;
        }

        apply(Easing.Evaluate(Ease, t));
        onUpdate?.Invoke();
        return true;
    }

    private void Finish()
    {
        bool endAtStart = Yoyo && Loops > 0 && Loops % 2 == 0;
        apply(endAtStart ? 0f : 1f);
        onUpdate?.Invoke();
        IsComplete = true;
        onComplete?.Invoke();
    }
}

/// <summary>Runs the world's tweens once per frame, after the timed sequences.</summary>
public sealed class TweenRunner
{
    private readonly World world;
    private readonly List<Tween> tweens = [];

    internal TweenRunner(World world) => this.world = world;

    public int Count => tweens.Count;

    internal Tween Add(EngineObject target, float duration, Action<float> apply)
    {
        var t = new Tween(target, duration, apply, world.ClockTicks);
        tweens.Add(t);
        return t;
    }

    public void Update()
    {
        // Tweens started by callbacks during this pass begin in the next one.
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            Tween t = tweens[i];
            try
            {
                t.Advance(world.ClockTicks);
            }
#pragma warning disable CA1031 // a faulty callback ends its tween; the frame goes on
            catch (Exception e)
#pragma warning restore CA1031
            {
                t.Kill();
                Log.Error($"exception in a tween callback: {e.Message}");
            }
        }

        tweens.RemoveAll(static t => t.IsComplete || t.IsKilled);
    }

    internal void Clear() => tweens.Clear();

    /// <summary>Kills every tween whose target is <paramref name="target"/>.</summary>
    public void KillAll(EngineObject target)
    {
        foreach (Tween t in tweens)
        {
            if (ReferenceEquals(t.Target, target))
            {
                t.Kill();
            }
        }
    }
}
