using System.Globalization;

namespace Squishbox.Platform;

/// <summary>
/// A rotation as a unit quaternion. Euler angles are degrees; Euler (x, y, z) turns z degrees about the
/// z axis, then x about the x axis, then y about the y axis.
/// </summary>
public struct Quat : IEquatable<Quat>
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public float x;
    public float y;
    public float z;
    public float w;

    public Quat(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Quat identity => new(0, 0, 0, 1);

    public static Quat AngleAxis(float degrees, Vec3 axis)
    {
        Vec3 n = axis.normalized;
        if (n.IsZero)
        {
            return identity;
        }

        float half = degrees * Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quat(n.x * s, n.y * s, n.z * s, MathF.Cos(half));
    }

    /// <summary>The rotation of Euler angles (x, y, z) in degrees: z first, then x, then y.</summary>
    public static Quat Euler(float ex, float ey, float ez)
    {
        Quat qx = AngleAxis(ex, Vec3.right);
        Quat qy = AngleAxis(ey, Vec3.up);
        Quat qz = AngleAxis(ez, Vec3.forward);
        return qy * qx * qz;
    }

    public static Quat Euler(Vec3 e) => Euler(e.x, e.y, e.z);

    /// <summary>Euler angles of this rotation in degrees, x within ±90, each brought into [0, 360).</summary>
    public readonly Vec3 eulerAngles
    {
        get
        {
            Vec3 e = ToEulerSigned();
            return new Vec3(Wrap360(e.x), Wrap360(e.y), Wrap360(e.z));
        }
    }

    /// <summary>Euler angles with x within ±90 and y, z within (−180, 180].</summary>
    public readonly Vec3 ToEulerSigned()
    {
        Mat4 m = Mat4.Rotate(Normalized());
        float sx = -m.m12;
        float cx = MathF.Sqrt(m.m10 * m.m10 + m.m11 * m.m11);
        float ex = MathF.Atan2(sx, cx) * Rad2Deg;
        float ey;
        float ez;
        if (cx < 1e-5f)
        {
            // Gimbal lock: x is ±90, only y − z (or y + z) is defined; put it all in y.
            ey = MathF.Atan2(-m.m20, m.m00) * Rad2Deg;
            ez = 0f;
        }
        else
        {
            ey = MathF.Atan2(m.m02, m.m22) * Rad2Deg;
            ez = MathF.Atan2(m.m10, m.m11) * Rad2Deg;
        }

        return new Vec3(ex, ey, ez);
    }

    /// <summary>Angle brought into [0, 360).</summary>
    public static float Wrap360(float a)
    {
        float r = a % 360f;
        if (r < 0f)
        {
            r += 360f;
        }

        // -1e-6 % 360 + 360 rounds to 360 in single precision.
        return r >= 360f ? 0f : r + 0f; // + 0 turns -0 into 0
    }

    /// <summary>
    /// The shortest-arc rotation turning the direction of <paramref name="from"/> into that of <paramref name="to"/>.
    /// Zero-length input gives the identity; opposite directions turn 180 degrees about an axis perpendicular to from.
    /// </summary>
    public static Quat FromToRotation(Vec3 from, Vec3 to)
    {
        Vec3 a = from.normalized;
        Vec3 b = to.normalized;
        if (a.IsZero || b.IsZero)
        {
            return identity;
        }

        float d = Vec3.Dot(a, b);
        if (d >= 1f - 1e-6f)
        {
            return identity;
        }

        if (d <= -1f + 1e-6f)
        {
            Vec3 axis = Vec3.Cross(Vec3.right, a);
            if (axis.sqrMagnitude < 1e-6f)
            {
                axis = Vec3.Cross(Vec3.up, a);
            }

            return AngleAxis(180f, axis);
        }

        Vec3 c = Vec3.Cross(a, b);
        var q = new Quat(c.x, c.y, c.z, 1f + d);
        return q.Normalized();
    }

    public readonly Quat Normalized()
    {
        float m = MathF.Sqrt(x * x + y * y + z * z + w * w);
        return m > 1e-12f ? new Quat(x / m, y / m, z / m, w / m) : identity;
    }

    public readonly Quat Inverse() => new(-x, -y, -z, w);

    public static float Dot(Quat a, Quat b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quat a, Quat b)
    {
        float d = MathF.Min(MathF.Abs(Dot(a.Normalized(), b.Normalized())), 1f);
        return d > 1f - 1e-6f ? 0f : 2f * MathF.Acos(d) * Rad2Deg;
    }

    /// <summary>Spherical interpolation, taking the short way.</summary>
    public static Quat SlerpUnclamped(Quat a, Quat b, float t)
    {
        float d = Dot(a, b);
        if (d < 0f)
        {
            b = new Quat(-b.x, -b.y, -b.z, -b.w);
            d = -d;
        }

        if (d > 0.9995f)
        {
            return new Quat(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t).Normalized();
        }

        float theta = MathF.Acos(d);
        float s = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / s;
        float wb = MathF.Sin(t * theta) / s;
        return new Quat(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb);
    }

    public static Quat operator *(Quat a, Quat b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    public static Vec3 operator *(Quat q, Vec3 v)
    {
        // v' = v + 2w(u × v) + 2u × (u × v)
        var u = new Vec3(q.x, q.y, q.z);
        Vec3 t = Vec3.Cross(u, v) * 2f;
        return v + t * q.w + Vec3.Cross(u, t);
    }

    public static bool operator ==(Quat a, Quat b) => Dot(a, b) > 1f - 1e-6f || Dot(a, b) < -1f + 1e-6f;
    public static bool operator !=(Quat a, Quat b) => !(a == b);

    public readonly bool Equals(Quat other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quat q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x}, {y}, {z}, {w})");
}
