/*
 * Carries four components through matrix products, where w decides how much of the translation
 * applies. Unlike Vec2 and Vec3, its == operator is exact and simply forwards to Equals.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Squishbox.Platform;

/// <summary>Single-precision 4D vector: shader vector properties and matrix rows.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vec4 : IEquatable<Vec4>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Vec4(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    /// <summary>
    /// Under an affine Mat4, w = 1 makes v a point that is translated, and w = 0 a direction that
    /// is not.
    /// </summary>
    public Vec4(Vec3 v, float w)
        : this(v.x, v.y, v.z, w)
    {
    }

    /// <summary>
    /// Drops w without dividing by it, so a projected vector needs its own divide.
    /// </summary>
    public readonly Vec3 xyz => new(x, y, z);
    public static float Dot(Vec4 a, Vec4 b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;
    public static Vec4 operator +(Vec4 a, Vec4 b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);
    public static Vec4 operator -(Vec4 a, Vec4 b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);
    public static Vec4 operator *(Vec4 a, float d) => new(a.x * d, a.y * d, a.z * d, a.w * d);
    public static bool operator ==(Vec4 a, Vec4 b) => a.Equals(b);
    public static bool operator !=(Vec4 a, Vec4 b) => !a.Equals(b);

    /// <summary>
    /// Compares bit-close values as different, but NaN matches NaN.
    /// </summary>
    public readonly bool Equals(Vec4 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Vec4 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x}, {y}, {z}, {w})");
}
