using System.Text.Json;
using Squishbox.Desktop.Tests.Pictures;
using Squishbox.Engine.Assets;
using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Machine;

/// <summary>
/// The capsule machine played through by the game's executable from the start of scene 1 on a fresh preference
/// file (Fixtures/machine-play.json): hold the machine until the coin shows, drag the coin into the slot, press
/// the spin knob, tap the capsule, tap the egg eleven times. Headless, the state dump must show the first toy out
/// and unlocked; in a real window, the script's screenshots show each stage.
/// </summary>
public sealed class MachinePlayTests
{
    private static readonly string Script = Path.Combine(DesktopProcess.Fixtures, "machine-play.json");

    private static readonly Lazy<string> Shots = new(TakeShots);

    [Fact]
    public void Played_from_the_start_the_egg_holds_toy_0_and_unlocks_it()
    {
        string dir = NewFolder("squishbox-machine-run-");
        string state = Path.Combine(dir, "state.json");
        (int code, string errors) = DesktopProcess.Run(dir, ["--headless", "--scene", "1", "--fixed-dt", "0.02", "--seed", "7",
            "--prefs", Path.Combine(dir, "prefs.json"), "--script", Script, "--state-out", state], timeoutSeconds: 240);
        Assert.True(code == 0, errors);

        using JsonDocument dump = JsonDocument.Parse(File.ReadAllText(state));
        Assert.Equal("0", dump.RootElement.GetProperty("prefs").GetProperty("unlockedModels").GetString());
        string[] shownToys = dump.RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("active").GetBoolean())
            .Select(o => o.GetProperty("path").GetString()!)
            .Where(p => p.StartsWith("/PlayArea/", StringComparison.Ordinal) && p.Count(c => c == '/') == 2)
            .ToArray();
        Assert.Equal(["/PlayArea/Toy0"], shownToys);
        JsonElement toy = dump.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == "/PlayArea/Toy0");
        float[] at = toy.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        Assert.True(MathF.Abs(at[0] + 0.001f) < 1e-3f && MathF.Abs(at[1] - 0.059f) < 1e-3f && MathF.Abs(at[2] - 0.066f) < 1e-3f);
        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    public void Eggs_fill_the_globe()
    {
        Texture ready = Shot("machine-0-ready.png"), filled = Shot("machine-1-filled.png");
        // The lower half of the globe, above the collar: the eggs settle there.
        float change = MeanDifference(ready, filled, 170, 370, 560, 660);
        Assert.True(change > 0.08f, $"the globe changed by {change}");
    }

    [WindowFact]
    public void The_coin_waits_beside_the_slot_and_then_sits_in_it()
    {
        Texture free = Shot("machine-2-coin.png"), inserted = Shot("machine-3-coin-in-slot.png");
        (float x, float y) = GoldCentre(free);
        (float x2, float y2) = GoldCentre(inserted);
        Assert.True(x2 > x + 100 && y2 > y + 80, $"coin moved from ({x}, {y}) to ({x2}, {y2})");
    }

    [WindowFact]
    public void The_capsule_lies_in_the_tray_and_the_egg_fills_the_egg_view()
    {
        Texture tray = Shot("machine-4-tray.png"), egg = Shot("machine-5-egg.png");
        Color background = egg.GetPixel(40, 300);
        Assert.True(Difference(tray.GetPixel(270, 400), tray.GetPixel(270, 700)) > 0.15f, "capsule against the body");
        Assert.True(background.b - background.r > -0.02f, "a pale, cool background");

        // The first egg's foil is gold: warm where the pale background is cool, also in its highlight.
        foreach ((int y, string where) in new[] { (560, "in the middle of the egg view"), (360, "in the lower egg") })
        {
            Color foil = egg.GetPixel(270, y);
            Assert.True(foil.r - foil.b > 0.3f, $"gold foil {where}: {foil.r} {foil.g} {foil.b}");
        }
    }

    [WindowFact]
    public void Opening_leaves_no_chocolate_in_the_middle()
    {
        Texture box = Shot("machine-9-box.png");
        int brown = 0;
        for (int x = 120; x < 420; x += 2)
        {
            for (int y = 250; y < 700; y += 2)
            {
                Color c = box.GetPixel(x, y);
                brown += c.r > 0.3f && c.r < 0.6f && c.g < 0.35f && c.b < 0.25f ? 1 : 0;
            }
        }

        Assert.True(brown < 200, $"{brown} chocolate pixels left");
    }

    private static Texture Shot(string name) => ImageDecoder.DecodeTexture(File.ReadAllBytes(Path.Combine(Shots.Value, name)), name);

    private static string TakeShots()
    {
        string dir = NewFolder("squishbox-machine-shots-");
        (int code, string errors) = DesktopProcess.Run(dir, ["--scene", "1", "--screen", "540x960", "--fixed-dt", "0.02", "--seed", "7",
            "--prefs", Path.Combine(dir, "prefs.json"), "--script", Script], timeoutSeconds: 240);
        Assert.True(code == 0, errors);
        return dir;
    }

    private static string NewFolder(string prefix)
    {
        string dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    // Centre of the coin's gold pixels below the globe (rows from the bottom; the gold eggs sit above row 600).
    private static (float X, float Y) GoldCentre(Texture t)
    {
        float sx = 0, sy = 0;
        int n = 0;
        for (int x = 0; x < t.width; x += 2)
        {
            for (int y = 0; y < 600; y += 2)
            {
                Color c = t.GetPixel(x, y);
                if (c.r > 0.8f && c.g > 0.45f && c.g < 0.75f && c.b < 0.35f)
                {
                    sx += x;
                    sy += y;
                    n++;
                }
            }
        }

        Assert.True(n > 20, "no coin in view");
        return (sx / n, sy / n);
    }

    private static float MeanDifference(Texture a, Texture b, int x0, int x1, int y0, int y1)
    {
        float sum = 0;
        int n = 0;
        for (int x = x0; x < x1; x += 2)
        {
            for (int y = y0; y < y1; y += 2)
            {
                sum += Difference(a.GetPixel(x, y), b.GetPixel(x, y));
                n++;
            }
        }

        return sum / n;
    }

    private static float Difference(Color a, Color b) => (MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b)) / 3f;
}
