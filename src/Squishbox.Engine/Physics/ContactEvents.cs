using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Squishbox.Platform;
using JWorld = Jitter2.World;

namespace Squishbox.Engine.Physics;

/// <summary>
/// Tracks which collider pairs touch (solid contacts) and overlap (pairs with a trigger) from one fixed step to the
/// next and delivers enter, stay and exit callbacks to both colliders' objects (and to a carrying body's object when
/// it is another one). Pairs are keyed by registration ids and delivered in key order, so the order is fixed.
/// Main thread only; collections are reused, so a step without events allocates nothing.
/// </summary>
internal sealed class ContactEvents
{
    private readonly PhysicsRegistry reg;
    private readonly List<IDynamicTreeProxy> hits = [];
    private readonly List<long> order = [];
    private readonly List<NewContact> newContacts = [];
    private HashSet<long> triggersBefore = [];
    private HashSet<long> triggersNow = [];
    private HashSet<long> contactsBefore = [];
    private HashSet<long> contactsNow = [];

    public ContactEvents(PhysicsRegistry registry) => reg = registry;

    private readonly record struct NewContact(long Key, int SelfFirstId, Vec3 Point, Vec3 Normal, Vec3 VelocityFirst, Vec3 VelocitySecond);

    public static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Reads the solid contacts that exist after the step; remembers the pairs that are new.</summary>
    public void CollectContacts()
    {
        (contactsBefore, contactsNow) = (contactsNow, contactsBefore);
        contactsNow.Clear();
        newContacts.Clear();
        foreach (BodyEntry be in reg.Bodies)
        {
            foreach (Arbiter arbiter in be.Body.Contacts)
            {
                if (arbiter.Body1 != be.Body && arbiter.Body1.MotionType != MotionType.Static)
                {
                    continue; // read once, from its first body (a fixed body has no entry to read it from)
                }

                ref ContactData cd = ref arbiter.Handle.Data;
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0)
                {
                    continue;
                }

                if (!reg.ShapeIds.TryGetValue(cd.Key.Key1, out ColliderEntry? first) || !reg.ShapeIds.TryGetValue(cd.Key.Key2, out ColliderEntry? second))
                {
                    continue;
                }

                long key = PairKey(first.Id, second.Id);
                if (!contactsNow.Add(key) || contactsBefore.Contains(key))
                {
                    continue;
                }

                // A positive impulse pushes body 2 along the normal, so it points from body 1 into body 2;
                // the first collider's normal points from the other one towards it.
                Vec3 normal = -cd.Contact0.Normal.ToVec3();
                if (arbiter.Body1 != first.CarrierBody)
                {
                    normal = -normal;
                }

                Vec3 point = (arbiter.Body1.Position + cd.Contact0.RelativePosition1).ToVec3();
                newContacts.Add(new NewContact(key, first.Id, point, normal, first.Owner?.PreStepVelocity ?? Vec3.zero, second.Owner?.PreStepVelocity ?? Vec3.zero));
            }
        }
    }

    /// <summary>Finds every pair with a trigger whose shapes overlap now, whatever moved them.</summary>
    public void CollectTriggers()
    {
        (triggersBefore, triggersNow) = (triggersNow, triggersBefore);
        triggersNow.Clear();
        DynamicTree tree = reg.JWorld.DynamicTree;
        foreach (ColliderEntry trigger in reg.Colliders)
        {
            if (!trigger.Key.Trigger)
            {
                continue;
            }

            foreach (RigidBodyShape shape in trigger.Shapes)
            {
                hits.Clear();
                JBoundingBox box = shape.WorldBoundingBox;
                tree.Query(hits, box);
                foreach (IDynamicTreeProxy proxy in hits)
                {
                    if (proxy is not RigidBodyShape other || !reg.ShapeOwner.TryGetValue(other, out ColliderEntry? otherEntry) || otherEntry == trigger)
                    {
                        continue;
                    }

                    if (otherEntry.Owner != null && otherEntry.Owner == trigger.Owner)
                    {
                        continue; // parts of one body do not trigger each other
                    }

                    long key = PairKey(trigger.Id, otherEntry.Id);
                    if (triggersNow.Contains(key) || !Overlaps(shape, other))
                    {
                        continue;
                    }

                    triggersNow.Add(key);
                }
            }
        }
    }

    /// <summary>Whether two shapes on their bodies overlap.</summary>
    public static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        JQuaternion oa = a.RigidBody.Orientation;
        JQuaternion ob = b.RigidBody.Orientation;
        JVector pa = a.RigidBody.Position;
        JVector pb = b.RigidBody.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>Delivers collision enters, then trigger enters, stays and exits, in pair order.</summary>
    public void Deliver(World world)
    {
        newContacts.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        foreach (NewContact c in newContacts)
        {
            int lo = (int)(c.Key >> 32);
            int hi = (int)(c.Key & 0xffffffff);
            int secondId = c.SelfFirstId == lo ? hi : lo;
            if (!reg.ById.TryGetValue(c.SelfFirstId, out ColliderEntry? a) || !reg.ById.TryGetValue(secondId, out ColliderEntry? b))
            {
                continue;
            }

            SendCollision(world, a, b, c.Point, c.Normal, c.VelocitySecond - c.VelocityFirst);
            SendCollision(world, b, a, c.Point, -c.Normal, c.VelocityFirst - c.VelocitySecond);
        }

        SortedKeys(triggersNow);
        foreach (long key in order)
        {
            if (Resolve(key, out ColliderEntry? a, out ColliderEntry? b))
            {
                bool stay = triggersBefore.Contains(key);
                SendTrigger(world, a, b, stay ? TriggerPhase.Stay : TriggerPhase.Enter);
            }
        }

        SortedKeys(triggersBefore);
        foreach (long key in order)
        {
            if (!triggersNow.Contains(key) && Resolve(key, out ColliderEntry? a, out ColliderEntry? b))
            {
                SendTrigger(world, a, b, TriggerPhase.Exit);
            }
        }
    }

    private enum TriggerPhase
    {
        Enter,
        Stay,
        Exit,
    }

    private void SortedKeys(HashSet<long> set)
    {
        order.Clear();
        foreach (long k in set)
        {
            order.Add(k);
        }

        order.Sort();
    }

    private bool Resolve(long key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ColliderEntry? a, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ColliderEntry? b)
    {
        b = null;
        return reg.ById.TryGetValue((int)(key >> 32), out a) & reg.ById.TryGetValue((int)(key & 0xffffffff), out b);
    }

    private static void SendTrigger(World world, ColliderEntry a, ColliderEntry b, TriggerPhase phase)
    {
        SendTriggerTo(world, a, b.Collider, phase);
        SendTriggerTo(world, b, a.Collider, phase);
    }

    private static void SendTriggerTo(World world, ColliderEntry self, Collider other, TriggerPhase phase)
    {
        SceneObject own = self.Collider.gameObject;
        SceneObject? body = self.Owner?.Component.gameObject;
        TriggerTo(world, own, other, phase);
        if (body is not null && !ReferenceEquals(body, own))
        {
            TriggerTo(world, body, other, phase);
        }
    }

    private static void TriggerTo(World world, SceneObject target, Collider other, TriggerPhase phase)
    {
        switch (phase)
        {
            case TriggerPhase.Enter:
                world.SendTriggerEnter(target, other);
                break;
            case TriggerPhase.Stay:
                world.SendTriggerStay(target, other);
                break;
            default:
                world.SendTriggerExit(target, other);
                break;
        }
    }

    private static void SendCollision(World world, ColliderEntry self, ColliderEntry other, Vec3 point, Vec3 normal, Vec3 relativeVelocity)
    {
        var collision = new Collision
        {
            collider = other.Collider,
            gameObject = other.Collider.gameObject,
            rigidbody = other.Owner?.Component,
            point = point,
            normal = normal,
            relativeVelocity = relativeVelocity,
        };
        SceneObject own = self.Collider.gameObject;
        world.SendCollisionEnter(own, collision);
        SceneObject? body = self.Owner?.Component.gameObject;
        if (body is not null && !ReferenceEquals(body, own))
        {
            world.SendCollisionEnter(body, collision);
        }
    }
}
