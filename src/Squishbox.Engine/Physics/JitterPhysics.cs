using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Squishbox.Platform;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Squishbox.Engine.Physics;

/// <summary>
/// The scene's physics on Jitter2: colliders become shapes (static ones on their own static bodies, the others on
/// the body they belong to), rigid bodies become dynamic or kinematic bodies. Each fixed step carries objects moved
/// by code over, advances the simulation in a fixed solve order (so a run repeats exactly, threaded or not), writes
/// the poses of awake dynamic bodies back and delivers collision and trigger callbacks. Bodies that have come to rest
/// sleep (they cost next to nothing) until something touches, moves or pushes them; small bodies moving fast get
/// continuous collision so they cannot pass through thin surfaces. Contacts of spheres with spheres and with mesh
/// triangles are worked out in closed form (<see cref="SphereContacts"/>), the engine's general search does the rest.
/// Ray casts and overlap queries see every enabled collider, triggers included, on every layer. Call from the main
/// thread only.
/// </summary>
public sealed class JitterPhysics : IPhysicsBackend, IDisposable
{
    /// <summary>Substeps per fixed step: 0.02 s steps become 0.01 s substeps, within what the engine is tuned for.</summary>
    public const int Substeps = 2;

    /// <summary>
    /// A body moving further in one step than this fraction of its half thickness is stepped with continuous
    /// collision. Below it, the contacts predicted from the previous step catch every surface in time.
    /// </summary>
    private const float CcdTravelFraction = 0.5f;

    /// <summary>
    /// Solver and relaxation iterations per substep: the fewest with which a poured pile of small eggs still comes to
    /// rest (three and one leave a pile of capsules jittering); below the engine's default of six and four, as the
    /// solve is the largest part of a step of a woken pile (it runs in a fixed order, on one thread for one pile).
    /// </summary>
    public const int SolverIterations = 4;

    public const int RelaxationIterations = 2;

    private readonly JWorld world;
    private readonly PhysicsRegistry reg;
    private readonly ContactEvents events;
    private readonly List<IDynamicTreeProxy> hits = [];
    private readonly List<ColliderEntry> found = [];
    private readonly HashSet<int> foundIds = [];
    private readonly DynamicTree.RayCastFilterPre rayFilter;

    public JitterPhysics()
    {
        world = new JWorld
        {
            SubstepCount = Substeps,
            SolverIterations = (SolverIterations, RelaxationIterations),

            // The regular solver's order of contacts changes from one process to the next (a lone test run and the
            // same test in the full suite came to rest differently); this one repeats exactly, on any thread count.
            SolveMode = Jitter2.SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        reg = new PhysicsRegistry(world);
        world.BroadPhaseFilter = reg.PairFilter;
        events = new ContactEvents(reg);
        rayFilter = proxy => proxy is RigidBodyShape s && reg.ShapeOwner.ContainsKey(s);
    }

    /// <summary>
    /// Fewest awake dynamic bodies for which a step goes to the worker threads: below it, handing the work out costs
    /// more than it saves (a step of a resting pile takes about half as long on the calling thread alone).
    /// </summary>
    public const int MultiThreadedFrom = 16;

    /// <summary>
    /// Step on the physics engine's worker threads (on by default) when at least <see cref="MultiThreadedFrom"/>
    /// bodies are awake. The solve order is fixed, so a threaded step gives exactly the positions a single-threaded
    /// one does; off leaves every step on the calling thread only.
    /// </summary>
    public bool MultiThreaded { get; set; } = true;

    /// <summary>Number of live colliders (for tests and the state dump).</summary>
    public int ColliderCount => reg.Colliders.Count;

    /// <summary>Number of dynamic bodies being simulated; bodies that have come to rest sleep and are not counted.</summary>
    public int AwakeBodyCount
    {
        get
        {
            int n = 0;
            foreach (BodyEntry be in reg.Bodies)
            {
                n += !be.Kinematic && be.Body.IsActive ? 1 : 0;
            }

            return n;
        }
    }

    public void Add(Collider collider) => reg.AddCollider(collider);

    public void Remove(Collider collider) => reg.RemoveCollider(collider);

    public void Add(Rigidbody body) => reg.AddBody(body);

    public void Remove(Rigidbody body) => reg.RemoveBody(body);

    public void Step(World world, float dt)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (dt <= 0f)
        {
            return;
        }

        reg.Sync(dt);
        int awake = 0;
        foreach (BodyEntry be in reg.Bodies)
        {
            JBody body = be.Body;
            if (!be.Kinematic && (!be.PendingForce.IsZero || !be.PendingAcceleration.IsZero))
            {
                float mass = MathF.Max(be.Component.mass, 1e-6f);
                Vec3 dv = (be.PendingForce * (1f / mass) + be.PendingAcceleration) * dt;
                body.Velocity += dv.ToJ();
                body.SetActivationState(true);
            }

            be.PendingForce = Vec3.zero;
            be.PendingAcceleration = Vec3.zero;
            be.PreStepVelocity = body.Velocity.ToVec3();
            if (!be.Kinematic)
            {
                // Small fast bodies get continuous collision for the step, so they cannot pass through a thin
                // surface; bodies that move less than their own thickness do without (it costs collision work).
                float travel = be.PreStepVelocity.magnitude * dt;
                bool fast = travel > CcdTravelFraction * be.HalfThickness;
                if (body.EnableCcd != fast)
                {
                    body.EnableCcd = fast;
                }

                awake += body.IsActive ? 1 : 0;
            }
        }

        reg.SphereContacts.StepLength = dt;
        this.world.Step(dt, MultiThreaded && awake >= MultiThreadedFrom);

        foreach (BodyEntry be in reg.Bodies)
        {
            if (!be.Kinematic && be.Body.IsActive)
            {
                WriteBack(be);
            }
        }

        events.CollectContacts();
        events.CollectTriggers();
        events.Deliver(world);
    }

