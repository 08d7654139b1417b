using System.Collections;
using System.Reflection;

namespace Squishbox.Platform;

/// <summary>Where a component stands in its life; it only moves forwards.</summary>
public enum LifecycleState
{
    /// <summary>Constructed and attached, its object not yet active: nothing has been called.</summary>
    Constructed,

    /// <summary><see cref="Component.OnCreate"/> has run (once, when its object was first active).</summary>
    Created,

    /// <summary><see cref="Component.OnStart"/> has run; it now gets frame updates while enabled.</summary>
    Started,

    /// <summary>Removed; it compares equal to null from now on.</summary>
    Destroyed,
}

/// <summary>
/// Base of every behaviour. Settings are public fields that scene data fills by name. The engine calls, on the main
/// thread: <see cref="OnCreate"/> once when the object is first active, <see cref="OnEnable"/>/<see cref="OnDisable"/>
/// as it becomes live or not, <see cref="OnStart"/> once before its first frame update, <see cref="OnUpdate"/> every
/// frame, <see cref="OnFixedUpdate"/> every physics step, trigger/collision/pointer callbacks, and
/// <see cref="OnDestroy"/> when it is removed.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabledSelf = true;
    internal bool liveCalled;
    internal List<Coroutine>? coroutines;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

    public string name => gameObject.name;

    public string tag => gameObject.tag;

    public LifecycleState State { get; internal set; }

    /// <summary>Whether the component takes part in updates; it is live when enabled and its object is active.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value)
            {
                return;
            }

            enabledSelf = value;
            gameObject?.World.RefreshLive(this);
        }
    }

    /// <summary>Enabled, object active in its hierarchy, not destroyed.</summary>
    public bool isActiveAndEnabled => enabledSelf && !IsDestroyed && gameObject.activeInHierarchy;

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnFixedUpdate()
    {
    }

    /// <summary>Immediate-mode user interface pass, after the frame's updates (labels drawn with <see cref="Gui"/>).</summary>
    protected internal virtual void OnGui()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>The primary pointer was released after a press that began on this object's collider.</summary>
    protected internal virtual void OnPointerUp()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a timed sequence run by this component. Its first step runs now, within this call; later steps resume
    /// after the frame updates. Yield <c>null</c> to wait one frame, <see cref="WaitForSeconds"/> to wait game time,
    /// or another enumerator to run it to its end. The sequence ends with the component or when its object is deactivated.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var c = new Coroutine(this, routine);
        (coroutines ??= []).Add(c);
        gameObject.World.StartCoroutine(c);
        return c;
    }

    public void StopCoroutine(Coroutine? c)
    {
        if (c != null)
        {
            c.Stop();
        }
    }

    public void StopAllCoroutines()
    {
        if (coroutines == null)
        {
            return;
        }

        foreach (Coroutine c in coroutines)
        {
            c.Stop();
        }

        coroutines.Clear();
    }

    /// <summary>Calls this component's parameterless operation <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay)
    {
        MethodInfo? m = MessageDispatch.Find(GetType(), methodName);
        if (m == null)
        {
            Log.Error($"Invoke: {GetType().Name} on '{gameObject.name}' has no operation '{methodName}'");
            return;
        }

        gameObject.World.ScheduleCall(this, m, delay);
    }

    /// <summary>Removes an object or component at the end of this frame (or after <paramref name="delay"/> seconds).</summary>
    public static void Destroy(EngineObject? target, float delay = 0f) => SceneObject.Destroy(target, delay);

    public override string ToString() => $"{GetType().Name} on {gameObject?.transform.Path}";
}
