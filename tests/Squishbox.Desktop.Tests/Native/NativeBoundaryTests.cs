/*
 * Checks what crosses into raylib: struct sizes in bytes, then matrices converted by
 * `RaylibConvert` against those Raymath builds itself.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Squishbox.Desktop.Native;
using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Native;

/// <summary>The structs and matrices we hand to raylib are laid out as the native library (raylib 5.5, 64-bit) expects.</summary>
public class NativeBoundaryTests
{
    /// <summary>
    /// Sizes hold for 8-byte pointers: an `Image` is one pointer and four 4-byte ints, 8 + 16 = 24.
    /// </summary>
    public static TheoryData<Type, int> Sizes => new()
    {
        { typeof(Raylib_cs.Mesh), 120 },
        { typeof(Raylib_cs.Material), 40 },
        { typeof(Raylib_cs.MaterialMap), 28 },
        { typeof(Raylib_cs.Shader), 16 },
        { typeof(Texture2D), 20 },
        { typeof(Raylib_cs.Image), 24 },
        { typeof(Sound), 40 },
        { typeof(Music), 56 },
        { typeof(Raylib_cs.Font), 48 },
        { typeof(System.Numerics.Matrix4x4), 64 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Struct_sizes_match_raylib(Type type, int size) => Assert.Equal(size, Marshal.SizeOf(type));

    /// <summary>
    /// Three 4-byte floats make 12 and sixteen make 64, so any padding or extra field fails here.
    /// </summary>
    [Fact]
    public void Our_vectors_are_packed_floats_so_positions_upload_without_copying()
    {
        Assert.Equal(12, Marshal.SizeOf<Vec3>());
        Assert.Equal(64, Marshal.SizeOf<Mat4>());
    }

    [Fact]
    public void A_translation_converts_to_what_native_raymath_builds()
    {
        System.Numerics.Matrix4x4 native = Raymath.MatrixTranslate(1, 2, 3);
        Assert.Equal(native, RaylibConvert.ToRaylib(Mat4.Translate(new Vec3(1, 2, 3))));
    }

    /// <summary>
    /// Raymath's product applies its left operand first, ours its right, so native (b, a) must
    /// equal our `a * b`. Rotations and an uneven scale make the two orders give different results;
    /// a swapped operand could not pass unnoticed. Entries are compared to four decimals, since the
    /// two sides round differently.
    /// </summary>
    [Fact]
    public void Our_product_order_is_natives_apply_left_first()
    {
        Mat4 a = Mat4.TRS(new Vec3(1, -2, 3), Quat.Euler(10, 20, 30), new Vec3(1, 2, 0.5f));
        Mat4 b = Mat4.TRS(new Vec3(-4, 0.5f, 2), Quat.Euler(-40, 5, 70), Vec3.one);
        System.Numerics.Matrix4x4 native = Raymath.MatrixMultiply(RaylibConvert.ToRaylib(b), RaylibConvert.ToRaylib(a));
        Mat4 back = RaylibConvert.FromRaylib(native);
        Mat4 ours = a * b;
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                Assert.Equal(ours[r, c], back[r, c], 4);
            }
        }
    }
}
