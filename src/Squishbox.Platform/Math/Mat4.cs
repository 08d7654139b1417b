/*
 * Builds, combines and inverts transforms that act on column vectors, so in a product the
 * right-hand matrix acts first and translation sits in the last column. The factories fill a
 * matrix from vectors, a quaternion or camera settings; the product operators and Multiply methods
 * then apply it. The indexer gives the product, the inverse and the comparison a row and column
 * view of the sixteen fields, and its setter depends on their declaration order. This is a mutable
 * value type: assignment copies it, and setters change only the copy they are called on.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Squishbox.Platform;

/// <summary>
/// 4×4 single-precision matrix, row-major (m[row][col] is m{row}{col}), applied to column vectors: M × v.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct Mat4 : IEquatable<Mat4>
{
    /// <summary>
    /// Declaration order matters: the indexer's setter treats these sixteen floats as one
    /// contiguous row-by-row block starting at m00. Reordering them, or inserting a field between
    /// them, would make writes land in the wrong element.
    /// </summary>
    public float m00, m01, m02, m03;
    public float m10, m11, m12, m13;
    public float m20, m21, m22, m23;
    public float m30, m31, m32, m33;

    public static Mat4 identity => new() { m00 = 1, m11 = 1, m22 = 1, m33 = 1 };
    public static Mat4 zero => default;

    public float this[int row, int col]
    {
        readonly get => row switch
        {
            0 => col switch { 0 => m00, 1 => m01, 2 => m02, 3 => m03, _ => throw new ArgumentOutOfRangeException(nameof(col)) },
            1 => col switch { 0 => m10, 1 => m11, 2 => m12, 3 => m13, _ => throw new ArgumentOutOfRangeException(nameof(col)) },
            2 => col switch { 0 => m20, 1 => m21, 2 => m22, 3 => m23, _ => throw new ArgumentOutOfRangeException(nameof(col)) },
            3 => col switch { 0 => m30, 1 => m31, 2 => m32, 3 => m33, _ => throw new ArgumentOutOfRangeException(nameof(col)) },
            _ => throw new ArgumentOutOfRangeException(nameof(row)),
        };
        set
        {
            // The span aliases the fields themselves, so writing to it changes this matrix.
            // Element [1, 3] maps to 1 * 4 + 3 = 7, which is m13.
            Span<float> s = MemoryMarshal.CreateSpan(ref m00, 16);
            // The cast to uint turns negative indices into huge values, so one comparison rejects
            // both ends. Checking the flat index alone would not do: [0, 5] gives 5, which is
            // inside the span but is m11.
            if ((uint)row > 3 || (uint)col > 3)
            {
                throw new ArgumentOutOfRangeException(nameof(row));
            }

            s[row * 4 + col] = value;
        }
    }

    public readonly Vec4 GetRow(int i) => new(this[i, 0], this[i, 1], this[i, 2], this[i, 3]);
    public readonly Vec4 GetColumn(int i) => new(this[0, i], this[1, i], this[2, i], this[3, i]);

    /// <summary>
    /// An index outside 0 to 3 throws at the first assignment, before anything has changed.
    /// </summary>
    public void SetRow(int i, Vec4 r)
    {
        this[i, 0] = r.x;
        this[i, 1] = r.y;
        this[i, 2] = r.z;
        this[i, 3] = r.w;
    }

    /// <summary>
    /// For a pure rotation this equals the inverse at far less cost; with scale or translation
    /// present it does not.
    /// </summary>
    public readonly Mat4 transpose => new()
    {
        m00 = m00, m01 = m10, m02 = m20, m03 = m30,
        m10 = m01, m11 = m11, m12 = m21, m13 = m31,
        m20 = m02, m21 = m12, m22 = m22, m23 = m32,
        m30 = m03, m31 = m13, m32 = m23, m33 = m33,
    };

    /// <summary>The 3×4 point transform: rotation and scale plus translation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vec3 MultiplyPoint3x4(Vec3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>Full projective point transform (divides by w).</summary>
    public readonly Vec3 MultiplyPoint(Vec3 p)
    {
        // With a bottom row of 0, 0, 0, 1, w is 1 and the result matches MultiplyPoint3x4. With a
        // Perspective matrix w is the point's z, so a point at z = 0 comes back undivided.
        float w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
        Vec3 r = MultiplyPoint3x4(p);
        return w != 0 ? r / w : r;
    }

    /// <summary>The 3×3 part applied to a direction (no translation).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vec3 MultiplyVector(Vec3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    /// <summary>
    /// Keeps w in the result and does not divide by it; a caller that wants a projected point must
    /// do that itself.
    /// </summary>
    public static Vec4 operator *(Mat4 m, Vec4 v) => new(
        m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03 * v.w,
        m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13 * v.w,
        m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23 * v.w,
        m.m30 * v.x + m.m31 * v.y + m.m32 * v.z + m.m33 * v.w);

    /// <summary>
    /// The product applies b first, then a: (a * b) * v equals a * (b * v) up to rounding. Swapping
    /// the operands generally gives a different transform.
    /// </summary>
    public static Mat4 operator *(Mat4 a, Mat4 b)
    {
        var r = default(Mat4);
        for (int i = 0; i < 4; i++)
        {
            for (int j = 0; j < 4; j++)
            {
                r[i, j] = a[i, 0] * b[0, j] + a[i, 1] * b[1, j] + a[i, 2] * b[2, j] + a[i, 3] * b[3, j];
            }
        }

        return r;
    }

    public static Mat4 Translate(Vec3 t)
    {
        Mat4 m = identity;
        m.m03 = t.x;
        m.m13 = t.y;
        m.m23 = t.z;
        return m;
    }

    public static Mat4 Scale(Vec3 s) => new() { m00 = s.x, m11 = s.y, m22 = s.z, m33 = 1 };

    /// <summary>
    /// Expects a unit quaternion and does not normalise it; another length would distort the result
    /// as well as turn it. For 90 degrees about y, y and w are about 0.7071, so yy and wy are 0.5,
    /// giving m00 = 0, m02 = 1, m20 = -1 and m22 = 0: forward (0, 0, 1) turns into right (1, 0, 0).
    /// </summary>
    public static Mat4 Rotate(Quat q)
    {
        float xx = q.x * q.x, yy = q.y * q.y, zz = q.z * q.z;
        float xy = q.x * q.y, xz = q.x * q.z, yz = q.y * q.z;
        float wx = q.w * q.x, wy = q.w * q.y, wz = q.w * q.z;
        return new Mat4
        {
            m00 = 1 - 2 * (yy + zz), m01 = 2 * (xy - wz), m02 = 2 * (xz + wy),
            m10 = 2 * (xy + wz), m11 = 1 - 2 * (xx + zz), m12 = 2 * (yz - wx),
            m20 = 2 * (xz - wy), m21 = 2 * (yz + wx), m22 = 1 - 2 * (xx + yy),
            m33 = 1,
        };
    }

    /// <summary>Translation × rotation × scale.</summary>
    public static Mat4 TRS(Vec3 t, Quat r, Vec3 s)
    {
        Mat4 m = Rotate(r);
        // Multiplying each column by one scale factor equals Rotate(r) * Scale(s), without a full
        // matrix product. Scale thus acts along the object's own axes before rotation; multiplying
        // rows instead would stretch the already rotated result.
        m.m00 *= s.x; m.m10 *= s.x; m.m20 *= s.x;
        m.m01 *= s.y; m.m11 *= s.y; m.m21 *= s.y;
        m.m02 *= s.z; m.m12 *= s.z; m.m22 *= s.z;
        m.m03 = t.x; m.m13 = t.y; m.m23 = t.z;
        return m;
    }

    /// <summary>Left-handed perspective projection to clip space with z in [−1, 1] (camera looks along +z).</summary>
    public static Mat4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        // Cotangent of half the vertical angle: 90 degrees gives 1 / tan(45°) = 1, and a narrower
        // angle gives a larger factor, hence a larger image.
        float f = 1f / MathF.Tan(fovYDegrees * Quat.Deg2Rad * 0.5f);
        // Needs a non-zero aspect and near different from far, since both are divided by. The 1 in
        // m32 copies view z into w for the later divide. With near 1 and far 3, m22 is 2 and m23
        // is -3: z = 1 gives -1 / 1 = -1, and z = 3 gives 3 / 3 = 1.
        return new Mat4
        {
            m00 = f / aspect,
            m11 = f,
            m22 = (far + near) / (far - near),
            m23 = -2f * far * near / (far - near),
            m32 = 1f,
        };
    }

    /// <summary>General inverse; the zero matrix when singular.</summary>
    public readonly Mat4 inverse
    {
        get
        {
            Span<float> m = stackalloc float[16];
            Span<float> inv = stackalloc float[16];
            for (int i = 0; i < 16; i++)
            {
                m[i] = this[i / 4, i % 4];
            }

            // Each entry is a signed 3×3 minor stored already transposed: inv[4], row 1 column 0,
            // is the cofactor of m[1], row 0 column 1. Dividing all sixteen by the determinant
            // therefore yields the inverse directly.
            inv[0] = m[5] * m[10] * m[15] - m[5] * m[11] * m[14] - m[9] * m[6] * m[15] + m[9] * m[7] * m[14] + m[13] * m[6] * m[11] - m[13] * m[7] * m[10];
            inv[4] = -m[4] * m[10] * m[15] + m[4] * m[11] * m[14] + m[8] * m[6] * m[15] - m[8] * m[7] * m[14] - m[12] * m[6] * m[11] + m[12] * m[7] * m[10];
            inv[8] = m[4] * m[9] * m[15] - m[4] * m[11] * m[13] - m[8] * m[5] * m[15] + m[8] * m[7] * m[13] + m[12] * m[5] * m[11] - m[12] * m[7] * m[9];
            inv[12] = -m[4] * m[9] * m[14] + m[4] * m[10] * m[13] + m[8] * m[5] * m[14] - m[8] * m[6] * m[13] - m[12] * m[5] * m[10] + m[12] * m[6] * m[9];
            inv[1] = -m[1] * m[10] * m[15] + m[1] * m[11] * m[14] + m[9] * m[2] * m[15] - m[9] * m[3] * m[14] - m[13] * m[2] * m[11] + m[13] * m[3] * m[10];
            inv[5] = m[0] * m[10] * m[15] - m[0] * m[11] * m[14] - m[8] * m[2] * m[15] + m[8] * m[3] * m[14] + m[12] * m[2] * m[11] - m[12] * m[3] * m[10];
            inv[9] = -m[0] * m[9] * m[15] + m[0] * m[11] * m[13] + m[8] * m[1] * m[15] - m[8] * m[3] * m[13] - m[12] * m[1] * m[11] + m[12] * m[3] * m[9];
            inv[13] = m[0] * m[9] * m[14] - m[0] * m[10] * m[13] - m[8] * m[1] * m[14] + m[8] * m[2] * m[13] + m[12] * m[1] * m[10] - m[12] * m[2] * m[9];
            inv[2] = m[1] * m[6] * m[15] - m[1] * m[7] * m[14] - m[5] * m[2] * m[15] + m[5] * m[3] * m[14] + m[13] * m[2] * m[7] - m[13] * m[3] * m[6];
            inv[6] = -m[0] * m[6] * m[15] + m[0] * m[7] * m[14] + m[4] * m[2] * m[15] - m[4] * m[3] * m[14] - m[12] * m[2] * m[7] + m[12] * m[3] * m[6];
            inv[10] = m[0] * m[5] * m[15] - m[0] * m[7] * m[13] - m[4] * m[1] * m[15] + m[4] * m[3] * m[13] + m[12] * m[1] * m[7] - m[12] * m[3] * m[5];
            inv[14] = -m[0] * m[5] * m[14] + m[0] * m[6] * m[13] + m[4] * m[1] * m[14] - m[4] * m[2] * m[13] - m[12] * m[1] * m[6] + m[12] * m[2] * m[5];
            inv[3] = -m[1] * m[6] * m[11] + m[1] * m[7] * m[10] + m[5] * m[2] * m[11] - m[5] * m[3] * m[10] - m[9] * m[2] * m[7] + m[9] * m[3] * m[6];
            inv[7] = m[0] * m[6] * m[11] - m[0] * m[7] * m[10] - m[4] * m[2] * m[11] + m[4] * m[3] * m[10] + m[8] * m[2] * m[7] - m[8] * m[3] * m[6];
            inv[11] = -m[0] * m[5] * m[11] + m[0] * m[7] * m[9] + m[4] * m[1] * m[11] - m[4] * m[3] * m[9] - m[8] * m[1] * m[7] + m[8] * m[3] * m[5];
            inv[15] = m[0] * m[5] * m[10] - m[0] * m[6] * m[9] - m[4] * m[1] * m[10] + m[4] * m[2] * m[9] + m[8] * m[1] * m[6] - m[8] * m[2] * m[5];

            // Expands the determinant along the first row, whose four cofactors are inv[0],
            // inv[4], inv[8] and inv[12].
            float det = m[0] * inv[0] + m[1] * inv[4] + m[2] * inv[8] + m[3] * inv[12];
            // Only an exact zero counts as singular; a nearly singular matrix still goes on and
            // yields very large entries.
            if (det == 0)
            {
                return zero;
            }

            var r = default(Mat4);
            float id = 1f / det;
            for (int i = 0; i < 16; i++)
            {
                r[i / 4, i % 4] = inv[i] * id;
            }

            return r;
        }
    }

    /// <summary>
    /// Exact comparison, with no tolerance as in Vec2 and Vec3: two matrices that differ only by
    /// rounding are unequal.
    /// </summary>
    public static bool operator ==(Mat4 a, Mat4 b) => a.Equals(b);
    public static bool operator !=(Mat4 a, Mat4 b) => !a.Equals(b);

    public readonly bool Equals(Mat4 other)
    {
        for (int i = 0; i < 16; i++)
        {
            // Float.Equals treats NaN as equal to NaN, which the == operator on floats does not,
            // so a matrix holding NaN still equals its own copy.
            if (!this[i / 4, i % 4].Equals(other[i / 4, i % 4]))
            {
                return false;
            }
        }

        return true;
    }

    public override readonly bool Equals(object? obj) => obj is Mat4 m && Equals(m);
    /// <summary>
    /// Hashes only the diagonal and the translation. Equal matrices still hash alike; ones
    /// differing elsewhere collide and are told apart by Equals.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(m00, m11, m22, m33, m03, m13, m23);

    public override readonly string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"[{m00}, {m01}, {m02}, {m03}; {m10}, {m11}, {m12}, {m13}; {m20}, {m21}, {m22}, {m23}; {m30}, {m31}, {m32}, {m33}]");
}
