using Squishbox.Platform;

namespace Squishbox.Game.SqueezeSingle;

/// <summary>
/// What the squeezer needs of the scene's decal drawer: queue one decal draw for this frame (position in the toy's
/// local space, orientation rows tangent/tangent/normal, strength 0 upwards) and set the decal size.
/// </summary>
internal interface IDecalDrawer
{
    void DrawDecal(Vec3 position, Mat4 normalMatrix, float power);

    void SetSize(float size);
}
