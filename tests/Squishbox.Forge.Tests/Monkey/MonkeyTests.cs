using System.Text.Json;
using System.Text.Json.Nodes;
using Squishbox.Forge.Monkey;

namespace Squishbox.Forge.Tests.Monkey;

/// <summary>
/// Random input through the game's executable over scenes 0, 1 and 2 (the preferences carried from round to round):
/// no exception logged, the preference file whole and sound, no temporary file left. <c>forge monkey</c> runs the
/// same rounds for as long as asked.
/// </summary>
public sealed class MonkeyTests
{
    private const double RoundSeconds = 20;

    [Fact]
    public void Random_taps_holds_drags_and_finger_bursts_over_the_three_scenes_come_through_clean()
    {
        using var temp = new TempFolder();
        string prefs = temp.File("prefs.json");
        foreach (int scene in new[] { 0, 1, 2 })
        {
            string folder = temp.File("scene" + scene);
            Directory.CreateDirectory(folder);
            if (File.Exists(prefs))
            {
                File.Copy(prefs, Path.Combine(folder, "prefs.json"));
            }

            MonkeyResult r = MonkeyRound.Run(MonkeyRound.DefaultGame, scene, 1500 + scene, RoundSeconds, folder);

            Assert.True(r.Clean, $"scene {scene}: " + string.Join("; ", r.Problems));
            using JsonDocument dump = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "state.json")));
            Assert.True(dump.RootElement.GetProperty("time").GetDouble() >= RoundSeconds, "the round ran its whole time");
            if (scene == 2)
            {
                // The fingers reached the toy: it was pressed as far as the squeezer goes, or by a fifth finger.
                Assert.Contains(dump.RootElement.GetProperty("log").EnumerateArray(), l => l.GetString()!.Contains("touch with id", StringComparison.Ordinal) || l.GetString()!.Contains("Force interrupt", StringComparison.Ordinal));
            }

            if (File.Exists(Path.Combine(folder, "prefs.json")))
            {
                File.Copy(Path.Combine(folder, "prefs.json"), prefs, overwrite: true);
            }
        }
    }

    [Fact]
    public void A_round_finds_a_preference_file_holding_what_the_game_never_writes()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("prefs.json"), """{ "level": -5, "unlockedModels": "0,-1" }""");

        MonkeyResult r = MonkeyRound.Run(MonkeyRound.DefaultGame, 0, 3, 1, temp.Path);

        Assert.Contains(r.Problems, p => p.Contains("\"level\": -5", StringComparison.Ordinal));
        Assert.Contains(r.Problems, p => p.Contains("\"unlockedModels\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_script_is_the_same_for_a_seed_and_holds_every_kind_of_input()
    {
        JsonArray a = MonkeyScript.Make(42, 120, 540, 960);
        Assert.Equal(a.ToJsonString(), MonkeyScript.Make(42, 120, 540, 960).ToJsonString());
        Assert.NotEqual(a.ToJsonString(), MonkeyScript.Make(43, 120, 540, 960).ToJsonString());

        string[] kinds = ["tap", "hold", "drag", "touch", "wait"];
        Assert.All(kinds, k => Assert.Contains(a, s => s!.AsObject().ContainsKey(k)));

        // Bursts of one to five fingers; some fingers come down and never lift.
        var touches = a.Where(s => s!.AsObject().ContainsKey("touch")).SelectMany(s => s!["touch"]!.AsArray()).Select(t => ((int)t!["id"]!, (string)t["phase"]!)).ToList();
        Assert.Equal(4, touches.Max(t => t.Item1));
        int began = touches.Count(t => t.Item2 == "began");
        int lifted = touches.Count(t => t.Item2 is "ended" or "canceled");
        Assert.InRange(lifted, began / 2, began - 1);
    }
}
