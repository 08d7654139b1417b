/*
 * Supplies the 3D arithmetic that the matrix, quaternion and ray code builds on. Length tests
 * compare squared lengths against one shared threshold, which also drives the == operator and
 * Vec2's. Equals and the hash code are exact instead, so two vectors can be == yet count as
 * different dictionary keys. Operations return new values and leave their operands unchanged.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Squishbox.Platform;

/// <summary>Single-precision 3D vector. Positions in world units; +x right, +y up, +z forward (left-handed).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vec3 : IEquatable<Vec3>
{
    /// <summary>Squared distance below which two vectors count as equal (0.00001 squared in single precision).</summary>
    public const float EqualitySqrThreshold = 9.9999994e-11f;

    public float x;
    public float y;
    public float z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vec3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static Vec3 zero => default;
    public static Vec3 one => new(1, 1, 1);
    public static Vec3 up => new(0, 1, 0);
    public static Vec3 down => new(0, -1, 0);
    public static Vec3 right => new(1, 0, 0);
    public static Vec3 left => new(-1, 0, 0);
    public static Vec3 forward => new(0, 0, 1);
    public static Vec3 back => new(0, 0, -1);

    /// <summary>
    /// Avoids the square root, so any limit compared with it must be squared too: a distance of 5
    /// is tested as 25.
    /// </summary>
    public readonly float sqrMagnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => x * x + y * y + z * z;
    }

    public readonly float magnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => MathF.Sqrt(x * x + y * y + z * z);
    }

    /// <summary>Unit vector along this one, or zero for a vector of length 1e-5 or less.</summary>
    public readonly Vec3 normalized
    {
        get
        {
            float m = magnitude;
            // Short vectors give exact zero rather than a division that could produce NaN, and
            // callers such as Quat.AngleAxis test the result with IsZero. For (3, 0, 4), m is 5
            // and the result is (0.6, 0, 0.8).
            return m > 1e-5f ? this / m : zero;
        }
    }

    /// <summary>True when the vector is zero under the equality threshold.</summary>
    public readonly bool IsZero => sqrMagnitude < EqualitySqrThreshold;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vec3 a, Vec3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    /// <summary>
    /// Order matters: swapping a and b flips the sign. Right × up gives forward, and parallel
    /// vectors give zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 Cross(Vec3 a, Vec3 b) => new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    public static float Distance(Vec3 a, Vec3 b) => (a - b).magnitude;
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) => LerpUnclamped(a, b, System.Math.Clamp(t, 0f, 1f));
    /// <summary>
    /// A t outside 0 to 1 extrapolates past the ends: from 0 to 10, t = 1.2 gives 12.
    /// </summary>
    public static Vec3 LerpUnclamped(Vec3 a, Vec3 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);
    public static Vec3 Scale(Vec3 a, Vec3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    /// <summary>
    /// Works per component, so the result can be a corner that is neither input: (1, 5, 0) and (3,
    /// 2, 0) give (1, 2, 0).
    /// </summary>
    public static Vec3 Min(Vec3 a, Vec3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    public static Vec3 Max(Vec3 a, Vec3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator -(Vec3 a) => new(-a.x, -a.y, -a.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator *(Vec3 a, float d) => new(a.x * d, a.y * d, a.z * d);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator *(float d, Vec3 a) => new(a.x * d, a.y * d, a.z * d);

    /// <summary>
    /// A zero divisor does not throw; it yields infinities or NaN, so callers check the length
    /// first where it can be zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator /(Vec3 a, float d) => new(a.x / d, a.y / d, a.z / d);

    /// <summary>Approximate equality: the squared length of the difference is below <see cref="EqualitySqrThreshold"/>.</summary>
    public static bool operator ==(Vec3 a, Vec3 b) => (a - b).sqrMagnitude < EqualitySqrThreshold;
    /// <summary>
    /// With a NaN component the threshold test fails, so a vector holding NaN is != even to itself,
    /// although Equals calls it equal.
    /// </summary>
    public static bool operator !=(Vec3 a, Vec3 b) => !(a == b);

    /// <summary>Exact, component-wise equality (for hashing and collections).</summary>
    public readonly bool Equals(Vec3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    public override readonly bool Equals(object? obj) => obj is Vec3 v && Equals(v);
    /// <summary>
    /// Uses exact components to match Equals; hashing cannot follow the tolerance of ==, under
    /// which nearly equal vectors would need the same code.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x}, {y}, {z})");
    /// <summary>
    /// Implicit because nothing is lost: z becomes 0.
    /// </summary>
    public static implicit operator Vec3(Vec2 v) => new(v.x, v.y, 0);
}
