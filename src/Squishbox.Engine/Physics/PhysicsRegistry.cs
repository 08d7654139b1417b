using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Squishbox.Platform;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Squishbox.Engine.Physics;

/// <summary>
/// The live colliders and rigid bodies and the simulated bodies and shapes that stand for them, plus the sync that
/// carries the scene over before a step or a query: settings and world scale into shapes, objects moved by code into
/// body poses, colliders onto the body they belong to. Main thread only.
/// </summary>
internal sealed class PhysicsRegistry
{
    private int nextId = 1;

    public PhysicsRegistry(JWorld world)
    {
        JWorld = world;
        SphereContacts = new SphereContacts(world);
        PairFilter = new ContactPairFilter(SphereContacts);
    }

    public JWorld JWorld { get; }

    public ContactPairFilter PairFilter { get; }

    public SphereContacts SphereContacts { get; }

    public List<ColliderEntry> Colliders { get; } = [];

    public List<BodyEntry> Bodies { get; } = [];

    public Dictionary<int, ColliderEntry> ById { get; } = [];

    public Dictionary<Collider, ColliderEntry> ByCollider { get; } = new(ReferenceEqualityComparer.Instance);

    public Dictionary<Rigidbody, BodyEntry> ByRigidbody { get; } = new(ReferenceEqualityComparer.Instance);

    public Dictionary<RigidBodyShape, ColliderEntry> ShapeOwner { get; } = new(ReferenceEqualityComparer.Instance);

    public Dictionary<ulong, ColliderEntry> ShapeIds { get; } = [];

    public void AddCollider(Collider c)
    {
        if (ByCollider.ContainsKey(c))
        {
            return;
        }

        var e = new ColliderEntry(c, nextId++);
        Colliders.Add(e);
        ById.Add(e.Id, e);
        ByCollider.Add(c, e);
    }

    public void RemoveCollider(Collider c)
    {
        if (!ByCollider.Remove(c, out ColliderEntry? e))
        {
            return;
        }

        DetachShapes(e);
        DropStaticBody(e);
        Colliders.Remove(e);
        ById.Remove(e.Id);
    }

    public void AddBody(Rigidbody rb)
    {
        if (ByRigidbody.ContainsKey(rb))
        {
            return;
        }

        JBody body = JWorld.CreateRigidBody();
        Transform t = rb.transform;
        var e = new BodyEntry(rb, body, nextId++)
        {
            SyncedPosition = t.position,
            SyncedRotation = t.rotation,
            Kinematic = rb.isKinematic,
        };
        body.Position = e.SyncedPosition.ToJ();
        body.Orientation = e.SyncedRotation.ToJ();
        body.Damping = (0f, 0f); // set from the component's drag at each step
        body.AffectedByGravity = rb.useGravity;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Tag = rb;
        Bodies.Add(e);
        ByRigidbody.Add(rb, e);
    }

    public void RemoveBody(Rigidbody rb)
    {
        if (!ByRigidbody.Remove(rb, out BodyEntry? e))
        {
            return;
        }

        foreach (ColliderEntry c in Colliders)
        {
            if (c.Owner == e)
            {
                DetachShapes(c);
                c.Owner = null;
                c.Built = false; // rebuilt at the next sync: static, or on another body above it
            }
        }

        Bodies.Remove(e);
        JWorld.Remove(e.Body);
    }

    /// <summary>
    /// Carries the scene over. With <paramref name="dt"/> &gt; 0 (before a step) kinematic bodies get the velocity
    /// that brings them to their object's pose at the end of the step; before a query they stay where they are.
    /// </summary>
    public void Sync(float dt)
    {
        foreach (BodyEntry be in Bodies)
        {
            SyncBody(be, dt);
        }

        foreach (ColliderEntry ce in Colliders)
        {
            SyncCollider(ce);
        }

        foreach (BodyEntry be in Bodies)
        {
            float mass = MathF.Max(be.Component.mass, 1e-6f);
            if (!be.Kinematic && (be.MassDirty || mass != be.AppliedMass))
            {
                ApplyMass(be, mass);
            }
        }
    }

    private static void SyncBody(BodyEntry be, float dt)
    {
        Rigidbody rb = be.Component;
        JBody body = be.Body;
        if (rb.isKinematic != be.Kinematic)
        {
            be.Kinematic = rb.isKinematic;
            body.MotionType = be.Kinematic ? MotionType.Kinematic : MotionType.Dynamic;
            be.MassDirty = true;
        }

        if (body.AffectedByGravity != rb.useGravity)
        {
            body.AffectedByGravity = rb.useGravity;
        }

        if (dt > 0f && (rb.drag != be.AppliedDrag.x || rb.angularDrag != be.AppliedDrag.y || dt != be.AppliedDrag.z))
        {
            // Drag scales velocity by 1 / (1 + drag × dt) each step. The physics engine applies it inside the step,
            // so the backend never writes velocities of its own and settled bodies are left asleep.
            body.Damping = (DampingOf(rb.drag, dt), DampingOf(rb.angularDrag, dt));
            be.AppliedDrag = new Vec3(rb.drag, rb.angularDrag, dt);
        }

        Transform t = rb.transform;
        Vec3 pos = t.position;
        Quat rot = t.rotation;
        if (be.Kinematic)
        {
            if (dt > 0f)
            {
                body.Velocity = ((pos - body.Position.ToVec3()) * (1f / dt)).ToJ();
                body.AngularVelocity = AngularVelocityTo(body.Orientation.ToQuat(), rot, dt).ToJ();
            }

            return;
        }

        if (!pos.Equals(be.SyncedPosition) || !rot.Equals(be.SyncedRotation))
        {
            // moved by code: the body jumps there and keeps its velocity
            body.Position = pos.ToJ();
            body.Orientation = rot.ToJ();
            be.SyncedPosition = pos;
            be.SyncedRotation = rot;
        }
    }

