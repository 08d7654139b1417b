using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Squishbox.Platform;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// A <see cref="Vec3"/> held in the first three lanes of a 128-bit vector (the fourth is 0), so the kernel does one
/// instruction where the plain code does three. Each lane gets the very same IEEE operation as the plain component
/// code, in the same order, so results are bit for bit those of <see cref="Vec3"/>'s operators; sums across lanes are
/// taken left to right like <see cref="Vec3.Dot"/>. No fused multiply-add anywhere.
/// </summary>
internal static class Lanes
{
    /// <summary>Loads x, y, z (and never reads past z).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Load(ref readonly Vec3 v)
        => Vector128.CreateScalar(Unsafe.As<Vec3, double>(ref Unsafe.AsRef(in v))).AsSingle().WithElement(2, v.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Store(ref Vec3 destination, Vector128<float> v)
    {
        Unsafe.As<Vec3, double>(ref destination) = v.AsDouble().ToScalar();
        destination.z = v.GetElement(2);
    }

    /// <summary>
    /// Stores x, y, z unless the destination already holds them bit for bit, and says whether it stored: a record
    /// that does not change stays shared in the caches of the threads that read it instead of being taken back.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool StoreIfChanged(ref Vec3 destination, Vector128<float> v)
    {
        if ((Vector128.Equals(Load(in destination).AsInt32(), v.AsInt32()).ExtractMostSignificantBits() & 7) == 7)
        {
            return false;
        }

        Store(ref destination, v);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 ToVec3(Vector128<float> v) => new(v.GetElement(0), v.GetElement(1), v.GetElement(2));

    /// <summary>(a.x·b.x + a.y·b.y) + a.z·b.z, as <see cref="Vec3.Dot"/> adds it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vector128<float> a, Vector128<float> b)
    {
        Vector128<float> p = a * b;
        return p.GetElement(0) + p.GetElement(1) + p.GetElement(2);
    }

    /// <summary>The four columns of a matrix's 3×4 part, for <see cref="Transform"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Columns ColumnsOf(in Mat4 m) => new(
        Vector128.Create(m.m00, m.m10, m.m20, 0f),
        Vector128.Create(m.m01, m.m11, m.m21, 0f),
        Vector128.Create(m.m02, m.m12, m.m22, 0f),
        Vector128.Create(m.m03, m.m13, m.m23, 0f));

    /// <summary>
    /// The 3×4 point transform: row r is ((m_r0·x + m_r1·y) + m_r2·z) + m_r3, exactly as
    /// <see cref="Mat4.MultiplyPoint3x4"/> evaluates it, done for the three rows at once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Transform(in Columns m, Vector128<float> p)
    {
        Vector128<float> x = Vector128.Create(p.GetElement(0));
        Vector128<float> y = Vector128.Create(p.GetElement(1));
        Vector128<float> z = Vector128.Create(p.GetElement(2));
        return m.C0 * x + m.C1 * y + m.C2 * z + m.C3;
    }

    /// <summary>The columns of a matrix's 3×4 part, lane 3 zero.</summary>
    public readonly record struct Columns(Vector128<float> C0, Vector128<float> C1, Vector128<float> C2, Vector128<float> C3);
}
