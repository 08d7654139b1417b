using Jitter2.LinearMath;
using Squishbox.Platform;

namespace Squishbox.Engine.Physics;

/// <summary>Conversions between the game's math types and the physics engine's (same axes, same handedness).</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vec3 v) => new(v.x, v.y, v.z);

    public static Vec3 ToVec3(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quat q) => new(q.x, q.y, q.z, q.w);

    public static Quat ToQuat(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
