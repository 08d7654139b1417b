using Squishbox.Platform;

namespace Squishbox.Desktop.Rendering;

/// <summary>
/// The camera as OpenGL wants it. Our world is left-handed (+z forward); GL's eye space is right-handed and looks
/// down −z. This is the one place that converts: the view is mirrored in z, and the projection is the usual GL
/// one, so <c>Projection × View</c> equals our own <c>camera.projectionMatrix × worldToCameraMatrix</c>.
/// The picture is unchanged by this, so our front faces (clockwise on screen) would be GL's back faces:
/// <see cref="MeshSplitter"/> reverses every triangle on upload.
/// </summary>
public static class ViewMatrices
{
    private static readonly Mat4 MirrorZ = Mat4.Scale(new Vec3(1, 1, -1));

    /// <summary>World to GL eye space (right-handed, looking down −z).</summary>
    public static Mat4 View(Vec3 cameraPosition, Quat cameraRotation) =>
        MirrorZ * Mat4.TRS(cameraPosition, cameraRotation, Vec3.one).inverse;

    /// <summary>GL perspective projection (right-handed eye space to clip space, z in −1..1).</summary>
    public static Mat4 Projection(float fovYDegrees, float aspect, float near, float far) =>
        Mat4.Perspective(fovYDegrees, aspect, near, far) * MirrorZ;

    /// <summary>
    /// A projection moved by a few frame pixels (the haptic shake): a shift of <paramref name="dx"/>, <paramref name="dy"/>
    /// pixels on a <paramref name="width"/> × <paramref name="height"/> frame.
    /// </summary>
    public static Mat4 Shifted(Mat4 projection, float dx, float dy, float width, float height)
    {
        Mat4 shift = Mat4.Translate(new Vec3(2f * dx / Math.Max(1f, width), 2f * dy / Math.Max(1f, height), 0));
        return shift * projection;
    }
}
