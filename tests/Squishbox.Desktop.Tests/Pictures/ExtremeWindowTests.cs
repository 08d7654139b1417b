/*
 * Runs the game once in a very wide and once in a very tall window and measures the sphere in each
 * screenshot. The picture must have the size FrameLayout.Fit gives for that window, so it holds
 * the frame without the bars. That lets a point projected for 540 × 960 be scaled straight into
 * it, and Run then counts toy pixels from there along the row and the column.
 */
using Squishbox.Desktop.Window;
using Squishbox.Engine.Assets;
using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Pictures;

/// <summary>Windows of extreme shapes draw the undistorted 9:16 frame between bars.</summary>
public class ExtremeWindowTests
{
    [WindowFact]
    public void Very_wide_and_very_tall_windows_keep_the_frame_and_the_round_sphere()
    {
        // Both sizes fit the 1280 × 2048 virtual screen that DesktopProcess requests.
        foreach ((int w, int h) in new[] { (1200, 240), (120, 1900) })
        {
            string dir = Directory.CreateTempSubdirectory("squishbox-extreme-").FullName;
            try
            {
                (int code, string errors) = DesktopProcess.Run(dir,
                [
                    "--scene-file", Path.Combine(DesktopProcess.Fixtures, "picture-scene.json"),
                    "--screen", $"{w}x{h}", "--frames", "4", "--fixed-dt", "0.02", "--mute", "--screenshot", "shot.png",
                ]);
                Assert.True(code == 0, $"{w}×{h}: exit {code}: {errors}");
                Assert.DoesNotContain("error:", errors, StringComparison.Ordinal);
                Texture shot = ImageDecoder.DecodeTexture(File.ReadAllBytes(Path.Combine(dir, "shot.png")), "shot.png");
                FrameLayout frame = FrameLayout.Fit(w, h);
                Assert.Equal((frame.Width, frame.Height), (shot.width, shot.height));

                // The sphere stays round: as wide as it is tall in pixels.
                (float cx, float cy, _) = PictureScene.Project(new Vec3(0, 0.35f, 0));
                // In a 135 × 240 picture the projected centre (270, 633.9) becomes pixel (67,
                // 158).
                int x = (int)(cx * shot.width / PictureScene.Width), y = (int)(cy * shot.height / PictureScene.Height);
                Color centre = shot.GetPixel(x, y);
                Assert.True(centre.r > centre.b + 0.1f, $"{w}×{h}: the toy is not at the centre ({centre})");
                int across = Run(shot, x, y, 1, 0), down = Run(shot, x, y, 0, 1);
                Assert.InRange(across / (float)down, 0.85f, 1.15f);
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }
    }

    /// <summary>Pixels through (x, y) along a direction, both ways, until the peach toy ends.</summary>
    private static int Run(Texture t, int x, int y, int dx, int dy)
    {
        // Looser than the 0.1 asked of the centre pixel, so the starting pixel, counted by n = 1
        // without a test, is toy by this measure too.
        static bool Toy(Color c) => c.r > c.b + 0.08f;
        int n = 1;
        // The bound on k ends the walk even if no other colour is ever met.
        for (int k = 1; Toy(t.GetPixel(x + k * dx, y + k * dy)) && k < t.width + t.height; k++)
        {
            n++;
        }

        for (int k = 1; Toy(t.GetPixel(x - k * dx, y - k * dy)) && k < t.width + t.height; k++)
        {
            n++;
        }

        return n;
    }
}
