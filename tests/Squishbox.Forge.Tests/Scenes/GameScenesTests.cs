/*
 * Holds the scene descriptions from GameScenes.All against the committed scene files and the game
 * that loads them. Scene picks a description by build index, and Loaded opens the committed file
 * for it in a headless GameHost that the caller must dispose. One test compares generated JSON
 * with the file and one counts names in the description tree; the others inspect or run the loaded
 * world. The toy tests take their expected values from ToyManifest and cover scenes 1 and 2.
 */
using Squishbox.Engine.Assets;
using Squishbox.Engine.Hosting;
using Squishbox.Forge.Scenes;
using Squishbox.Forge.Scenes.Game;
using Squishbox.Forge.Tests.Support;
using Squishbox.Platform;

namespace Squishbox.Forge.Tests.Scenes;

/// <summary>The committed scene files: what the descriptions write, that each loads headless, and the names scripts rely on.</summary>
public sealed class GameScenesTests
{
    public static TheoryData<int> Indexes() => new() { 0, 1, 2 };

    /// <summary>
    /// Single throws when no description, or more than one, has the index, so build indexes must be
    /// unique.
    /// </summary>
    private static SceneSpec Scene(int index) => GameScenes.All().Single(s => s.BuildIndex == index);

    // The committed scene file loaded headless, as the game loads it.
    private static GameHost Loaded(int index)
    {
        var host = new GameHost(HeadlessServices.Create(), AssetLocator.RepoAssets(), [Squishbox.Game.GameAssembly.Assembly]);
        try
        {
            host.LoadFirstSceneFile(CommittedAssets.PathOf("scenes/" + Scene(index).FileName));
            return host;
        }
        catch
        {
            // The caller's using takes over once the host is returned; if loading fails before
            // that, it has to be disposed here.
            host.Dispose();
            throw;
        }
    }

    [Theory]
    [MemberData(nameof(Indexes))]
    public void Regenerating_a_scene_writes_the_committed_file_unchanged(int index)
    {
        SceneSpec scene = Scene(index);
        string committed = File.ReadAllText(CommittedAssets.PathOf("scenes/" + scene.FileName));
        // Compares the whole text, whitespace and line endings included. After a change to a
        // description or to SceneWriter's format, the committed file must be written again.
        Assert.Equal(committed, SceneWriter.ToJson(scene));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_squishy_squeezes_with_its_catalogue_settings_and_its_router_goes_first(int index)
    {
        using GameHost host = Loaded(index);
        foreach (ToyEntry toy in ToyManifest.Load().Where(t => !t.IsPopIt))
        {
            SceneObject o = host.World.Objects.Single(x => x.name == $"Toy{toy.Index}");
            var squeezer = o.GetComponent<Squishbox.Game.Squeeze.SqueezerOpt>()!;
            // Assert.All passes on an empty collection, so without this line a toy with no
            // settings would go unchecked.
            Assert.NotEmpty(toy.Squeeze);
            // Each catalogue key must be the exact name of a public SqueezerOpt field, and that
            // field must be a float: the cast unboxes the value, and unboxing does not convert
            // from int or double.
            Assert.All(toy.Squeeze, s => Assert.Equal(s.Value, (float)typeof(Squishbox.Game.Squeeze.SqueezerOpt).GetField(s.Key)!.GetValue(squeezer)!));
            List<Component> components = [.. o.Components];
            Assert.True(components.IndexOf(o.GetComponent<Squishbox.Game.Squeeze.TouchController>()!) < components.IndexOf(squeezer),
                "the touch router updates before the squeezer, so a touch dents the toy in the frame that reads it");
        }
    }

    [Theory]
    [MemberData(nameof(Indexes))]
    public void A_scene_loads_and_runs_headless_without_errors(int index)
    {
        using GameHost host = Loaded(index);
        // Ten frames of 0.02 s make 0.2 s of game time, enough to go through start-up and several
        // updates.
        for (int i = 0; i < 10; i++)
        {
            host.RunFrame(0.02f);
        }

        // Lines with another prefix, such as warnings, are let through.
        Assert.DoesNotContain(((MemoryLog)host.Services.Log).Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_toy_plays_its_own_pops_or_squeezes_and_the_first_ones_the_shared_set(int index)
    {
        using GameHost host = Loaded(index);
        foreach (ToyEntry toy in ToyManifest.Load())
        {
            SceneObject o = host.World.FindByPath($"/PlayArea/Toy{toy.Index}") ?? throw new Xunit.Sdk.XunitException($"no toy {toy.Index}");
            string[] own = [.. toy.Sounds.Select(Path.GetFileNameWithoutExtension).Select(n => n!)];
            // Toys 0 to 7 must list no sounds of their own and toys from 8 up at least one, which
            // fixes the branch each toy takes below.
            Assert.Equal(toy.Index >= 8, own.Length > 0);
            if (toy.IsPopIt)
            {
                // A missing PopSounds component and a null popit array both count as an empty
                // list, which equals own for a board without sounds.
                string[] pops = [.. (o.GetComponent<Squishbox.Game.Play.PopSounds>()?.popit ?? []).Select(c => c.name)];
                Assert.Equal(own, pops); // none: the board pops with the sound manager's shared set
            }
            else
            {
                string[] squeezes = [.. o.GetComponent<Squishbox.Game.Squeeze.SqueezerOpt>()!.soundTemplates.Select(t => t.clip!.name)];
                // Clip names must match in order as well. A toy without its own sounds is expected
                // to hold squeeze_0, squeeze_1 and so on up to VariantCount − 1.
                Assert.Equal(own.Length > 0 ? own : [.. Enumerable.Range(0, Squishbox.Forge.Sounds.Squeezes.VariantCount).Select(i => $"squeeze_{i}")], squeezes);
            }
        }
    }

    [Theory]
    [InlineData(1, new[] { "PlayArea", "LevelCompletePanel", "NextButton", "HomeButton", "GalleryButton", "GalleryCloseButton", "GalleryTile0", "GalleryTile7", "GalleryTile15",
        "SettingsButton", "SettingsCloseButton", "MusicButton", "SoundButton", "VibrationButton", "PrivacyButton", "LoadingBarFill" })]
    [InlineData(2, new[] { "BackButton", "PlayArea" })]
    public void The_names_scripts_rely_on_stand_once(int index, string[] names)
    {
        var counts = new Dictionary<string, int>();
        void Walk(ObjectSpec o)
        {
            counts[o.Name] = counts.GetValueOrDefault(o.Name) + 1;
            o.Children.ForEach(Walk);
        }

        Scene(index).Roots.ForEach(Walk);
        // An absent name counts as 0 and a repeated one as 2 or more, so both fail.
        Assert.All(names, n => Assert.Equal(1, counts.GetValueOrDefault(n)));
    }
}
