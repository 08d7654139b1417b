using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Squishbox.Engine.Physics;

/// <summary>
/// Decides how each pair of shapes whose bounds overlap gets its contacts. Trigger shapes get none: the physics
/// engine has no trigger flag, so a trigger's shapes never reach the narrow phase and their overlaps are found by the
/// backend's own query after each step. Round pairs get theirs from <see cref="SphereContacts"/>; the engine's own
/// search takes the rest. Called on the engine's worker threads during a step; the trigger set is changed only on the
/// main thread between steps, so the concurrent reads are safe.
/// </summary>
internal sealed class ContactPairFilter(SphereContacts spheres) : IBroadPhaseFilter
{
    public HashSet<RigidBodyShape> TriggerShapes { get; } = [];

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return true;
        }

        if (TriggerShapes.Count > 0 && (TriggerShapes.Contains(a) || TriggerShapes.Contains(b)))
        {
            return false;
        }

        return !spheres.TryHandle(a, b);
    }
}
