using System.Text.Json;
using Squishbox.Engine.Assets;
using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Pictures;

/// <summary>
/// The props demo scene (assets/scenes/demo-props.json) run twice side by side in a 540 × 960 window for three
/// seconds: once as it is, with the toy pressed every frame, and once with the presser let go before the first
/// press (the undented toy). Each run saves its last picture; the pressed run also writes its state dump.
/// </summary>
public sealed class PropsDemoPictures : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    public PropsDemoPictures()
    {
        if (DesktopProcess.Unavailable != null)
        {
            return;
        }

        string scene = Path.Combine(AssetLocator.RepoAssets(), "scenes", "demo-props.json");
        string[] common = ["--scene-file", scene, "--screen", $"{Width}x{Height}", "--fixed-dt", "0.02", "--mute"];
        Task<(int, string)> pressed = Task.Run(() => DesktopProcess.Run(Pressed,
            [.. common, "--script", Path.Combine(DesktopProcess.Fixtures, "props-pressed-script.json"), "--state-out", "state.json"]));
        Task<(int, string)> released = Task.Run(() => DesktopProcess.Run(Released,
            [.. common, "--script", Path.Combine(DesktopProcess.Fixtures, "props-released-script.json")]));
        PressedRun = pressed.Result;
        ReleasedRun = released.Result;
    }

    public string Pressed { get; } = Directory.CreateTempSubdirectory("squishbox-props-pressed-").FullName;

    public string Released { get; } = Directory.CreateTempSubdirectory("squishbox-props-released-").FullName;

    public (int Code, string Errors) PressedRun { get; }

    public (int Code, string Errors) ReleasedRun { get; }

    public Texture PressedPicture() => Picture(Pressed, PressedRun, "pressed.png");

    public Texture ReleasedPicture() => Picture(Released, ReleasedRun, "released.png");

    /// <summary>World positions of the pressed run's objects at exit, by path.</summary>
    public Dictionary<string, Vec3> Positions()
    {
        Assert.True(PressedRun.Code == 0, $"the game exited with {PressedRun.Code}: {PressedRun.Errors}");
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Pressed, "state.json")));
        var found = new Dictionary<string, Vec3>();
        foreach (JsonElement o in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            JsonElement p = o.GetProperty("position");
            found[o.GetProperty("path").GetString()!] = new Vec3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
        }

        return found;
    }

    private static Texture Picture(string folder, (int Code, string Errors) run, string name)
    {
        Assert.True(run.Code == 0, $"the game exited with {run.Code}: {run.Errors}");
        string file = Path.Combine(folder, name);
        Assert.True(File.Exists(file), "no screenshot was saved: " + run.Errors);
        return ImageDecoder.DecodeTexture(File.ReadAllBytes(file), name);
    }

    public void Dispose()
    {
        foreach (string d in new[] { Pressed, Released })
        {
            try
            {
                Directory.Delete(d, true);
            }
            catch (IOException)
            {
            }
        }
    }
}

public sealed class PropsDemoPictureTests : IClassFixture<PropsDemoPictures>
{
    private static readonly Vec3 MagnetAt = new(1.75f, 0.5f, 0f);

    private readonly PropsDemoPictures pictures;

    public PropsDemoPictureTests(PropsDemoPictures pictures) => this.pictures = pictures;

    [WindowFact]
    public void The_toy_is_on_screen_and_changes_only_round_the_pressed_point()
    {
        Texture released = pictures.ReleasedPicture(), pressed = pictures.PressedPicture();
        (float cx, float cy, float radius) = ToyDisc(released);
        Assert.True(radius > 60, $"the toy's disc is only {radius} px across");

        List<(int X, int Y)> changed = [];
        int outside = 0;
        for (int y = 0; y < released.height; y++)
        {
            for (int x = 0; x < released.width; x++)
            {
                Color a = released.GetPixel(x, y), b = pressed.GetPixel(x, y);
                if (MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) <= 0.08f)
                {
                    continue;
                }

                if (Dist(x, y, cx, cy) <= radius * 1.02f)
                {
                    changed.Add((x, y));
                }
                else if (y > cy - 1.2f * radius)
                {
                    outside++;
                }
            }
        }

        // The press comes from the camera's side, up and to the left of the toy's middle. Around the toy nothing else
        // differs; lower down the floating balls bob differently in the two runs, so that part is not compared.
        Assert.True(changed.Count > 1500, $"only {changed.Count} pixels of the toy changed");
        Assert.True(outside < 50, $"{outside} pixels changed away from the toy");
        float mx = (float)changed.Average(p => p.X), my = (float)changed.Average(p => p.Y);
        Assert.True(mx < cx - 0.15f * radius && my > cy + 0.05f * radius, $"the change is centred at ({mx}, {my}); the toy at ({cx}, {cy}), {radius} px");
        Assert.True(Dist(mx, my, cx, cy) < 0.75f * radius, "the change is not on the toy's face");
    }

    [WindowFact]
    public void The_marked_balls_gather_at_the_magnet_and_the_others_float_in_the_water()
    {
        Dictionary<string, Vec3> at = pictures.Positions();
        foreach (string ball in new[] { "/Ball A", "/Ball B" })
        {
            Assert.True(Vec3.Distance(at[ball], MagnetAt) < 1f, $"{ball} is at {at[ball]}, far from the magnet");
        }

        // Resting on the shelf a ball's centre is at 0.2; the water's top is at 1.12.
        foreach (string ball in new[] { "/Ball C", "/Ball D" })
        {
            Assert.InRange(at[ball].x, -1.95f, -0.25f);
            Assert.True(at[ball].y > 0.6f, $"{ball} is at {at[ball]}, not lifted");
        }
    }

    [WindowFact]
    public void The_frame_time_overlay_is_written_at_the_top_left()
    {
        Texture t = pictures.PressedPicture();
        int label = PropsDemoPictures.Height * 2 / 100;
        Assert.True(Whites(t, 0, 160, PropsDemoPictures.Height - label, PropsDemoPictures.Height) > 60, "no text at the top left");
        Assert.Equal(0, Whites(t, 0, 160, PropsDemoPictures.Height - 3 * label, PropsDemoPictures.Height - label - 2));
        Assert.Equal(0, Whites(t, 200, PropsDemoPictures.Width, PropsDemoPictures.Height - label, PropsDemoPictures.Height));
    }

    /// <summary>Centre and radius of the peach toy in the picture (y from the bottom), from its pixels in the upper half.</summary>
    private static (float X, float Y, float Radius) ToyDisc(Texture t)
    {
        long sx = 0, sy = 0, n = 0;
        for (int y = t.height / 2; y < t.height; y++)
        {
            for (int x = 0; x < t.width; x++)
            {
                Color c = t.GetPixel(x, y);
                if (c.r > 0.75f && c.r - c.b > 0.25f)
                {
                    sx += x;
                    sy += y;
                    n++;
                }
            }
        }

        Assert.True(n > 0, "the toy is not on screen");
        return (sx / (float)n, sy / (float)n, MathF.Sqrt(n / MathF.PI));
    }

    /// <summary>Near-white pixels in columns [x0, x1) and rows [y0, y1) (from the bottom).</summary>
    private static int Whites(Texture t, int x0, int x1, int y0, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(t.height, y1); y++)
        {
            for (int x = x0; x < Math.Min(t.width, x1); x++)
            {
                Color c = t.GetPixel(x, y);
                if (c.r > 0.97f && c.g > 0.97f && c.b > 0.97f)
                {
                    n++;
                }
            }
        }

        return n;
    }

    private static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
}
