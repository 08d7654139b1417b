using System.Reflection;

namespace Squishbox.Platform;

/// <summary>
/// The loaded scenes and everything running in them: objects in scene order, component lifecycles, timed
/// sequences, delayed calls, tweens, the draw queue and the destroy queue. The engine owns the frame loop and
/// calls the phases in order; everything here runs on the main thread.
/// </summary>
public sealed class World
{
    /// <summary>Clock ticks per second: the engine's clock counts microseconds, so a fixed frame time adds up exactly.</summary>
    public const long TicksPerSecond = 1_000_000;

    [ThreadStatic]
    private static World? current;

    private readonly Stack<List<Component>> dispatchLists = new();
    private readonly List<SceneObject> objects = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<Coroutine> coroutines = [];
    private readonly List<(Component Target, MethodInfo Method, long Due)> calls = [];
    private readonly List<(EngineObject Target, long Due)> delayedDestroys = [];
    private readonly List<EngineObject> destroyQueue = [];
    private int nextOrder;

    public World(EngineServices services)
    {
        Services = services ?? throw new ArgumentNullException(nameof(services));
        Tweens = new TweenRunner(this);
    }

    /// <summary>The world of the running game on this thread (each test thread may run its own).</summary>
    public static World Current
    {
        get => current ?? throw new InvalidOperationException("no world is running on this thread");
        set => current = value;
    }

    public static World? CurrentOrNull => current;

    /// <summary>Outside services: physics, audio, rendering, input, haptics, browser, preferences, log.</summary>
    public EngineServices Services { get; }

    public TweenRunner Tweens { get; }

    /// <summary>Draw requests submitted this frame (meshes with a material on a layer); emptied after rendering.</summary>
    public List<DrawRequest> DrawQueue { get; } = [];

    /// <summary>Immediate-mode labels of this frame's user-interface pass.</summary>
    public List<GuiLabel> GuiQueue { get; } = [];

    public ListView<SceneObject> Objects => new(objects);

    /// <summary>Game time in clock ticks (microseconds) at the start of this frame.</summary>
    public long ClockTicks { get; private set; }

    public long FrameCount { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    public int ActiveSceneIndex { get; set; }

    /// <summary>Set by the scene loader while it builds a scene, so new objects belong to that scene.</summary>
    public int? LoadingSceneIndex { get; set; }

    /// <summary>While true, components are attached without being created (the loader creates them together).</summary>
    public bool Loading { get; set; }

    /// <summary>A scene load asked for this frame (build index), carried out at the end of the frame.</summary>
    public int? RequestedScene { get; set; }

    public int SceneLoadsRequested { get; set; }

    public static long SecondsToTicks(float s) => (long)Math.Round(s * (double)TicksPerSecond);

    /// <summary>Starts a new frame: advances the clock by the frame's delta time.</summary>
    public void BeginFrame(float deltaTime, float unscaledDeltaTime)
    {
        FrameCount++;
        DeltaTime = deltaTime;
        UnscaledDeltaTime = unscaledDeltaTime;
        ClockTicks += SecondsToTicks(deltaTime);
    }

    internal void Add(SceneObject o)
    {
        o.Order = nextOrder++;
        objects.Add(o);
    }

    /// <summary>Brings a component's lifecycle in line with its object's active state and its enabled flag.</summary>
    public void RefreshLive(Component c)
    {
        if (Loading || c.IsDestroyed || c.gameObject.PendingDestroy && c.State == LifecycleState.Constructed)
        {
            return;
        }

        bool objectActive = c.gameObject.activeInHierarchy;
        if (!objectActive)
        {
            if (c.liveCalled)
            {
                c.liveCalled = false;
                Guard(c, static x => x.OnDisable());
            }

            return;
        }

        if (c.State == LifecycleState.Constructed)
        {
            c.State = LifecycleState.Created;
            Guard(c, static x => x.OnCreate());
            if (c.IsDestroyed || !c.gameObject.activeInHierarchy)
            {
                return;
            }
        }

        bool live = c.enabled;
        if (live && !c.liveCalled)
        {
            c.liveCalled = true;
            Guard(c, static x => x.OnEnable());
            if (c.State == LifecycleState.Created && !pendingStart.Contains(c))
            {
                pendingStart.Add(c);
            }
        }
        else if (!live && c.liveCalled)
        {
            c.liveCalled = false;
            Guard(c, static x => x.OnDisable());
        }
    }

    /// <summary>Creates and enables every component of the given objects (after a scene or copy has been built).</summary>
    public void CreateAll(IEnumerable<SceneObject> built)
    {
        ArgumentNullException.ThrowIfNull(built);
        foreach (SceneObject o in built)
        {
            foreach (Component c in o.Components.ToArray())
            {
                RefreshLive(c);
            }
        }
    }

    /// <summary>Runs <see cref="Component.OnStart"/> for components that became live before this point, then every frame update.</summary>
    public void RunUpdates()
    {
        RunStarts();
        int n = objects.Count;
        for (int i = 0; i < n && i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.PendingDestroy || o.IsDestroyed || !o.activeInHierarchy)
            {
                continue;
            }

            ListView<Component> cs = o.Components;
            for (int k = 0; k < cs.Count; k++)
            {
                Component c = cs[k];
                if (c.State == LifecycleState.Started && c.liveCalled && !c.IsDestroyed)
                {
                    Guard(c, static x => x.OnUpdate());
                }
            }
        }
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }

