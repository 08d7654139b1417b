using System.Text.Json;
using Squishbox.Desktop.Tests.Pictures;
using Squishbox.Engine.Assets;
using Squishbox.Platform;
using static Squishbox.Desktop.Tests.Pictures.PixelMeasures;

namespace Squishbox.Desktop.Tests.Machine;

/// <summary>
/// The capsule machine played through by the game's executable from the start of scene 1 on a fresh preference
/// file (Fixtures/machine-play.json): hold the machine until the coin shows, drag the coin into the slot, press
/// the spin knob, tap the capsule, tap the egg eleven times (a picture just before and just after each tap).
/// Headless, the state dump must show the first toy out and unlocked, and the eggs of the filled globe lying apart
/// inside the glass; in a real window, the script's screenshots show each stage. Pixels are from the bottom left.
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

    /// <summary>The eggs of the globe once it is full and the coin shows: they lie apart, as drawn, and inside the glass.</summary>
    [Fact]
    public void In_the_filled_globe_no_two_eggs_overlap_as_drawn_and_none_pokes_through_the_glass()
    {
        string dir = NewFolder("squishbox-machine-fill-");
        string script = Path.Combine(dir, "fill.json"), state = Path.Combine(dir, "state.json");
        File.WriteAllText(script, """
            [ { "until": { "active": "EGG_Machine_3.0" }, "timeout": 8 }, { "hold": { "name": "EGG_Machine_3.0" }, "seconds": 4.4 },
              { "wait": 0.6 }, { "hold": { "name": "EGG_Machine_3.0" }, "seconds": 1.5 },
              { "until": { "active": "Coin" }, "timeout": 5 }, { "wait": 1.5 } ]
            """);
        (int code, string errors) = DesktopProcess.Run(dir, ["--headless", "--scene", "1", "--fixed-dt", "0.02", "--seed", "7",
            "--prefs", Path.Combine(dir, "prefs.json"), "--script", script, "--state-out", state], timeoutSeconds: 120);
        Assert.True(code == 0, errors);

        // The egg as drawn: the furthest point of its mesh from its centre; the glass: the globe's mesh.
        string model = Path.Combine(AssetLocator.RepoAssets(), "models", "machine.glb");
        float drawn = GlbReader.ReadMesh(model, "Egg").vertices.Max(v => v.magnitude);
        Bounds glass = GlbReader.ReadMesh(model, "Globe").bounds;
        using JsonDocument dump = JsonDocument.Parse(File.ReadAllText(state));
        JsonElement[] objects = dump.RootElement.GetProperty("objects").EnumerateArray().ToArray();
        Vec3 At(JsonElement o) => new(o.GetProperty("position")[0].GetSingle(), o.GetProperty("position")[1].GetSingle(), o.GetProperty("position")[2].GetSingle());
        Vec3 machine = At(objects.First(o => o.GetProperty("path").GetString() == "/EGG_Machine_3.0"));
        Vec3[] eggs = objects.Where(o => o.GetProperty("path").GetString()!.Contains("/gravityzone/", StringComparison.Ordinal)).Select(At).ToArray();
        Assert.True(eggs.Length >= 30, $"{eggs.Length} eggs in the globe");

        var overlaps = new List<string>();
        for (int i = 0; i < eggs.Length; i++)
        {
            for (int j = i + 1; j < eggs.Length; j++)
            {
                float gap = (eggs[i] - eggs[j]).magnitude - 2 * drawn;
                if (gap < -0.0005f)
                {
                    overlaps.Add($"{i}/{j} by {-gap:0.0000}");
                }
            }
        }

        Assert.True(overlaps.Count == 0, $"drawn eggs of radius {drawn:0.000} overlap: {string.Join(", ", overlaps)}");
        Vec3 centre = machine + glass.center;
        float reach = eggs.Max(e => (e - centre).magnitude) + drawn;
        Assert.True(reach <= glass.extents.x, $"an egg reaches {reach:0.0000} from the globe's centre, the glass is at {glass.extents.x:0.0000}");
        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    public void Eggs_fill_the_globe()
    {
        Texture ready = Shot("machine-0-ready.png"), filled = Shot("machine-1-filled.png");
        // The lower half of the globe, above the collar: the eggs settle there.
        float change = MeanDifference(ready, filled, 190, 350, 610, 690);
        Assert.True(change > 0.08f, $"the globe changed by {change}");
    }

    [WindowFact]
    public void The_coin_waits_beside_the_slot_and_then_drops_all_the_way_in()
    {
        // Below the globe only (its orange eggs are coin-coloured too).
        int free = CoinPixels(Shot("machine-2-coin.png")), inserted = CoinPixels(Shot("machine-3-coin-in-slot.png"));
        Assert.True(free > 400, $"{free} coin pixels beside the slot");
        Assert.True(inserted < 20, $"{inserted} coin pixels still showing once it is in");
    }

    [WindowFact]
    public void The_capsule_lies_in_the_tray_and_the_egg_view_keeps_its_colour()
    {
        Texture tray = Shot("machine-4-tray.png"), egg = Shot("machine-5-egg.png");
        Color background = egg.GetPixel(40, 300);
        Assert.True(background.b - background.r > -0.02f, "a pale, cool background");

        // The capsule's foil (its top, in the tray) and the egg's wrapper are the same colour: the same hue, and both
        // clearly coloured (not washed out to white by the egg view's bright light).
        Color capsule = Mean(tray, 258, 282, 432, 452), foil = Mean(egg, 255, 285, 590, 625);
        Assert.True(Difference(capsule, tray.GetPixel(270, 800)) > 0.15f, "capsule against the body");
        Assert.True(HueDistance(capsule, foil) < 20f, $"capsule {capsule} and wrapper {foil} differ in hue");
        Assert.True(Colourfulness(capsule) > 0.25f && Colourfulness(foil) > 0.25f, $"capsule {capsule}, wrapper {foil}");
    }

    [WindowFact]
    public void The_chocolate_shows_no_seam_before_it_cracks()
    {
        // The foil is off, nothing has hit the shell yet: one smooth surface, no dark dots and no steps in its shading.
        (int dips, int steps) = Blemishes(Shot("machine-6-chocolate.png"));
        Assert.True(dips <= 3 && steps <= 25, $"{dips} dark dots and {steps} shading steps on the whole chocolate");
    }

    [WindowFact]
    public void Every_tap_on_the_egg_changes_what_is_shown()
    {
        var changes = new List<string>();
        bool all = true;
        for (int tap = 1; tap <= 11; tap++)
        {
            float change = MeanDifference(Shot($"tap-{tap:00}-before.png"), Shot($"tap-{tap:00}-after.png"), 60, 480, 150, 850);
            changes.Add($"{tap}: {change:0.0000}");
            all &= change > 0.003f;
        }

        Assert.True(all, "taps that change nothing: " + string.Join(", ", changes));
    }

    [WindowFact]
    public void Burst_shards_are_seen_drifting_down_through_the_view()
    {
        Texture before = Shot("tap-07-before.png");
        foreach (string moment in new[] { "tap-07-after.png", "burst-0.35.png", "burst-0.6.png" })
        {
            int flying = NewChocolate(before, Shot(moment));
            Assert.True(flying > 2000, $"{flying} pixels of flying chocolate in {moment}");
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

    // The coin's orange pixels below the globe (rows from the bottom; the eggs sit above row 630).
    private static int CoinPixels(Texture t)
    {
        int n = 0;
        for (int x = 0; x < t.width; x++)
        {
            for (int y = 0; y < 630; y++)
            {
                Color c = t.GetPixel(x, y);
                n += c.r > 0.8f && c.g > 0.45f && c.g < 0.75f && c.b < 0.35f ? 1 : 0;
            }
        }

        return n;
    }

    private static bool Chocolate(Color c) => c.r > c.g && c.g > c.b && c.r - c.b > 0.18f && (c.r + c.g + c.b) / 3f < 0.72f;

    // Pixels of chocolate that were not chocolate before: the pieces in flight.
    private static int NewChocolate(Texture before, Texture after)
    {
        int n = 0;
        for (int x = 0; x < after.width; x++)
        {
            for (int y = 0; y < after.height; y++)
            {
                n += Chocolate(after.GetPixel(x, y)) && !Chocolate(before.GetPixel(x, y)) ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>
    /// On the chocolate, away from its outline: dark dots (a pixel well below the mean of the 7 × 7 around it) and
    /// steps in the shading (a jump between neighbours far larger than the slope either side of it).
    /// </summary>
    private static (int Dips, int Steps) Blemishes(Texture t)
    {
        int dips = 0, steps = 0;
        for (int y = 4; y < t.height - 4; y++)
        {
            for (int x = 4; x < t.width - 4; x++)
            {
                if (!Chocolate(t.GetPixel(x, y)))
                {
                    continue;
                }

                float sum = 0;
                bool inside = true;
                for (int dy = -3; dy <= 3 && inside; dy++)
                {
                    for (int dx = -3; dx <= 3 && inside; dx++)
                    {
                        Color c = t.GetPixel(x + dx, y + dy);
                        inside = Chocolate(c);
                        sum += Luma(c);
                    }
                }

                if (!inside)
                {
                    continue;
                }

                float here = Luma(t.GetPixel(x, y));
                dips += sum / 49f - here > 0.05f ? 1 : 0;
                foreach ((int sx, int sy) in new[] { (1, 0), (0, 1) })
                {
                    float d0 = here - Luma(t.GetPixel(x - sx, y - sy));
                    float d1 = Luma(t.GetPixel(x + sx, y + sy)) - here;
                    float d2 = Luma(t.GetPixel(x + 2 * sx, y + 2 * sy)) - Luma(t.GetPixel(x + sx, y + sy));
                    steps += MathF.Abs(d1) > 0.015f && MathF.Abs(d1) > 3 * MathF.Max(MathF.Abs(d0), MathF.Abs(d2)) ? 1 : 0;
                }
            }
        }

        return (dips, steps);
    }

    private static Color Mean(Texture t, int x0, int x1, int y0, int y1)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int x = x0; x < x1; x++)
        {
            for (int y = y0; y < y1; y++)
            {
                Color c = t.GetPixel(x, y);
                (r, g, b, n) = (r + c.r, g + c.g, b + c.b, n + 1);
            }
        }

        return new Color(r / n, g / n, b / n, 1);
    }

    /// <summary>The difference of two colours' hues, in degrees (0..180).</summary>
    private static float HueDistance(Color a, Color b)
    {
        static float Hue(Color c)
        {
            float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b)), d = max - min;
            if (d < 1e-4f)
            {
                return 0;
            }

            float h = max == c.r ? (c.g - c.b) / d % 6 : max == c.g ? (c.b - c.r) / d + 2 : (c.r - c.g) / d + 4;
            return (h * 60 + 360) % 360;
        }

        float diff = MathF.Abs(Hue(a) - Hue(b));
        return MathF.Min(diff, 360 - diff);
    }
}
