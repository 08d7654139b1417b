using static Squishbox.Desktop.Tests.EndToEnd.Steps;

namespace Squishbox.Desktop.Tests.EndToEnd;

/// <summary>
/// The gallery through the real executable on a preference file with toys 0 and 2 unlocked: locked tiles open
/// nothing, an unlocked one opens the play scene with only its toy, and the back button returns to the main scene.
/// Tiles further down the list than the card shows are scrolled to by the script's taps, as a player would.
/// </summary>
public sealed class GalleryRunTests
{
    private const int ToyCount = 16;

    private static IEnumerable<System.Text.Json.Nodes.JsonObject> OpenGallery() =>
        [UntilActive("MainPanel", 12), Wait(0.3f), Tap("GalleryButton"), Wait(0.4f)];

    private static IEnumerable<System.Text.Json.Nodes.JsonObject> ToyShown(int toy) =>
        [Tap($"GalleryTile{toy}"), UntilScene(2, 15), Wait(0.5f)];

    [Fact]
    public void Only_unlocked_tiles_open_and_the_play_scene_shows_only_the_chosen_toy()
    {
        using var run = new GameRun("""{ "unlockedModels": "0,2" }""");
        int[] locked = [.. Enumerable.Range(0, ToyCount).Where(i => i is not (0 or 2))];
        var tapsOnLocked = locked.SelectMany(i => new[] { Tap($"GalleryTile{i}"), Wait(0.3f) });

        StateDump s = run.Play(1, Script(OpenGallery(), tapsOnLocked, [UntilActive("GalleryCloseButton", 1)], ToyShown(2)));

        Assert.Equal(2, s.Scene);
        Assert.Equal(1, s.Counter("sceneLoads")); // no locked tile started a load
        Assert.Equal(["/PlayArea/Toy2"], s.ActiveChildren("/PlayArea"));
        Assert.Equal("0,2", s.Unlocked);
    }

    [Theory]
    [InlineData("0,2,12", true)]
    [InlineData("0,2", false)]
    public void Toy_twelve_far_down_the_list_opens_when_it_is_unlocked_and_stays_shut_when_it_is_locked(string unlocked, bool opens)
    {
        using var run = new GameRun($$"""{ "unlockedModels": "{{unlocked}}" }""");
        IEnumerable<System.Text.Json.Nodes.JsonObject> tapTwelve = opens ? ToyShown(12) : [Tap("GalleryTile12"), Wait(2), UntilActive("GalleryCloseButton", 1)];

        StateDump s = run.Play(1, Script(OpenGallery(), tapTwelve));

        Assert.Equal(opens ? 2 : 1, s.Scene);
        Assert.Equal(opens ? 1 : 0, s.Counter("sceneLoads"));
        Assert.Equal(opens ? ["/PlayArea/Toy12"] : [], s.ActiveChildren("/PlayArea"));
    }

    [Fact]
    public void The_back_button_returns_from_the_play_scene_to_the_main_scene()
    {
        using var run = new GameRun("""{ "unlockedModels": "0,2" }""");

        StateDump s = run.Play(1, Script(OpenGallery(), ToyShown(0), [Tap("BackButton"), UntilScene(1, 10), UntilActive("MainPanel", 12), Wait(0.3f)]));

        Assert.Equal(1, s.Scene);
        Assert.Equal(2, s.Counter("sceneLoads"));
        Assert.True(s.Active("/EGG_Machine_3.0"));
        Assert.Empty(s.ActiveChildren("/PlayArea"));
    }

    [Fact]
    public void The_toy_option_opens_the_play_scene_on_that_toy()
    {
        using var run = new GameRun("""{ "unlockedModels": "0,1" }""");

        StateDump s = run.Play(2, Script([Wait(0.2f)]), "--toy", "1");

        Assert.Equal(["/PlayArea/Toy1"], s.ActiveChildren("/PlayArea"));
    }
}