        Component[] batch = pendingStart.ToArray();
        pendingStart.Clear();
        foreach (Component c in batch)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            if (!c.liveCalled)
            {
                continue; // picked up again when it becomes live
            }

            c.State = LifecycleState.Started;
            Guard(c, static x => x.OnStart());
        }
    }

    /// <summary>One physics step's component callbacks (before the physics engine advances).</summary>
    public void RunFixedUpdates()
    {
        int n = objects.Count;
        for (int i = 0; i < n && i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.PendingDestroy || !o.activeInHierarchy)
            {
                continue;
            }

            foreach (Component c in o.Components)
            {
                if (c.State == LifecycleState.Started && c.liveCalled && !c.IsDestroyed)
                {
                    Guard(c, static x => x.OnFixedUpdate());
                }
            }
        }
    }

    internal void StartCoroutine(Coroutine c)
    {
        c.Step(this);
        if (!c.IsDone)
        {
            coroutines.Add(c);
        }
    }

    internal void ScheduleCall(Component target, MethodInfo method, float delay) =>
        calls.Add((target, method, ClockTicks + SecondsToTicks(delay)));

    /// <summary>Resumes timed sequences and delayed calls that are due; runs after all frame updates.</summary>
    public void RunSequences()
    {
        for (int i = 0; i < coroutines.Count; i++)
        {
            Coroutine c = coroutines[i];
            if (c.IsDone || c.Owner.IsDestroyed)
            {
                c.Stop();
                continue;
            }

            if (FrameCount >= c.ResumeFrame && ClockTicks >= c.ResumeTicks)
            {
                try
                {
                    c.Step(this);
                }
#pragma warning disable CA1031 // a faulty sequence is logged and ended; the game goes on
                catch (Exception e)
#pragma warning restore CA1031
                {
                    c.Stop();
                    Log.Error($"exception in a timed sequence of {c.Owner}: {e.InnerException?.Message ?? e.Message}");
                    Log.Error(e.ToString());
                }
            }
        }

        coroutines.RemoveAll(static c => c.IsDone);

        for (int i = 0; i < calls.Count; i++)
        {
            (Component target, MethodInfo method, long due) = calls[i];
            if (ClockTicks < due)
            {
                continue;
            }

            calls.RemoveAt(i--);
            if (!target.IsDestroyed)
            {
                Guard(target, x => method.Invoke(x, null));
            }
        }

        for (int i = 0; i < delayedDestroys.Count; i++)
        {
            if (ClockTicks >= delayedDestroys[i].Due)
            {
                EngineObject t = delayedDestroys[i].Target;
                delayedDestroys.RemoveAt(i--);
                Destroy(t, 0);
            }
        }
    }

    /// <summary>Immediate-mode user-interface pass.</summary>
    public void RunGui()
    {
        GuiQueue.Clear();
        foreach (SceneObject o in objects)
        {
            if (o.PendingDestroy || !o.activeInHierarchy)
            {
                continue;
            }

            foreach (Component c in o.Components)
            {
                if (c.State == LifecycleState.Started && c.liveCalled && !c.IsDestroyed)
                {
                    Guard(c, static x => x.OnGui());
                }
            }
        }
    }

    internal void Destroy(EngineObject target, float delay)
    {
        if (delay > 0)
        {
            delayedDestroys.Add((target, ClockTicks + SecondsToTicks(delay)));
            return;
        }

        if (target is SceneObject o)
        {
            MarkPending(o);
        }

        destroyQueue.Add(target);
    }

    // The children go with their parent: none of them gets another update in this frame either.
    private static void MarkPending(SceneObject o)
    {
        o.PendingDestroy = true;
        for (int i = 0; i < o.transform.childCount; i++)
        {
            MarkPending(o.transform.GetChild(i).gameObject);
        }
    }

    /// <summary>End of frame: removes everything whose destruction was asked for.</summary>
    public void FlushDestroyed()
    {
        while (destroyQueue.Count > 0)
        {
            EngineObject[] batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (EngineObject t in batch)
            {
                switch (t)
                {
                    case SceneObject o:
                        DestroyNow(o);
                        break;
                    case Component c:
                        DestroyComponentNow(c);
                        break;
                    default:
                        t.IsDestroyed = true;
                        break;
                }
            }
        }

        objects.RemoveAll(static o => o.IsDestroyed);
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        o.PendingDestroy = true;
        for (int i = o.transform.childCount - 1; i >= 0; i--)
        {
            DestroyNow(o.transform.GetChild(i).gameObject);
        }

        foreach (Component c in o.Components.ToArray())
        {
            DestroyComponentNow(c);
        }

        o.transform.SetParentSilently(null);
        o.IsDestroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.liveCalled)
        {
            c.liveCalled = false;
            Guard(c, static x => x.OnDisable());
        }

        c.StopAllCoroutines();
        if (c.State != LifecycleState.Constructed)
        {
            Guard(c, static x => x.OnDestroy());
        }

        c.State = LifecycleState.Destroyed;
        c.IsDestroyed = true;
        pendingStart.Remove(c);
        c.gameObject.RemoveComponent(c);
    }

    /// <summary>Destroys every object that is not kept across loads (for a scene change).</summary>
    public void UnloadScenes()
    {
        foreach (SceneObject o in objects.ToArray())
        {
            if (o.transform.parent == null && !o.KeptAcrossLoads && !o.IsDestroyed)
            {
                DestroyNow(o);
            }
        }

        objects.RemoveAll(static o => o.IsDestroyed);
        calls.RemoveAll(static c => c.Target.IsDestroyed);
    }

    /// <summary>Destroys everything, kept objects too (the world is shutting down).</summary>
    public void Shutdown()
    {
        foreach (SceneObject o in objects.ToArray())
        {
            if (o.transform.parent == null)
            {
                DestroyNow(o);
            }
        }

        objects.Clear();
        coroutines.Clear();
        calls.Clear();
        Tweens.Clear();
    }

    public SceneObject? Find(string name)
    {
        foreach (SceneObject o in objects)
        {
            if (o.name == name && !o.IsDestroyed && o.activeInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>An object by path ("/Root/Child"), active or not.</summary>
    public SceneObject? FindByPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string[] parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return null;
        }

        foreach (SceneObject o in objects)
        {
            if (o.transform.parent == null && o.name == parts[0] && !o.IsDestroyed)
            {
                Transform? t = parts.Length == 1 ? o.transform : o.transform.Find(string.Join('/', parts, 1, parts.Length - 1));
                if (t != null)
                {
                    return t.gameObject;
                }
            }
        }

        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (SceneObject o in objects)
        {
            if (o.tag == tag && !o.IsDestroyed && o.activeInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive)
        where T : class
    {
        foreach (SceneObject o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.activeInHierarchy))
            {
                continue;
            }

            foreach (Component c in o.Components)
            {
                if (c is T t && !c.IsDestroyed && (includeInactive || c.enabled))
                {
                    return t;
                }
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var r = new List<T>();
        foreach (SceneObject o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.activeInHierarchy))
            {
                continue;
            }

            foreach (Component c in o.Components)
            {
                if (c is T t && !c.IsDestroyed)
                {
                    r.Add(t);
                }
            }
        }

        return r;
    }

    /// <summary>Delivers a trigger-enter to every live component of <paramref name="target"/>.</summary>
    public void SendTriggerEnter(SceneObject target, Collider other) => Dispatch(target, other, static (c, o) => c.OnTriggerEnter(o));

    public void SendTriggerStay(SceneObject target, Collider other) => Dispatch(target, other, static (c, o) => c.OnTriggerStay(o));

    public void SendTriggerExit(SceneObject target, Collider other) => Dispatch(target, other, static (c, o) => c.OnTriggerExit(o));

    public void SendCollisionEnter(SceneObject target, Collision collision) => Dispatch(target, collision, static (c, o) => c.OnCollisionEnter(o));

    public void SendPointerUp(SceneObject target) => Dispatch(target, 0, static (c, _) => c.OnPointerUp());

    // Calls every live component of the target with `arg`. The components are read from a snapshot (a callback may add
    // or remove components), taken into a list lent from a small pool, so events sent every physics step (a trigger's
    // stay) allocate nothing; callbacks that send events themselves get lists of their own.
    private void Dispatch<TArg>(SceneObject target, TArg arg, Action<Component, TArg> call)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed || !target.activeInHierarchy)
        {
            return;
        }

        List<Component> snapshot = dispatchLists.Count > 0 ? dispatchLists.Pop() : [];
        foreach (Component c in target.Components)
        {
            snapshot.Add(c);
        }

        try
        {
            foreach (Component c in snapshot)
            {
                if (c.liveCalled && !c.IsDestroyed && c.State != LifecycleState.Constructed)
                {
                    Guard(c, arg, call);
                }
            }
        }
        finally
        {
            snapshot.Clear();
            dispatchLists.Push(snapshot);
        }
    }

    private static void Guard<TArg>(Component c, TArg arg, Action<Component, TArg> call)
    {
        try
        {
            call(c, arg);
        }
#pragma warning disable CA1031 // a faulty component is logged; the frame goes on, as players expect of a game
        catch (Exception e)
#pragma warning restore CA1031
        {
            Exception inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            Log.Error($"exception in {c.GetType().Name} on '{c.gameObject.transform.Path}': {inner.GetType().Name}: {inner.Message}");
            Log.Error(inner.StackTrace ?? "");
        }
    }

    private static void Guard(Component c, Action<Component> call) => Guard(c, call, static (x, f) => f(x));
}
