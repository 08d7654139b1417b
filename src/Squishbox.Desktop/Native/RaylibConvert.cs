using System.Numerics;
using Squishbox.Platform;
using RlColor = Raylib_cs.Color;

namespace Squishbox.Desktop.Native;

/// <summary>
/// The one place where our value types become the ones Raylib-cs passes to the native library. Our
/// <see cref="Mat4"/> is row-major and applied to column vectors; raylib's matrix is the same mathematical layout
/// stored field by field m0, m4, m8, m12 (row 0) and so on, which Raylib-cs carries in a <see cref="Matrix4x4"/>
/// whose M11..M14 are that first row. So the conversion copies row by row; no transpose.
/// </summary>
public static class RaylibConvert
{
    public static Matrix4x4 ToRaylib(in Mat4 m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23,
        m.m30, m.m31, m.m32, m.m33);

    public static Mat4 FromRaylib(in Matrix4x4 r) => new()
    {
        m00 = r.M11, m01 = r.M12, m02 = r.M13, m03 = r.M14,
        m10 = r.M21, m11 = r.M22, m12 = r.M23, m13 = r.M24,
        m20 = r.M31, m21 = r.M32, m22 = r.M33, m23 = r.M34,
        m30 = r.M41, m31 = r.M42, m32 = r.M43, m33 = r.M44,
    };

    public static Vector3 ToRaylib(Vec3 v) => new(v.x, v.y, v.z);

    public static Vector2 ToRaylib(Vec2 v) => new(v.x, v.y);

    public static Vector4 ToVector4(Platform.Color c) => new(c.r, c.g, c.b, c.a);

    /// <summary>8-bit colour, channels clamped to 0..1 first.</summary>
    public static RlColor ToRaylib(Platform.Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    public static RlColor ToRaylib(Platform.Color c, float alphaScale) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a * alphaScale));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
