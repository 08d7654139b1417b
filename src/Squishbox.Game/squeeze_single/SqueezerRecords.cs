using Squishbox.Platform;

namespace Squishbox.Game.SqueezeSingle;

public sealed partial class Squeezer
{
    /// <summary>One mesh vertex: its index, rest position and current position, object-local.</summary>
    public struct VertexData
    {
        public int index;
        public Vec3 init;
        public Vec3 current;
    }

    /// <summary>
    /// One queued pressure point. Point space shares the object's local origin and is only rotated: its z axis is the
    /// unit pressing direction, so x and y say where a position lies across the press and z how deep along it.
    /// </summary>
    public struct PressureData
    {
        /// <summary>Pressing direction as passed in, world space.</summary>
        public Vec3 worldPressureDirection;

        /// <summary>Pressed point as passed in, world space.</summary>
        public Vec3 worldPressurePoint;

        /// <summary>Pressing direction in the object's local space.</summary>
        public Vec3 localPressureDirection;

        /// <summary>Rotation from local space into point space.</summary>
        public Mat4 toPointSpace;

        /// <summary>Rotation back from point space (the transpose of <see cref="toPointSpace"/>).</summary>
        public Mat4 toObjectSpace;

        /// <summary>The pressed point in point space.</summary>
        public Vec3 pointPressurePointSpace;
    }

    /// <summary>A decal as callers hand it in: world position and normal. Identified by reference.</summary>
    public sealed class Decal
    {
        public Vec3 position;
        public Vec3 normal;
    }

    /// <summary>A kept decal: the caller's record, its position and normal in the object's local space, its strength and running fade-in.</summary>
    public sealed class DecalData
    {
        public Decal decal = null!;
        public Vec3 position;
        public Vec3 normal;
        public float power;
        public Coroutine? fadeIn;
    }
}
