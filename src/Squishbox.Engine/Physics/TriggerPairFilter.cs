using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Squishbox.Engine.Physics;

/// <summary>
/// Keeps trigger shapes out of contact generation: the physics engine has no trigger flag, so a trigger's shapes
/// never reach the narrow phase and their overlaps are found by the backend's own query after each step.
/// The set is changed only on the main thread between steps, so concurrent reads during a step are safe.
/// </summary>
internal sealed class TriggerPairFilter : IBroadPhaseFilter
{
    public HashSet<RigidBodyShape> TriggerShapes { get; } = [];

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        !(proxyA is RigidBodyShape a && TriggerShapes.Contains(a)) && !(proxyB is RigidBodyShape b && TriggerShapes.Contains(b));
}