    private static void WriteBack(BodyEntry be)
    {
        JBody body = be.Body;
        Transform t = be.Component.transform;
        t.position = body.Position.ToVec3();
        t.rotation = body.Orientation.ToQuat();
        be.SyncedPosition = t.position;
        be.SyncedRotation = t.rotation;
    }

    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Vec3 dir = ray.direction.normalized;
        if (dir.IsZero || float.IsNaN(maxDistance) || maxDistance <= 0f)
        {
            return false;
        }

        reg.Sync(0f);
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!world.DynamicTree.RayCast(ray.origin.ToJ(), dir.ToJ(), max, rayFilter, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            || proxy is not RigidBodyShape shape || !reg.ShapeOwner.TryGetValue(shape, out ColliderEntry? e))
        {
            return false;
        }

        hit = new RaycastHit
        {
            collider = e.Collider,
            point = ray.origin + dir * lambda,
            normal = normal.ToVec3(),
            distance = lambda,
        };
        return true;
    }

    public void OverlapSphere(Vec3 center, float radius, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (float.IsNaN(radius) || radius < 0f)
        {
            return;
        }

        reg.Sync(0f);
        float r = MathF.Max(radius, 1e-6f);
        JVector c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(r), c + new JVector(r));
        hits.Clear();
        found.Clear();
        foundIds.Clear();
        world.DynamicTree.Query(hits, box);
        SupportPrimitives.Sphere sphere = SupportPrimitives.CreateSphere(r);
        JQuaternion identity = JQuaternion.Identity;
        foreach (IDynamicTreeProxy proxy in hits)
        {
            if (proxy is not RigidBodyShape shape || !reg.ShapeOwner.TryGetValue(shape, out ColliderEntry? e) || foundIds.Contains(e.Id))
            {
                continue;
            }

            JQuaternion o = shape.RigidBody.Orientation;
            JVector p = shape.RigidBody.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, o, c, p))
            {
                foundIds.Add(e.Id);
                found.Add(e);
            }
        }

        found.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        foreach (ColliderEntry e in found)
        {
            results.Add(e.Collider);
        }
    }

    public Vec3 GetVelocity(Rigidbody body) => reg.ByRigidbody.TryGetValue(body, out BodyEntry? e) ? e.Body.Velocity.ToVec3() : Vec3.zero;

    public void SetVelocity(Rigidbody body, Vec3 v)
    {
        if (reg.ByRigidbody.TryGetValue(body, out BodyEntry? e) && !e.Kinematic)
        {
            e.Body.Velocity = v.ToJ();
            e.Body.SetActivationState(true);
        }
    }

    public Vec3 GetAngularVelocity(Rigidbody body) => reg.ByRigidbody.TryGetValue(body, out BodyEntry? e) ? e.Body.AngularVelocity.ToVec3() : Vec3.zero;

    public void SetAngularVelocity(Rigidbody body, Vec3 w)
    {
        if (reg.ByRigidbody.TryGetValue(body, out BodyEntry? e) && !e.Kinematic)
        {
            e.Body.AngularVelocity = w.ToJ();
            e.Body.SetActivationState(true);
        }
    }

    public void AddForce(Rigidbody body, Vec3 force, ForceMode mode)
    {
        if (!reg.ByRigidbody.TryGetValue(body, out BodyEntry? e) || e.Kinematic || body.isKinematic)
        {
            return; // kinematic bodies ignore forces
        }

        float mass = MathF.Max(body.mass, 1e-6f);
        switch (mode)
        {
            case ForceMode.Force:
                e.PendingForce += force;
                break;
            case ForceMode.Acceleration:
                e.PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                e.Body.Velocity += (force * (1f / mass)).ToJ();
                break;
            default:
                e.Body.Velocity += force.ToJ();
                break;
        }

        e.Body.SetActivationState(true);
    }

    public void WakeUp(Rigidbody body)
    {
        if (reg.ByRigidbody.TryGetValue(body, out BodyEntry? e) && !e.Kinematic)
        {
            e.Body.SetActivationState(true);
        }
    }

    public void Dispose() => world.Dispose();
}
