/*
 * Checks how the pressure mark is drawn by comparing screenshots of the same scene with and
 * without it. xUnit builds one DecalPictures for the test class, so a single run of the game
 * supplies the pictures for both tests, and its folder must last until they have been decoded. The
 * tests take the pixels that differ from the plain picture, then compare their centre, reach or
 * extent with a point projected by a copy of the camera's arithmetic. Project therefore has to
 * match the camera in the scene file.
 */
using Squishbox.Desktop.Demo;
using Squishbox.Engine.Assets;
using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Pictures;

/// <summary>
/// The cat with a pressure mark queued every frame (Fixtures/decal-scene.json): pictured without the mark, with it,
/// and with a matrix that squeezes the mark across its x.
/// </summary>
public sealed class DecalPictures : IDisposable
{
    public DecalPictures()
    {
        // Without a display no run starts: Code stays 0 and Errors stays empty, so Picture would
        // fail on the missing file, not on the exit code.
        if (DesktopProcess.Unavailable != null)
        {
            return;
        }

        (Code, Errors) = DesktopProcess.Run(Folder,
        [
            "--scene-file", Path.Combine(DesktopProcess.Fixtures, "decal-scene.json"),
            "--script", Path.Combine(DesktopProcess.Fixtures, "decal-script.json"),
            "--screen", "540x960", "--fixed-dt", "0.02", "--mute",
        ]);
    }

    public string Folder { get; } = Directory.CreateTempSubdirectory("squishbox-decal-").FullName;

    public int Code { get; }

    public string Errors { get; } = "";

    public Texture Picture(string name)
    {
        Assert.True(Code == 0, $"the game exited with {Code}: {Errors}");
        string file = Path.Combine(Folder, name);
        Assert.True(File.Exists(file), "no screenshot was saved: " + Errors);
        return ImageDecoder.DecodeTexture(File.ReadAllBytes(file), name);
    }

    public void Dispose() => Directory.Delete(Folder, true);
}

public sealed class DecalPictureTests : IClassFixture<DecalPictures>
{
    private const float MarkSize = 0.14f;
    private static readonly Vec3 Towards = new(-0.35f, 0.25f, -1f);

    private readonly DecalPictures pictures;

    public DecalPictureTests(DecalPictures pictures) => this.pictures = pictures;

    [WindowFact]
    public void The_mark_glows_round_the_requested_point_and_no_farther()
    {
        List<(int X, int Y)> changed = Changed(pictures.Picture("plain.png"), pictures.Picture("mark.png"));
        (float px, float py, float ppu) = Project(MarkPoint());
        // Checked before the averages, because Average and Max throw on an empty list.
        Assert.True(changed.Count > 150, $"only {changed.Count} pixels brightened");
        float cx = (float)changed.Average(p => p.X), cy = (float)changed.Average(p => p.Y);
        Assert.True(MathF.Abs(cx - px) < 6 && MathF.Abs(cy - py) < 6, $"glow centred at ({cx}, {cy}), asked at ({px}, {py})");
        // The farthest changed pixel counts, so one stray difference elsewhere in the picture
        // fails the test. At depth 5 a unit is about 264 px, which makes the radius about 37 px
        // and the limit about 42 px.
        float reach = changed.Max(p => MathF.Sqrt((p.X - px) * (p.X - px) + (p.Y - py) * (p.Y - py)));
        Assert.True(reach < MarkSize * ppu * 1.15f, $"glow reaches {reach} px from the point; the mark's radius is {MarkSize * ppu} px");
    }

    [WindowFact]
    public void The_mark_matrix_reaches_the_shader_as_our_row_major_matrix()
    {
        // _NormalMatrix * offset must equal M × offset: the skewed matrix then keeps only a narrow upright strip
        // (uploaded transposed, it draws a wide band instead: 169 × 67 px against 39 × 76).
        (int w, int h) = Extent(Changed(pictures.Picture("plain.png"), pictures.Picture("skewed.png")));
        (int mw, int mh) = Extent(Changed(pictures.Picture("plain.png"), pictures.Picture("mark.png")));
        // The strip of 39 × 76 px passes since 76 > 62.4; the transposed band of 169 × 67 px
        // fails.
        Assert.True(h > 1.6f * w, $"skewed mark {w} × {h} px");
        Assert.InRange(mh / (float)mw, 0.7f, 1.4f);
        Assert.InRange(h / (float)mh, 0.7f, 1.3f);
    }

    private static Vec3 MarkPoint()
    {
        Mesh cat = GlbReader.ReadMesh(Path.Combine(AssetLocator.RepoAssets(), "models", "toy0_cat.glb"), "Body");
        // The mesh point goes to Project as a world point, with no object transform applied in
        // between.
        return DemoMark.SurfacePoint(cat, Towards).Point;
    }

    /// <summary>Screen point (origin bottom left) and pixels per unit at a world point, camera at z = −5 with 40° field of view.</summary>
    private static (float X, float Y, float PixelsPerUnit) Project(Vec3 world)
    {
        float t = MathF.Tan(20f * MathF.PI / 180f);
        float depth = world.z + 5f;
        float aspect = 540f / 960f;
        // Both axes come to the same pixels per unit, because the aspect in x cancels against the
        // 540 px width: 270 / 0.5625 = 480.
        return ((world.x / (depth * t * aspect) + 1) / 2 * 540, (world.y / (depth * t) + 1) / 2 * 960, 960 / 2f / (depth * t));
    }

    private static List<(int X, int Y)> Changed(Texture before, Texture after)
    {
        var list = new List<(int, int)>();
        for (int y = 0; y < before.height; y++)
        {
            for (int x = 0; x < before.width; x++)
            {
                Color a = before.GetPixel(x, y), b = after.GetPixel(x, y);
                // The differences of the three channels are summed without sign, so darker pixels
                // count as well as brighter ones; 0.06 is about 15 steps of 255 in total.
                if (MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) > 0.06f)
                {
                    list.Add((x, y));
                }
            }
        }

        return list;
    }

    private static (int W, int H) Extent(List<(int X, int Y)> px)
    {
        Assert.NotEmpty(px);
        // Both end pixels belong to the extent, hence the + 1: a single pixel measures 1 × 1.
        return (px.Max(p => p.X) - px.Min(p => p.X) + 1, px.Max(p => p.Y) - px.Min(p => p.Y) + 1);
    }
}