    /// <summary>The fraction of velocity one step of <paramref name="dt"/> seconds takes away for a drag coefficient.</summary>
    private static float DampingOf(float drag, float dt)
    {
        float k = MathF.Max(drag, 0f) * dt;
        return Math.Clamp(k / (1f + k), 0f, 1f);
    }

    private static Vec3 AngularVelocityTo(Quat from, Quat to, float dt)
    {
        Quat d = to * from.Inverse();
        if (d.w < 0f)
        {
            d = new Quat(-d.x, -d.y, -d.z, -d.w);
        }

        float sinHalf = MathF.Sqrt(d.x * d.x + d.y * d.y + d.z * d.z);
        if (sinHalf < 1e-7f)
        {
            return Vec3.zero;
        }

        float angle = 2f * MathF.Atan2(sinHalf, d.w);
        return new Vec3(d.x, d.y, d.z) * (angle / (sinHalf * dt));
    }

    private void SyncCollider(ColliderEntry ce)
    {
        Collider c = ce.Collider;
        BodyEntry? owner = FindOwner(c);
        Transform carrier = owner?.Component.transform ?? c.transform;
        ShapeKey key = ShapeFactory.KeyOf(c, carrier);
        if (!ce.Built || owner != ce.Owner || key != ce.Key)
        {
            Rebuild(ce, owner, key);
        }

        if (owner == null && ce.StaticBody != null)
        {
            Transform t = c.transform;
            Vec3 pos = t.position;
            Quat rot = t.rotation;
            if (!pos.Equals(ce.StaticPosition) || !rot.Equals(ce.StaticRotation))
            {
                ce.StaticBody.Position = pos.ToJ();
                ce.StaticBody.Orientation = rot.ToJ();
                ce.StaticPosition = pos;
                ce.StaticRotation = rot;
            }
        }
    }

    /// <summary>The live rigid body on the collider's object or its nearest ancestor that has one.</summary>
    private BodyEntry? FindOwner(Collider c)
    {
        for (Transform? t = c.transform; t != null; t = t.parent)
        {
            ListView<Component> cs = t.gameObject.Components;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is Rigidbody rb && ByRigidbody.TryGetValue(rb, out BodyEntry? be))
                {
                    return be;
                }
            }
        }

        return null;
    }

    private void Rebuild(ColliderEntry ce, BodyEntry? owner, in ShapeKey key)
    {
        DetachShapes(ce);
        if (owner != null)
        {
            DropStaticBody(ce);
        }

        ce.Owner = owner;
        ce.Key = key;
        ce.Built = true;
        ShapeFactory.Build(key, ce.Shapes);
        if (owner == null && ce.StaticBody == null)
        {
            JBody body = JWorld.CreateRigidBody();
            body.MotionType = MotionType.Static;
            Transform t = ce.Collider.transform;
            ce.StaticPosition = t.position;
            ce.StaticRotation = t.rotation;
            body.Position = ce.StaticPosition.ToJ();
            body.Orientation = ce.StaticRotation.ToJ();
            body.Tag = ce.Collider;
            ce.StaticBody = body;
        }

        JBody carrier = ce.CarrierBody!;
        foreach (RigidBodyShape s in ce.Shapes)
        {
            if (key.Trigger)
            {
                PairFilter.TriggerShapes.Add(s); // before it enters the tree, so no contact is ever made with it
            }

            carrier.AddShape(s, MassInertiaUpdateMode.Preserve);
            ShapeOwner.Add(s, ce);
            ShapeIds.Add(s.ShapeId, ce);
        }

        if (owner != null)
        {
            owner.MassDirty = true;
            if (!owner.Kinematic)
            {
                owner.Body.SetActivationState(true);
            }
        }
    }

    private void DetachShapes(ColliderEntry ce)
    {
        JBody? carrier = ce.CarrierBody;
        foreach (RigidBodyShape s in ce.Shapes)
        {
            carrier?.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            ShapeOwner.Remove(s);
            ShapeIds.Remove(s.ShapeId);
            PairFilter.TriggerShapes.Remove(s);
        }

        ce.Shapes.Clear();
        if (ce.Owner != null)
        {
            ce.Owner.MassDirty = true;
        }
    }

    private void DropStaticBody(ColliderEntry ce)
    {
        if (ce.StaticBody != null)
        {
            JWorld.Remove(ce.StaticBody);
            ce.StaticBody = null;
        }
    }

    /// <summary>
    /// Mass from the component, inertia from the solid convex shapes (a unit tensor when a mesh is part of it), and
    /// the body's thinnest solid part, which decides when it needs continuous collision.
    /// </summary>
    private void ApplyMass(BodyEntry be, float mass)
    {
        JBody body = be.Body;
        bool hasMesh = false;
        float thinnest = float.PositiveInfinity;
        foreach (RigidBodyShape s in body.Shapes)
        {
            hasMesh |= s is TriangleShape;
            if (ShapeOwner.TryGetValue(s, out ColliderEntry? ce) && !ce.Key.Trigger)
            {
                thinnest = MathF.Min(thinnest, ShapeFactory.HalfThickness(ce.Key));
            }
        }

        be.HalfThickness = thinnest;

        if (hasMesh)
        {
            JSymmetricMatrix inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass);
            body.SetMassInertia(inertia, mass, false);
        }
        else
        {
            body.SetMassInertia(mass);
        }

        be.AppliedMass = mass;
        be.MassDirty = false;
    }
}
