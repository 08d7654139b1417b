using Squishbox.Game.Gallery;
using Squishbox.Game.Services;
using Squishbox.Game.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Gallery;

/// <summary>
/// The player's own toys in the gallery list (the real scene model, headless): a tile each after the built-in ones,
/// named by toy index, unlocked, opening its toy; the remove button takes it out; the stored progress is untouched.
/// </summary>
[Collection(PlayerToysCollection.Name)]
public sealed class PlayerToyShelfTests : IDisposable
{
    private const string Shelf = """
        { "name": "Shelf", "components": [ { "type": "PlayerToyShelf", "grid": { "ref": "/GalleryPanel" },
            "models": { "ref": "/Gallery", "component": "GalleryModelController" }, "builtInToys": 3 } ] }
        """;

    private static PlayerToy Toy(string name)
    {
        var mesh = new Mesh { vertices = [Vec3.zero, Vec3.right, Vec3.up], triangles = [0, 1, 2] };
        return new PlayerToy(name, "/toys/" + name, mesh, mesh, null, Texture.Solid(Color.white), [], default);
    }

    public PlayerToyShelfTests() => PlayerToys.Clear();

    public void Dispose() => PlayerToys.Clear();

    [Fact]
    public void Each_toy_gets_an_open_tile_after_the_built_in_ones_and_its_remove_button_takes_it_out()
    {
        using var game = new TestGame();
        game.LoadText(MenuScene.Json(Shelf));
        bool removed = false;
        PlayerToys.Add(Toy("ball.glb"));
        PlayerToys.Add(Toy("knot.gltf") with { Remove = () => removed = true });
        game.Object("/GalleryPanel").SetActive(true);
        game.Frames(2);

        Assert.Equal(["GallerySlot3", "GallerySlot4"], game.Get<PlayerToyShelf>("/Shelf").Tiles.Select(t => t.name));
        Assert.True(game.Get<Button>("/GalleryPanel/GallerySlot4/GalleryTile4").interactable);
        Assert.Equal("knot", game.Get<Text>("/GalleryPanel/GallerySlot4/GalleryName4").text);

        game.Get<Button>("/GalleryPanel/GallerySlot4/GalleryTile4").Click();
        Assert.Equal((4, true), (GameManager.modelIndex, GameManager.mybool));
        GameManager.mybool = false;

        game.Get<Button>("/GalleryPanel/GallerySlot4/GalleryRemove4").Click();
        game.Frames(2);
        Assert.True(removed);
        Assert.Equal(["ball.glb"], PlayerToys.All.Select(t => t.FileName));
        Assert.Equal(["GallerySlot3"], game.Get<PlayerToyShelf>("/Shelf").Tiles.Select(t => t.name));
        Assert.Null(game.World.FindByPath("/GalleryPanel/GallerySlot4"));
        Assert.False(game.Prefs.TryGetString("unlockedModels", out _));
    }

    [Fact]
    public void A_toy_imported_again_from_the_same_file_takes_its_place()
    {
        PlayerToys.Add(Toy("ball.glb"));
        PlayerToy again = Toy("ball.glb");
        PlayerToys.Add(again);
        Assert.Same(again, Assert.Single(PlayerToys.All));
    }
}

/// <summary>Tests that change the run's list of the player's toys run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlayerToysCollection
{
    public const string Name = "player toys";
}
