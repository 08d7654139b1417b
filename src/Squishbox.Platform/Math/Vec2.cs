/*
 * Provides 2D arithmetic on a mutable value type, with two kinds of equality: the operators allow
 * a small distance, while Equals and the hash code are exact. The tolerance is shared with Vec3,
 * and conversions between the two types drop z or set it to 0.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Squishbox.Platform;

/// <summary>Single-precision 2D vector; screen positions are pixels with the origin at the bottom left.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vec2 : IEquatable<Vec2>
{
    public float x;
    public float y;

    public Vec2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vec2 zero => default;
    public static Vec2 one => new(1, 1);
    public readonly float sqrMagnitude => x * x + y * y;
    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    public static float Dot(Vec2 a, Vec2 b) => a.x * b.x + a.y * b.y;
    public static float Distance(Vec2 a, Vec2 b) => (a - b).magnitude;
    public static Vec2 Lerp(Vec2 a, Vec2 b, float t)
    {
        // Holds the result between a and b: t = 1.5 gives b, and t = -1 gives a.
        t = System.Math.Clamp(t, 0f, 1f);
        return new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);
    }

    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.x + b.x, a.y + b.y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.x - b.x, a.y - b.y);
    public static Vec2 operator -(Vec2 a) => new(-a.x, -a.y);
    public static Vec2 operator *(Vec2 a, float d) => new(a.x * d, a.y * d);
    public static Vec2 operator *(float d, Vec2 a) => new(a.x * d, a.y * d);
    public static Vec2 operator /(Vec2 a, float d) => new(a.x / d, a.y / d);
    /// <summary>
    /// Compares squared distance, so x values 0.000005 apart are equal (2.5e-11) and 0.00002 apart
    /// are not (4e-10). Closeness does not chain: a == b and b == c do not ensure a == c.
    /// </summary>
    public static bool operator ==(Vec2 a, Vec2 b) => (a - b).sqrMagnitude < Vec3.EqualitySqrThreshold;
    public static bool operator !=(Vec2 a, Vec2 b) => !(a == b);
    /// <summary>
    /// Explicit because z is lost.
    /// </summary>
    public static explicit operator Vec2(Vec3 v) => new(v.x, v.y);

    /// <summary>
    /// Exact, so it agrees with GetHashCode; vectors equal under == may differ here.
    /// </summary>
    public readonly bool Equals(Vec2 other) => x.Equals(other.x) && y.Equals(other.y);
    public override readonly bool Equals(object? obj) => obj is Vec2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x}, {y})");
}
