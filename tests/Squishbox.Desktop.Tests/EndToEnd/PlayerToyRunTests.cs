using static Squishbox.Desktop.Tests.EndToEnd.Steps;

namespace Squishbox.Desktop.Tests.EndToEnd;

/// <summary>
/// The player's own toys through the real executable: models written by other tools (the import tests' fixtures)
/// given with <c>--toy-file</c>, put in the toy folder, or dropped (a script's drop step, as the window's drop
/// does); pressed in gallery play like a built-in squishy, kept in the cache for the next start, shown and removed in
/// the gallery, and never written into the stored progress.
/// </summary>
public sealed class PlayerToyRunTests
{
    private const int BuiltInToys = 16;
    private const string Seeded = """{ "unlockedModels": "0,2" }""";

    private static string Model(string file) => Path.Combine(Pictures.DesktopProcess.PlayerModels, file);

    private static string ToyFolder(GameRun run) => Path.Combine(run.Dir, "data", "squishbox", "toys");

    /// <param name="file">The model.</param>
    /// <param name="welded">Its welded points once split fine enough: the sphere's 482 twice, the knot's 2,048 (its tube is thin, so its dent is small) three times.</param>
    /// <param name="depth">How deep a finger dents it: about a tenth of its size, or of its thickness for the knot.</param>
    [Theory]
    [InlineData("sphere.glb", 7682, 0.21f)]
    [InlineData("knot.gltf", 32768, 0.088f)]
    public void A_model_given_on_the_command_line_is_played_and_dented_in_gallery_play_and_read_from_the_cache_next_time(string file, int welded, float depth)
    {
        using var run = new GameRun(Seeded);

        StateDump first = run.Play(2, Script([Wait(0.3f), Press("PlayerToy"), Wait(0.5f)]), "--toy-file", Model(file));

        Assert.Equal(["/PlayArea/PlayerToy"], first.ActiveChildren("/PlayArea"));
        (int vertices, int touches, float offset) = first.Squeeze("/PlayArea/PlayerToy");
        Assert.Equal((welded, 1), (vertices, touches));
        Assert.InRange(offset, 0.75f * depth, 1.3f * depth);
        Assert.Equal([file], first.PlayerToys);
        Assert.Contains(first.Log, l => l.StartsWith($"info: toy {file}: imported in", StringComparison.Ordinal));
        Assert.Equal("0,2", first.Unlocked);

        StateDump second = run.Play(2, Script([Wait(0.3f)]), "--toy-file", Model(file));
        Assert.Contains(second.Log, l => l.StartsWith($"info: toy {file}: from the cache in", StringComparison.Ordinal));
        Assert.Equal((welded, 0, 0f), second.Squeeze("/PlayArea/PlayerToy"));
    }

    [Fact]
    public void Toys_of_the_toy_folder_join_the_gallery_after_the_built_in_ones_never_locked_and_open_in_gallery_play()
    {
        using var run = new GameRun(Seeded);
        Directory.CreateDirectory(ToyFolder(run));
        File.Copy(Model("sphere.glb"), Path.Combine(ToyFolder(run), "sphere.glb"));

        StateDump s = run.Play(1, Script(
            [UntilLogged("toy sphere.glb:"), UntilActive("MainPanel", 12), Wait(0.3f), Tap("GalleryButton"), Wait(0.5f)],
            [Tap($"GalleryTile{BuiltInToys}"), UntilScene(2, 15), Wait(0.3f), Press("PlayerToy"), Wait(0.3f)]));

        Assert.Equal(2, s.Scene);
        Assert.Equal(["/PlayArea/PlayerToy"], s.ActiveChildren("/PlayArea"));
        Assert.Equal(1, s.Squeeze("/PlayArea/PlayerToy").Touches);
        Assert.Equal("0,2", s.Unlocked);
    }

    [Fact]
    public void A_dropped_model_is_kept_in_the_toy_folder_and_removing_it_from_the_gallery_moves_it_out()
    {
        using var run = new GameRun(Seeded);

        StateDump dropped = run.Play(1, Script([Drop(Model("knot.gltf"), Model("knot.bin")), UntilLogged("toy knot.gltf:"), Wait(0.2f)]));
        Assert.Equal(["knot.gltf"], dropped.PlayerToys);
        string kept = Path.Combine(ToyFolder(run), "knot");
        Assert.Equal(["knot.bin", "knot.gltf", "knot.png"], Directory.GetFiles(kept).Select(Path.GetFileName).Order());

        // The next start finds it in the toy folder (from the cache); its remove button takes it away for good.
        StateDump removed = run.Play(1, Script(
            [UntilLogged("toy knot.gltf: from the cache"), UntilActive("MainPanel", 12), Wait(0.3f), Tap("GalleryButton"), Wait(0.5f)],
            [Tap($"GalleryRemove{BuiltInToys}"), Wait(0.3f)]));
        Assert.Empty(removed.PlayerToys);
        Assert.False(Directory.Exists(kept));
        Assert.True(File.Exists(Path.Combine(ToyFolder(run), "removed", "knot", "knot.gltf")));
        Assert.Equal("0,2", removed.Unlocked);

        Assert.Empty(run.Play(1, Script([Wait(0.5f)])).PlayerToys);
    }

    [Fact]
    public void A_dropped_file_that_cannot_be_a_toy_is_a_log_line_naming_it_and_the_game_goes_on()
    {
        using var run = new GameRun(Seeded);
        string junk = Path.Combine(run.Dir, "junk.glb");
        File.WriteAllText(junk, "not a model at all");

        StateDump s = run.Play(1, Script([Drop(junk), UntilLogged("cannot make a toy"), UntilActive("MainPanel", 12), Wait(0.3f), Tap("GalleryButton"), Wait(0.3f)]));

        Assert.Contains($"warning: cannot make a toy of {junk}: it does not begin as a binary glTF file does", s.Log);
        Assert.Empty(s.PlayerToys);
        Assert.False(Directory.Exists(ToyFolder(run)));
        Assert.Equal("0,2", s.Unlocked);
    }
}
