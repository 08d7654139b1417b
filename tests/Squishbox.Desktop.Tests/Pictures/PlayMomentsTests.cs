using System.Text.Json.Nodes;
using Squishbox.Desktop.Tests.EndToEnd;
using Squishbox.Engine.Assets;
using Squishbox.Platform;
using static Squishbox.Desktop.Tests.Pictures.PixelMeasures;

namespace Squishbox.Desktop.Tests.Pictures;

/// <summary>
/// Two moments of play in a real window (540 × 960): the heart pop-it in the gallery with about half of its front
/// bubbles popped, and a burst of confetti with the level-complete panel coming over it. Pixels are from the bottom left.
/// </summary>
public sealed class PlayMomentsTests
{
    private const string Card = "/LevelCompletePanel/LevelCompleteCard/LevelCompleteText";

    /// <summary>Front bubbles tapped: the top three rows and the next one, 11 of the 23.</summary>
    private static readonly int[] Popped = [0, 1, 4, 5, 6, 9, 10, 11, 15, 16, 17];

    /// <summary>The heart's front bubbles' board positions (x, y) in the gallery scene, by index.</summary>
    private static readonly (float X, float Y)[] Bubbles = ReadBubbles();

    private static readonly string[] ConfettiColours = ["#FF7A8A", "#FFB26B", "#FFE066", "#7ED6A5", "#6EC6FF", "#A99BFF", "#FF6F9E"];

    private static readonly Lazy<string> Shots = new(Take);

    private static Texture Shot(string name) => ImageDecoder.DecodeTexture(File.ReadAllBytes(Path.Combine(Shots.Value, name)), name);

    private static string Take()
    {
        string dir = Path.Combine(Path.GetTempPath(), "squishbox-moments-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{ "unlockedModels": "0,1", "level": 4 }""");

        var pops = new JsonArray { Wait(0.5f), ShotStep(dir, "board.png") };
        foreach (int i in Popped)
        {
            pops.Add(new JsonObject { ["tap"] = new JsonObject { ["name"] = $"Bubble1_{i:00}" } });
            pops.Add(Wait(0.1f));
        }

        pops.Add(Wait(0.5f));
        pops.Add(ShotStep(dir, "half-popped.png"));
        Run(dir, "pops", pops, "--scene", "2", "--toy", "1");

        // As a level completes: the burst first, the panel a second later, over the flakes still in the air.
        var done = new JsonArray
        {
            new JsonObject { ["until"] = new JsonObject { ["active"] = "MainPanel" }, ["timeout"] = 8 }, Wait(0.3f), ShotStep(dir, "before.png"),
            Call("/Confetti", "ParticleEffect", "Play"), Wait(0.6f), ShotStep(dir, "confetti.png"), Wait(0.4f),
            Call("/PlayInput", "MultiTouch", "levelCompleteDelay"), Wait(0.3f), ShotStep(dir, "panel.png"),
        };
        Run(dir, "done", done, "--scene", "1");
        return dir;
    }

    private static void Run(string dir, string name, JsonArray script, params string[] args)
    {
        string file = Path.Combine(dir, name + ".json");
        File.WriteAllText(file, script.ToJsonString());
        (int code, string errors) = DesktopProcess.Run(dir, [.. args, "--screen", "540x960", "--fixed-dt", "0.02", "--seed", "7",
            "--prefs", Path.Combine(dir, "prefs.json"), "--script", file, "--state-out", Path.Combine(dir, name + "-state.json")]);
        Assert.True(code == 0, errors);
    }

    private static JsonObject Wait(float s) => new() { ["wait"] = s };

    private static JsonObject ShotStep(string dir, string name) => new() { ["screenshot"] = Path.Combine(dir, name) };

    private static JsonObject Call(string path, string component, string op) =>
        new() { ["call"] = new JsonObject { ["ref"] = path, ["component"] = component }, ["op"] = op };

    private static (float X, float Y)[] ReadBubbles()
    {
        JsonNode scene = JsonNode.Parse(File.ReadAllText(Path.Combine(AssetLocator.RepoRoot(), "assets", "scenes", "2-gallery-play.json")))!;
        var found = new SortedDictionary<string, (float, float)>(StringComparer.Ordinal);
        // Other pop-its of the scene name their bubbles the same way: only the heart's count.
        void Walk(JsonNode o, bool heart)
        {
            string name = (string?)o["name"] ?? "";
            heart |= name == "Toy1";
            if (heart && name.StartsWith("Bubble1_", StringComparison.Ordinal))
            {
                JsonArray p = o["position"]!.AsArray();
                found[name] = ((float)p[0]!, (float)p[1]!);
            }

            foreach (JsonNode? c in o["children"]?.AsArray() ?? [])
            {
                Walk(c!, heart);
            }
        }

        foreach (JsonNode? o in scene["objects"]!.AsArray())
        {
            Walk(o!, false);
        }

        return [.. found.Values];
    }

