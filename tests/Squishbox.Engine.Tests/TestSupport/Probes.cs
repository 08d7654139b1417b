using System.Collections;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.TestSupport;

/// <summary>What the probes saw, in order: "label.Hook" entries, each hook with the frame it ran in when asked.</summary>
internal static class Journal
{
    private static readonly List<string> Entries = [];

    public static IReadOnlyList<string> Lines => Entries;

    public static void Clear() => Entries.Clear();

    public static void Add(string entry) => Entries.Add(entry);

    /// <summary>The entries of one label, without the label.</summary>
    public static List<string> Of(string label) =>
        Entries.Where(e => e.StartsWith(label + ".", StringComparison.Ordinal)).Select(e => e[(label.Length + 1)..]).ToList();
}

/// <summary>Writes every lifecycle hook to the journal; <see cref="OnUpdateDo"/> lets a test act during a frame update.</summary>
public sealed class LifecycleProbe : Component
{
    public string label = "probe";

    [NotSetting]
    public Action<LifecycleProbe>? OnUpdateDo { get; set; }

    protected override void OnCreate() => Journal.Add(label + ".Create");

    protected override void OnEnable() => Journal.Add(label + ".Enable");

    protected override void OnStart() => Journal.Add(label + ".Start@" + gameObject.World.FrameCount);

    protected override void OnUpdate()
    {
        Journal.Add(label + ".Update@" + gameObject.World.FrameCount);
        OnUpdateDo?.Invoke(this);
    }

    protected override void OnDisable() => Journal.Add(label + ".Disable");

    protected override void OnDestroy() => Journal.Add(label + ".Destroy");

    /// <summary>An operation for messages and delayed calls.</summary>
    public void Ping() => Journal.Add(label + ".Ping@" + gameObject.World.FrameCount);

    /// <summary>Runs a timed sequence; each step writes "label.Step{i}@frame".</summary>
    public Coroutine Run(params object?[] waits) => StartCoroutine(Steps(waits));

    private IEnumerator Steps(object?[] waits)
    {
        for (int i = 0; i < waits.Length; i++)
        {
            Journal.Add($"{label}.Step{i}@{gameObject.World.FrameCount}");
            yield return waits[i];
        }

        Journal.Add($"{label}.End@{gameObject.World.FrameCount}");
    }
}

/// <summary>
/// A singleton kept across scene loads: the first instance takes the class-wide pointer and keeps its object; a
/// later copy destroys its whole object.
/// </summary>
public sealed class KeptSingleton : Component
{
    public static KeptSingleton? instance;

    public string label = "";

    protected override void OnCreate()
    {
        if (instance == null)
        {
            instance = this;
            SceneObject.DontDestroyOnLoad(gameObject);
        }
        else if (instance != this)
        {
            Destroy(gameObject);
        }
    }
}

/// <summary>Holds one field of each kind a scene file can set.</summary>
public sealed class RefHolder : Component
{
    public float speed = 1f;
    public int count;
    public string label = "";
    public Vec3 offset;
    public Color tint;
    public SceneObject? target;
    public Transform? targetTransform;
    public LifecycleProbe? probe;
    public List<SceneObject> others = [];
    public int[] numbers = [];
    public AudioClip? clip;
    public Texture? picture;
}

/// <summary>Records each frame's primary pointer and fingers as the game reads them.</summary>
public sealed class InputRecorder : Component
{
    [NotSetting]
    public List<(long Frame, bool Down, bool Held, bool Up, Vec2 Position)> Pointer { get; } = [];

    [NotSetting]
    public List<(long Frame, FingerTouch Touch)> Touches { get; } = [];

    protected override void OnUpdate()
    {
        long f = gameObject.World.FrameCount;
        Pointer.Add((f, Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0), Input.mousePosition));
        for (int i = 0; i < Input.touchCount; i++)
        {
            Touches.Add((f, Input.GetTouch(i)));
        }
    }

    /// <summary>Activates the object named <see cref="wake"/> half a second after it is asked to.</summary>
    public string wake = "";

    public void WakeLater() => Invoke(nameof(Wake), 0.5f);

    public void Wake() => gameObject.World.FindByPath("/" + wake)?.SetActive(true);
}
