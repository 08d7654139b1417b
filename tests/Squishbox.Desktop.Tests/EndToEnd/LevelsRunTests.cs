using System.Text.Json.Nodes;
using static Squishbox.Desktop.Tests.EndToEnd.Steps;

namespace Squishbox.Desktop.Tests.EndToEnd;

/// <summary>
/// Two levels from a fresh start through the real executable: the splash, the machine (press, coin, knob, capsule,
/// egg) to toy 0, ten releases on the squishy, the panel, the next level, the machine again to toy 1, a pop-it
/// popped on both sides, and what that leaves stored; and the same two levels further on, where the later toys come.
/// </summary>
public sealed class LevelsRunTests
{
    private const string PanelLabel = "/LevelCompletePanel/LevelCompleteCard/LevelCompleteText";

    /// <summary>From the main panel through the machine until the won toy stands in the play area.</summary>
    private static IEnumerable<JsonObject> WinAToy()
    {
        yield return UntilActive("MainPanel", 15);
        yield return Wait(0.5f);
        yield return HoldTag("Machine", 6); // eggs pour in until the globe is full; then the coin comes
        yield return UntilActive("Coin", 6);
        yield return Wait(0.3f);
        yield return Drag("Coin", "CoinSlot", 0.6f);
        yield return Wait(3);
        yield return TapTag("spinButton");
        yield return Wait(6); // the capsule rolls into the tray
        yield return TapTag("AnimationEgg");
        yield return Wait(1);
        for (int i = 0; i < 11; i++)
        {
            yield return TapTag("EggCapsule"); // peel, crack, burst, and the toy comes out
            yield return Wait(0.35f);
        }

        yield return Wait(1.5f);
    }

    private static IEnumerable<JsonObject> Squeeze(int releases)
    {
        for (int i = 0; i < releases; i++)
        {
            yield return TapTag("Squishy");
            yield return Wait(0.1f);
        }
    }

    private static IEnumerable<JsonObject> PopBothSides() => [TapEach("Pop", 3), Wait(1), TapEach("Pop", 3)];

    private static IEnumerable<JsonObject> Completed() => [UntilActive("LevelCompletePanel", 5), Wait(1.5f)];

    [Fact]
    public void Two_levels_from_the_splash_store_the_level_the_counter_and_both_toys()
    {
        using var run = new GameRun();

        StateDump s = run.Play(0, Script(
            [UntilScene(1, 8)], WinAToy(), Squeeze(10), Completed(),
            [Tap("NextButton"), UntilScene(1, 10)], WinAToy(), PopBothSides(), Completed()));

        Assert.Equal(1, s.Scene);
        Assert.Equal(["/PlayArea/Toy1"], s.ActiveChildren("/PlayArea"));
        Assert.Equal("Level : 2", s.Text(PanelLabel));
        Assert.Equal((3, 2, "0,1"), (s.Pref("level"), s.Pref("modelNo"), s.Unlocked));
    }

    [Fact]
    public void At_level_nine_the_machine_gives_toy_eight_then_toy_nine_and_both_levels_complete()
    {
        using var run = new GameRun("""{ "level": 9, "modelNo": 8, "unlockedModels": "0,1,2,3,4,5,6,7" }""");

        StateDump s = run.Play(1, Script(
            WinAToy(), Squeeze(10), Completed(),
            [Tap("NextButton"), UntilScene(1, 10)], WinAToy(), PopBothSides(), Completed()));

        Assert.Equal(["/PlayArea/Toy9"], s.ActiveChildren("/PlayArea"));
        Assert.Equal("Level : 10", s.Text(PanelLabel));
        Assert.Equal((11, 10, "0,1,2,3,4,5,6,7,8,9"), (s.Pref("level"), s.Pref("modelNo"), s.Unlocked));
    }

    [Fact]
    public void The_first_level_from_the_splash_ends_with_the_panel_showing_level_one()
    {
        using var run = new GameRun();

        StateDump s = run.Play(0, Script([UntilScene(1, 8)], WinAToy(), Squeeze(10), Completed()));

        Assert.Equal(["/PlayArea/Toy0"], s.ActiveChildren("/PlayArea"));
        Assert.Equal("Level : 1", s.Text(PanelLabel));
        Assert.Equal((2, 1, "0"), (s.Pref("level"), s.Pref("modelNo"), s.Unlocked));
    }
}
