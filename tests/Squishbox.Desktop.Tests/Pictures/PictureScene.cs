using Squishbox.Engine.Assets;
using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Pictures;

/// <summary>
/// The picture-test scene (Fixtures/picture-scene.json) run once in a 540 × 960 window through its script, which
/// saves a picture before and after a material colour change and a blend-shape weight of 100.
/// </summary>
public sealed class PictureScene : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    public PictureScene()
    {
        Folder = Directory.CreateTempSubdirectory("squishbox-pictures-").FullName;
        if (DesktopProcess.Unavailable != null)
        {
            return;
        }

        (Code, Errors) = DesktopProcess.Run(Folder,
        [
            "--scene-file", Path.Combine(DesktopProcess.Fixtures, "picture-scene.json"),
            "--script", Path.Combine(DesktopProcess.Fixtures, "picture-script.json"),
            "--screen", $"{Width}x{Height}", "--fixed-dt", "0.02", "--mute",
        ]);
        if (File.Exists(Path.Combine(Folder, "before.png")))
        {
            Before = ImageDecoder.DecodeTexture(File.ReadAllBytes(Path.Combine(Folder, "before.png")), "before.png");
        }

        if (File.Exists(Path.Combine(Folder, "after.png")))
        {
            After = ImageDecoder.DecodeTexture(File.ReadAllBytes(Path.Combine(Folder, "after.png")), "after.png");
        }
    }

    public string Folder { get; }

    public int Code { get; }

    public string Errors { get; } = "";

    public Texture? Before { get; }

    public Texture? After { get; }

    /// <summary>The background gradient's colour at a row (y from the bottom) of the fixture (build index 1, a game scene).</summary>
    public static Color Background(int y)
    {
        (Color top, Color bottom) = Squishbox.Desktop.Rendering.Backdrop.For(1);
        return Color.Lerp(bottom, top, y / (float)(Height - 1));
    }

    public static bool IsBackground(Texture t, int x, int y)
    {
        Color c = t.GetPixel(x, y), b = Background(y);
        return MathF.Abs(c.r - b.r) < 0.03f && MathF.Abs(c.g - b.g) < 0.03f && MathF.Abs(c.b - b.b) < 0.03f;
    }

    /// <summary>The screen point of a world point for the scene's camera (at z = −3, 40° field of view).</summary>
    public static (float X, float Y, float PixelsPerUnit) Project(Vec3 world)
    {
        float t = MathF.Tan(20f * MathF.PI / 180f);
        float depth = world.z + 3f;
        float aspect = Width / (float)Height;
        float x = (world.x / (depth * t * aspect) + 1) / 2 * Width;
        float y = (world.y / (depth * t) + 1) / 2 * Height;
        return (x, y, Height / 2f / (depth * t));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
