using Squishbox.Platform;

namespace Squishbox.Game.Marks;

/// <summary>A pressure mark: centre and orientation in the squeezed object's local space, and its current strength.</summary>
public struct Decal
{
    public Vec3 localPosition;
    public Mat4 normalMatrix;
    public float power;
}
