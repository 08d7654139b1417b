using Squishbox.Engine.Assets;
using Squishbox.Engine.Hosting;
using Squishbox.Game.Marks;
using Squishbox.Game.Squeeze;
using Squishbox.Game.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Squeeze;

/// <summary>
/// A headless host with a squeezable toy: a flat grid of vertices in the toy's z = 0 plane facing a camera at
/// (0, 0, −3) that looks along +z, with a decal drawer and one squeeze sound template; with the touch router the
/// toy gets a thin box collider and fingers reach it through the physics engine's ray casts. Frames last
/// <see cref="Dt"/> unless told otherwise.
/// </summary>
internal sealed class SquishyToyRig : IDisposable
{
    public const float Dt = 0.02f;

    public SquishyToyRig(int width = 21, int height = 21, float spacing = 0.05f, Action<SqueezerOpt>? configure = null, VertexCache[]? cache = null, Mesh? mesh = null, bool touchRouter = false)
    {
        Services = HeadlessServices.Create();
        Services.ScreenWidth = 1000;
        Services.ScreenHeight = 1000;
        Host = new GameHost(Services, AssetLocator.RepoAssets(), [GameAssembly.Assembly]) { Input = Input };
        World.Current = Host.World;

        Camera = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        Camera.transform.position = new Vec3(0, 0, -3);

        Drawer = new SceneObject("Decals").AddComponent<DecalDrawer>();
        Drawer.decalShader = new Shader("decal");

        var soundObject = new SceneObject("Squeeze sound");
        Sound = soundObject.AddComponent<AudioSource>();
        Sound.clip = new AudioClip("squeeze", 0.3f);

        Cache = cache ?? CacheFixtures.Grid(width, height, spacing);
        ToyMesh = mesh ?? GridMesh(width, height, spacing);
        Toy = new SceneObject("Toy");
        Toy.SetActive(false);
        MeshFilter filter = Toy.AddComponent<MeshFilter>();
        filter.sharedMesh = ToyMesh;
        Squeezer = Toy.AddComponent<SqueezerOpt>();
        Squeezer.camera = Camera;
        Squeezer.meshFilter = filter;
        Squeezer.decalDrawer = Drawer;
        Squeezer.soundTemplates = [Sound];
        Squeezer.verticesCache = Cache;
        configure?.Invoke(Squeezer);
        if (touchRouter)
        {
            // A thin box over the grid: the finger's ray hits its front face at z = −0.05, off the toy's pivot, so a
            // single finger's move turns the toy.
            Toy.AddComponent<BoxCollider>().size = new Vec3(width * spacing, height * spacing, 0.1f);
            Router = new SceneObject("Touches").AddComponent<TouchController>();
            Router.squeezer = Squeezer;
        }

        Toy.SetActive(true);
    }

    public ScriptedInput Input { get; } = new();
    public TouchController? Router { get; }

    public EngineServices Services { get; }
    public GameHost Host { get; }
    public Camera Camera { get; }
    public DecalDrawer Drawer { get; }
    public AudioSource Sound { get; }
    public VertexCache[] Cache { get; }
    public Mesh ToyMesh { get; }
    public SceneObject Toy { get; }
    public SqueezerOpt Squeezer { get; }
    public IReadOnlyList<string> Log => ((MemoryLog)Services.Log).Lines;

    /// <summary>Decal powers queued in each frame, read at the end of the frame.</summary>
    public List<float[]> QueuedPowers { get; } = [];

    /// <summary>A w × h grid mesh matching <see cref="CacheFixtures.Grid"/>, wound clockwise seen from −z.</summary>
    public static Mesh GridMesh(int w, int h, float spacing)
    {
        VertexCache[] cache = CacheFixtures.Grid(w, h, spacing);
        var tris = new List<int>();
        for (int y = 0; y + 1 < h; y++)
        {
            for (int x = 0; x + 1 < w; x++)
            {
                int a = y * w + x, b = a + 1, c = a + w, d = c + 1;
                tris.AddRange([a, c, b, b, c, d]);
            }
        }

        return new Mesh { name = "grid", vertices = cache.Select(e => e.position).ToArray(), triangles = tris.ToArray() };
    }

    /// <summary>A world point on the toy's surface at local (x, y).</summary>
    public Vec3 Surface(float x, float y) => Toy.transform.TransformPoint(new Vec3(x, y, 0));

    public void Frame(float dt = Dt)
    {
        Host.RunFrame(dt);
        QueuedPowers.Add(Drawer.decalsData.Select(d => d.power).ToArray());
    }

    public void Frames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++)
        {
            Frame(dt);
        }
    }

    /// <summary>Screen pixels of a world point through the camera.</summary>
    public Vec2 ScreenOf(Vec3 world)
    {
        Vec3 s = Camera.WorldToScreenPoint(world);
        return new Vec2(s.x, s.y);
    }

    /// <summary>One frame with the given fingers down (or lifting).</summary>
    public void Fingers(params FingerTouch[] touches)
    {
        Input.Touches.Clear();
        Input.Touches.AddRange(touches);
        Frame();
        Input.Touches.Clear();
    }

    public Vec3 Current(int vertex) => Squeezer.vertices!.VertexSpan[vertex].current;

    public void Dispose() => Host.Dispose();
}
