using Squishbox.Platform;

namespace Squishbox.Game.Marks;

/// <summary>One queued pressure-mark draw: centre and orientation in the squeezed object's local space, strength, and its own material.</summary>
public struct DecalDrawData
{
    public Vec3 position;
    public Mat4 normalMatrix;
    public float power;
    public Material material;
}