    /// <summary>
    /// Where a front bubble's centre lands in the picture: the camera frames the board straight on, 196 px to a
    /// board unit across and 189 up, the board's middle at x 270 and its top row (y 0.4855) at 510 from the bottom.
    /// </summary>
    private static (int X, int Y) OnScreen((float X, float Y) b) => ((int)MathF.Round(270 + (b.X * 196.5f)), (int)MathF.Round(510 - ((0.4855f - b.Y) * 189f)));

    /// <summary>
    /// How much brighter a bubble's upper part is than its lower part (bands 3–12 px above and below the centre,
    /// 21 px wide). The light comes from above: a dome catches it on top, a dimple's upper rim shades its inside.
    /// </summary>
    private static float Shading(Texture t, (int X, int Y) at)
    {
        float upper = 0, lower = 0;
        for (int dx = -10; dx <= 10; dx++)
        {
            for (int dy = 3; dy <= 12; dy++)
            {
                upper += Luma(t.GetPixel(at.X + dx, at.Y + dy));
                lower += Luma(t.GetPixel(at.X + dx, at.Y - dy));
            }
        }

        return (upper - lower) / 210f;
    }

    [WindowFact]
    public void Popped_bubbles_sink_into_dimples_while_the_untouched_ones_keep_their_domes()
    {
        Assert.Equal(23, Bubbles.Length);
        Texture board = Shot("board.png"), half = Shot("half-popped.png");
        (float Before, float After)[] shading = [.. Bubbles.Select(b => (Shading(board, OnScreen(b)), Shading(half, OnScreen(b))))];
        string all = string.Join("; ", shading.Select((s, i) => $"{i}: {s.Before:0.000} -> {s.After:0.000}"));
        for (int i = 0; i < Bubbles.Length; i++)
        {
            Assert.True(shading[i].Before > 0.04f, $"bubble {i} starts as a dome: {all}");
            if (Popped.Contains(i))
            {
                Assert.True(shading[i].After < -0.04f, $"bubble {i} popped into a dimple: {all}");
            }
            else
            {
                Assert.True(MathF.Abs(shading[i].After - shading[i].Before) < 0.005f, $"bubble {i} untouched: {all}");
            }
        }
    }

    [WindowFact]
    public void A_burst_of_confetti_of_many_colours_and_then_the_level_complete_panel_over_it()
    {
        Texture before = Shot("before.png"), confetti = Shot("confetti.png"), panel = Shot("panel.png");
        var state = new StateDump(JsonNode.Parse(File.ReadAllText(Path.Combine(Shots.Value, "done-state.json")))!);
        Assert.Equal("Level : 4", state.Text(Card));
        Assert.True(state.Active("/LevelCompletePanel"));

        // The card (360 × 450, a little left of the middle) is solid white, though the flakes are still in the air behind
        // it: nothing shows through; the dimmed backdrop around it is darker, also in the margin the card leaves before
        // the play bar on the right.
        Color card = panel.GetPixel(90, 300), backdrop = panel.GetPixel(30, 150), margin = panel.GetPixel(455, 300);
        Assert.True(MathF.Min(card.r, MathF.Min(card.g, card.b)) >= 252f / 255f, $"card {card}");
        Assert.True(Luma(backdrop) < Luma(card) - 0.1f, $"backdrop {backdrop}");
        Assert.True(Luma(margin) < Luma(card) - 0.1f, $"the card reaches into the margin before the play bar: {margin}");

        var counts = new List<string>();
        int shown = 0, left = 0, right = 0;
        foreach (string hex in ConfettiColours)
        {
            Color want = Color.FromHex(hex);
            int grew = Count(confetti, want, 0, confetti.width) - Count(before, want, 0, before.width);
            counts.Add($"{hex}: +{grew}");
            shown += grew > 100 ? 1 : 0;
            left += Count(confetti, want, 0, 180) - Count(before, want, 0, 180);
            right += Count(confetti, want, 360, 540) - Count(before, want, 360, 540);
        }

        string seen = string.Join(", ", counts) + $"; left third +{left}, right third +{right}";
        Assert.True(shown >= 6, seen);
        Assert.True(left > 150 && right > 150, "the burst spreads across the frame: " + seen);
    }

    /// <summary>Pixels within a small distance of a colour, every pixel of the columns [from, to).</summary>
    private static int Count(Texture t, Color want, int from, int to)
    {
        int n = 0;
        for (int x = from; x < to; x++)
        {
            for (int y = 0; y < t.height; y++)
            {
                Color c = t.GetPixel(x, y);
                n += MathF.Abs(c.r - want.r) + MathF.Abs(c.g - want.g) + MathF.Abs(c.b - want.b) < 0.12f ? 1 : 0;
            }
        }

        return n;
    }
}
