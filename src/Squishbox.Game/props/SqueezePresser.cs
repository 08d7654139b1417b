using Squishbox.Game.SqueezeSingle;
using Squishbox.Platform;

namespace Squishbox.Game.Props;

/// <summary>Presses a <see cref="Squeezer"/> once every frame at a point of the toy (demo and picture scenes).</summary>
public sealed class SqueezePresser : Component
{
    /// <summary>The toy pressed.</summary>
    public Squeezer? target;

    /// <summary>Pressed point in the toy's local space.</summary>
    public Vec3 point = new(0, 0, -0.5f);

    /// <summary>Pressing direction in the toy's local space, from the presser into the surface.</summary>
    public Vec3 direction = Vec3.forward;

    protected override void OnUpdate()
    {
        if (target == null)
        {
            return;
        }

        Transform t = target.transform;
        target.AddPressure(t.TransformPoint(point), t.TransformDirection(direction));
    }
}
