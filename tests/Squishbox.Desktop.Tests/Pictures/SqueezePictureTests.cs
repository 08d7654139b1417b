/*
 * Runs the game once on the squeeze scene and once on the dent scene, with the same script, and
 * compares the screenshots taken before and during the touch. xUnit builds the fixture before the
 * first test of the class, so both runs are over and their exit codes stored when a test asks for
 * a picture. Picture turns a failed run or a missing file into a test failure. The tests then
 * measure the changed pixels: how many there are, where their centre lies and how far they reach
 * from the finger.
 */
using Squishbox.Engine.Assets;
using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Pictures;

/// <summary>
/// The cat squeezed by a finger pinned at the middle of the frame (Fixtures/squeeze-scene.json): pictured before the
/// touch and a second after it, once with its pressure mark and once without a decal drawer (the dent alone).
/// </summary>
public sealed class SqueezePictures : IDisposable
{
    public SqueezePictures()
    {
        // Returns instead of throwing, because an exception in a fixture's constructor fails every
        // test of the class. Runs then stays empty, so Picture has nothing to look up.
        if (DesktopProcess.Unavailable != null)
        {
            return;
        }

        foreach (string scene in new[] { "squeeze", "dent" })
        {
            string folder = Path.Combine(Folder, scene);
            Directory.CreateDirectory(folder);
            (int code, string errors) = DesktopProcess.Run(folder,
            [
                "--scene-file", Path.Combine(DesktopProcess.Fixtures, $"{scene}-scene.json"),
                "--script", Path.Combine(DesktopProcess.Fixtures, "squeeze-script.json"),
                "--screen", "540x960", "--fixed-dt", "0.02", "--mute",
            ]);
            // The result is stored, not asserted, so a failed squeeze run leaves the dent test,
            // which reads only the dent pictures, able to pass.
            Runs[scene] = (code, errors);
        }
    }

    /// <summary>
    /// Initialisers run before the constructor's body, so the folder exists when the scenes need
    /// it, and Dispose has a folder to delete even when nothing was run.
    /// </summary>
    public string Folder { get; } = Directory.CreateTempSubdirectory("squishbox-squeeze-").FullName;

    public Dictionary<string, (int Code, string Errors)> Runs { get; } = [];

    public Texture Picture(string scene, string name)
    {
        (int code, string errors) = Runs[scene];
        Assert.True(code == 0, $"the game exited with {code}: {errors[..Math.Min(errors.Length, 2000)]}");
        string file = Path.Combine(Folder, scene, name);
        Assert.True(File.Exists(file), "no screenshot was saved");
        return ImageDecoder.DecodeTexture(File.ReadAllBytes(file), name);
    }

    public void Dispose() => Directory.Delete(Folder, true);
}

public sealed class SqueezePictureTests : IClassFixture<SqueezePictures>
{
    // Where the script's finger lands (pixels, origin bottom left).
    private const float FingerX = 270, FingerY = 480;

    private readonly SqueezePictures pictures;

    public SqueezePictureTests(SqueezePictures pictures) => this.pictures = pictures;

    [WindowFact]
    public void The_pinned_finger_dents_the_toy_round_the_finger()
    {
        List<(int X, int Y, float Change)> changed = Differences(pictures.Picture("dent", "plain.png"), pictures.Picture("dent", "pressed.png"));
        Assert.True(changed.Count > 300, $"only {changed.Count} pixels changed");
        (float cx, float cy) = Centre(changed);
        Assert.True(Distance(cx, cy, FingerX, FingerY) < 60, $"the change is centred at ({cx}, {cy}), the finger at ({FingerX}, {FingerY})");
        // The finger is 270 pixels from the left side of the 540 pixel frame, so a single changed
        // pixel in the outermost columns is enough to fail this.
        Assert.True(changed.All(p => Distance(p.X, p.Y, FingerX, FingerY) < 260), "the dent reaches far across the toy");
    }

    [WindowFact]
    public void The_pressure_mark_glows_at_the_finger()
    {
        Texture plain = pictures.Picture("squeeze", "plain.png");
        // Change is signed and summed over three channels, so this drops pixels that darkened as
        // well as those that barely brightened.
        List<(int X, int Y, float Change)> brighter = Differences(plain, pictures.Picture("squeeze", "pressed.png")).Where(p => p.Change > 0.25f).ToList();
        List<(int X, int Y, float Change)> dentOnly = Differences(pictures.Picture("dent", "plain.png"), pictures.Picture("dent", "pressed.png")).Where(p => p.Change > 0.25f).ToList();

        Assert.True(brighter.Count > 150, $"only {brighter.Count} pixels brightened");
        Assert.True(brighter.Count > 2 * dentOnly.Count, $"{brighter.Count} brightened with the mark, {dentOnly.Count} by the dent alone");
        (float cx, float cy) = Centre(brighter);
        Assert.True(Distance(cx, cy, FingerX, FingerY) < 30, $"the glow is centred at ({cx}, {cy}), the finger at ({FingerX}, {FingerY})");
    }

    // Pixels whose colour changed, with the change in brightness (sum of the channels, after minus before).
    private static List<(int X, int Y, float Change)> Differences(Texture before, Texture after)
    {
        var list = new List<(int, int, float)>();
        for (int y = 0; y < before.height; y++)
        {
            for (int x = 0; x < before.width; x++)
            {
                Color a = before.GetPixel(x, y), b = after.GetPixel(x, y);
                // The channels are compared one by one so that a shift of hue counts too: red up
                // 0.1 and blue down 0.1 gives 0.2 here, though the brightness change stored below
                // is 0.
                if (MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) > 0.06f)
                {
                    list.Add((x, y, b.r + b.g + b.b - a.r - a.g - a.b));
                }
            }
        }

        return list;
    }

    /// <summary>
    /// Average throws on an empty list, so both tests assert the pixel count before asking for the
    /// centre.
    /// </summary>
    private static (float X, float Y) Centre(List<(int X, int Y, float Change)> px) => ((float)px.Average(p => p.X), (float)px.Average(p => p.Y));

    private static float Distance(float x, float y, float x2, float y2) => MathF.Sqrt((x - x2) * (x - x2) + (y - y2) * (y - y2));
}
