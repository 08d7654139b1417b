using System.Reflection;

namespace Squishbox.Platform;

/// <summary>
/// An object of the loaded scene: name, tag, layer, active flag, a transform with parent and children, and its
/// components. A handle to a destroyed object compares equal to null.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = [];
    private bool activeFlag = true;
    private bool lastActiveInHierarchy;

    /// <summary>Creates an object in the current world, at the root, active.</summary>
    public SceneObject(string name = "New Object")
        : this(World.Current, name)
    {
    }

    public SceneObject(World world, string name)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        this.name = name;
        transform = new Transform(this);
        SceneIndex = world.LoadingSceneIndex ?? world.ActiveSceneIndex;
        world.Add(this);
        lastActiveInHierarchy = true;
    }

    public World World { get; }

    public string name { get; set; }

    public string tag { get; set; } = "Untagged";

    public int layer { get; set; }

    public Transform transform { get; }

    /// <summary>Build index of the scene the object belongs to; objects kept across loads keep theirs.</summary>
    public int SceneIndex { get; internal set; }

    /// <summary>Marked to survive scene loads (set on the root of a kept hierarchy).</summary>
    public bool KeptAcrossLoads { get; internal set; }

    /// <summary>Destruction has been asked for; it happens at the end of the frame.</summary>
    public bool PendingDestroy { get; internal set; }

    internal int Order { get; set; }

    /// <summary>The object's components, in the order they were added.</summary>
    public ListView<Component> Components => new(components);

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => activeFlag;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (Transform? t = transform; t != null; t = t.parent)
            {
                if (!t.gameObject.activeSelf)
                {
                    return false;
                }
            }

            return !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (activeFlag == value)
        {
            return;
        }

        activeFlag = value;
        OnHierarchyChanged();
    }

    internal void OnHierarchyChanged()
    {
        // Walks this object and its descendants: components whose object turned active get created/enabled,
        // those whose object turned inactive get disabled (and lose their timed sequences).
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            SceneObject o = stack.Pop();
            bool now = o.activeInHierarchy;
            if (now != o.lastActiveInHierarchy)
            {
                o.lastActiveInHierarchy = now;
                foreach (Component c in o.components.ToArray())
                {
                    if (!now)
                    {
                        c.StopAllCoroutines();
                    }

                    World.RefreshLive(c);
                }
            }

            for (int i = o.transform.childCount - 1; i >= 0; i--)
            {
                stack.Push(o.transform.GetChild(i).gameObject);
            }
        }
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>; it is created at once when the object is active.</summary>
    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of the given type (for the scene loader and copies).</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return AddComponent((Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name)));
    }

    /// <summary>Attaches an already constructed component; with <paramref name="deferCreate"/> the loader creates it later.</summary>
    public Component AddComponent(Component c, bool deferCreate = false)
    {
        ArgumentNullException.ThrowIfNull(c);
        c.gameObject = this;
        components.Add(c);
        if (!deferCreate)
        {
            World.RefreshLive(c);
        }

        return c;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var r = new List<T>();
        foreach (Component c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                r.Add(t);
            }
        }

        return r;
    }

    /// <summary>On this object or a descendant, depth first; inactive descendants only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (Transform child in transform.Children)
        {
            T? found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var r = new List<T>();
        Collect(this, r, includeInactive);
        return r;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.activeInHierarchy)
            {
                return;
            }

            into.AddRange(o.GetComponents<T>());
            foreach (Transform child in o.transform.Children)
            {
                Collect(child.gameObject, into, inactive);
            }
        }
    }

    /// <summary>On this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            T? c = t.gameObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Calls the parameterless operation <paramref name="methodName"/> on every component that has one; logs an error when none has.</summary>
    public void SendMessage(string methodName)
    {
        bool any = false;
        foreach (Component c in components.ToArray())
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            MethodInfo? m = MessageDispatch.Find(c.GetType(), methodName);
            if (m != null)
            {
                any = true;
                m.Invoke(c, null);
            }
        }

        if (!any)
        {
            Log.Error($"SendMessage {methodName} has no receiver on '{name}'");
        }
    }

    /// <summary>The first active object with this name, in scene order; null when none.</summary>
    public static SceneObject? Find(string name) => World.Current.Find(name);

    /// <summary>The first active object with this tag, in scene order.</summary>
    public static SceneObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    /// <summary>The first live component of the type on an active object, in scene order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => World.Current.FindObjectOfType<T>(includeInactive);

    /// <summary>Every live component of the type on active objects, in scene order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => World.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>Removes an object (with its children) or a single component at the end of the frame, or after a delay.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        World world = target switch
        {
            SceneObject o => o.World,
            Component c => c.gameObject.World,
            _ => World.Current,
        };
        world.Destroy(target, delay);
    }

    /// <summary>Keeps the object's root hierarchy across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Transform root = target.transform;
        while (root.parent != null)
        {
            root = root.parent;
        }

        root.gameObject.KeptAcrossLoads = true;
    }

    /// <summary>Copies a template object with its children and components; references inside the copy point at the copy.</summary>
    public static SceneObject Instantiate(SceneObject template, Vec3 position, Quat rotation, Transform? parent = null)
    {
        SceneObject copy = ObjectCopier.Copy(template, parent);
        copy.transform.position = position;
        copy.transform.rotation = rotation;
        return copy;
    }

    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) => ObjectCopier.Copy(template, parent);

    public override string ToString() => transform.Path;
}
