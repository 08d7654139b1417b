/*
 * Gives the physics tests a headless host to step, static helpers that build objects with
 * colliders and bodies, and a component that records callbacks. The helpers take no host, so a
 * PhysicsScene has to be created before they are called, and disposing it disposes the host. A
 * typical test builds its objects, calls Run and then queries the physics or reads an
 * EventRecorder.
 */
using Squishbox.Engine.Assets;
using Squishbox.Engine.Hosting;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Physics;

/// <summary>A headless game loop with the default physics, and helpers to put bodies and colliders into it.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene() => Host = new GameHost(HeadlessServices.Create(), AssetLocator.RepoAssets(), []);

    public GameHost Host { get; }

    public static SceneObject Object(string name, Vec3 position, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null)
        {
            o.transform.SetParent(parent);
        }

        // The position is in world space and is set after parenting, so it holds whatever the
        // parent's pose: under a parent at (0, 0, 10), (2, 0, 10) ends up 2 to its side.
        o.transform.position = position;
        return o;
    }

    public static SceneObject Box(string name, Vec3 position, Vec3 size, bool trigger = false)
    {
        SceneObject o = Object(name, position);
        BoxCollider c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return o;
    }

    public static SceneObject Sphere(string name, Vec3 position, float radius, bool trigger = false, Transform? parent = null)
    {
        SceneObject o = Object(name, position, parent);
        SphereCollider c = o.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return o;
    }

    public static Rigidbody Body(SceneObject o, bool gravity = true, bool kinematic = false)
    {
        Rigidbody rb = o.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        rb.isKinematic = kinematic;
        return rb;
    }

    /// <summary>Runs frames of one fixed step each.</summary>
    public void Run(int frames, float dt = 0.02f)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.RunFrame(dt);
        }
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes down every physics callback its object receives, as "kind:other object".</summary>
internal sealed class EventRecorder : Component
{
    public List<string> Events { get; } = [];

    public List<Collision> Collisions { get; } = [];

    /// <summary>
    /// Matches the whole entry, kind and name, so objects that share a name are counted together.
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);

    protected override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.gameObject.name);

    protected override void OnTriggerStay(Collider other) => Events.Add("stay:" + other.gameObject.name);

    protected override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.gameObject.name);

    protected override void OnCollisionEnter(Collision collision)
    {
        // Of the collision callbacks only the start is recorded. Both lists grow together, so the
        // n-th "collide:" entry belongs to the n-th Collision.
        Events.Add("collide:" + collision.gameObject.name);
        Collisions.Add(collision);
    }
}
