/*
 * Drives the gallery list in the menu scene, from the stored unlock list through the tiles to the
 * toy that is handed on and shown. The Gallery helper loads the scene with any extra objects a
 * test needs, stores the unlock list and opens the panel. After that the tests call the
 * controllers directly and check the objects they change. The chosen toy travels in GameManager's
 * static modelIndex and mybool, which outlive a single game, so tests that depend on a starting
 * value set it themselves.
 */
using Squishbox.Game.Gallery;
using Squishbox.Game.Marks;
using Squishbox.Game.Services;
using Squishbox.Game.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Gallery;

/// <summary>The gallery list: marking the unlocked toys, choosing one, opening and closing; and showing it in the play scene.</summary>
public sealed class GalleryTests
{
    private static readonly Color Locked = Color.FromHex("#5A4A6A");

    /// <summary>
    /// A null list leaves the preference unset, as for a player with no stored progress. It has to
    /// be written before the panel opens, because opening is what the tests rely on to mark the
    /// tiles.
    /// </summary>
    private static TestGame Gallery(string? unlocked, params string[] extra)
    {
        var game = new TestGame();
        game.LoadText(MenuScene.Json(extra));
        if (unlocked != null)
        {
            game.Prefs.SetString("unlockedModels", unlocked);
        }

        game.Object("/GalleryPanel").SetActive(true);
        game.Frames(1);
        return game;
    }

    /// <summary>
    /// A tile counts as marked only when it is both clickable and white, so one that changed in
    /// only one of the two ways reads as unmarked.
    /// </summary>
    private static bool[] Marked(TestGame game) =>
        Enumerable.Range(0, 3).Select(i => game.Get<Button>($"/GalleryPanel/T{i}").interactable && game.Get<Image>($"/GalleryPanel/T{i}").color == Color.white).ToArray();

    /// <summary>
    /// The order of entries doesn't matter, as "2,0" shows. A word, an empty entry, a negative
    /// number or one past the three tiles, such as 7, logs an error, yet the entries after it are
    /// still marked. A missing list marks nothing and is no error.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { false, false, false }, false)]
    [InlineData("2,0", new[] { true, false, true }, false)]
    [InlineData("1", new[] { false, true, false }, false)]
    [InlineData("1,x,2", new[] { false, true, true }, true)]
    [InlineData("0,7,1", new[] { true, true, false }, true)]
    [InlineData("0,,1", new[] { true, true, false }, true)]
    [InlineData("-1,2", new[] { false, false, true }, true)]
    public void The_unlocked_toys_are_marked_and_a_bad_entry_is_skipped_with_an_error(string? unlocked, bool[] marked, bool error)
    {
        using TestGame game = Gallery(unlocked);
        Assert.Equal(marked, Marked(game));
        for (int i = 0; i < 3; i++)
        {
            if (!marked[i])
            {
                // Unmarked tiles must carry the exact locked tint, which also catches a tile that
                // is white but not clickable.
                Assert.Equal(Locked, game.Get<Image>($"/GalleryPanel/T{i}").color);
            }
        }

        Assert.Equal(error, game.Log.Any(l => l.StartsWith("error:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_tile_shows_its_silhouette_until_it_is_unlocked_and_wiggles_back_to_rest_when_a_locked_one_is_tapped()
    {
        using TestGame game = Gallery(null,
            """{ "name": "Tile", "components": [ { "type": "Image" }, { "type": "Button", "interactable": false }, { "type": "GalleryTile" } ] }""");
        var tile = game.Get<GalleryTile>("/Tile");
        var image = game.Get<Image>("/Tile");
        tile.lockedSprite = new Sprite(null, "silhouette");
        tile.unlockedSprite = new Sprite(null, "picture");
        game.Frames(1);
        Assert.Same(tile.lockedSprite, image.sprite);

        tile.Wiggle();
        float Turn()
        {
            // Folds the angle so that a small turn either way reads as small: 350 degrees becomes
            // -10 and counts as 10.
            float z = tile.transform.localEulerAngles.z;
            return MathF.Abs(z > 180 ? z - 360 : z);
        }

        float widest = 0;
        // The swing passes through zero, so one frame could miss it; the widest of ten shows that
        // it moved.
        for (int i = 0; i < 10; i++)
        {
            game.Frames(1);
            widest = MathF.Max(widest, Turn());
        }

        Assert.InRange(widest, 3f, tile.wiggleDegrees);
        // A whole wiggle's time on top of the ten frames already run, so it is surely over. The
        // tile must then be back at exactly zero.
        game.RunFor(tile.wiggleSeconds);
        Assert.Equal(0f, Turn());

        // Nothing tells the tile of the change: the next frame alone must bring the new picture.
        game.Get<Button>("/Tile").interactable = true;
        game.Frames(1);
        Assert.Same(tile.unlockedSprite, image.sprite);
    }

    [Fact]
    public void Choosing_a_toy_hands_it_to_the_loading_panel()
    {
        using TestGame game = Gallery("0,1,2");
        // Cleared first, so that finding it true below proves showModel set it.
        GameManager.mybool = false;
        game.Get<GalleryModelController>("/Gallery").showModel(2);
        Assert.Equal(2, GameManager.modelIndex);
        Assert.True(GameManager.mybool);
        Assert.True(game.Object("/Loading").activeSelf);
        // The flag is static and would otherwise carry over into the next test.
        GameManager.mybool = false;
    }

    [Fact]
    public void The_machine_is_out_of_play_while_the_gallery_is_open()
    {
        using TestGame game = Gallery(null);
        var gallery = game.Get<GalleryModelController>("/Gallery");
        gallery.OpenGallery();
        Assert.False(game.Get<BoxCollider>("/Machine").enabled);
        Assert.False(game.Get<SphereCollider>("/Machine").enabled);
        Assert.False(game.Object("/Hand3").activeSelf);
        // Closing must bring back everything that opening took away: both colliders and the hand.
        gallery.CloseGallery();
        Assert.True(game.Get<BoxCollider>("/Machine").enabled);
        Assert.True(game.Get<SphereCollider>("/Machine").enabled);
        Assert.True(game.Object("/Hand3").activeSelf);
    }

    [Fact]
    public void The_play_scene_shows_only_the_chosen_toy_and_draws_its_marks_on_its_mesh()
    {
        var game = new TestGame();
        // The Open object starts inactive, so its component does not act while the scene loads.
        // The test can then supply the meshes and the index first and switch it on afterwards.
        game.LoadText(MenuScene.Json(
            """{ "name": "Toys", "children": [ { "name": "M0", "active": false }, { "name": "M1", "active": false }, { "name": "M2", "active": false } ] }""",
            """{ "name": "Decals", "components": [ { "type": "DecalDrawer" } ] }""",
            """{ "name": "Open", "active": false, "components": [ { "type": "OpenModels", "models": [ { "ref": "/Toys/M0" }, { "ref": "/Toys/M1" }, { "ref": "/Toys/M2" } ] } ] }"""));
        using (game)
        {
            var meshes = new List<Mesh> { new() { name = "m0" }, new() { name = "m1" }, new() { name = "m2" } };
            // Meshes and toys are matched by position, so entry 1 belongs to M1.
            game.Object("/Open").GetComponent<OpenModels>()!.modelsMesh = meshes;
            GameManager.modelIndex = 1;
            game.Object("/Open").SetActive(true);
            game.Frames(1);
            Assert.Equal([false, true, false], Enumerable.Range(0, 3).Select(i => game.Object($"/Toys/M{i}").activeSelf).ToArray());
            // It must be the very same mesh object, not an equal one.
            Assert.Same(meshes[1], game.Get<DecalDrawer>("/Decals").mesh);
            // Puts the static index back to the first toy for later tests.
            GameManager.modelIndex = 0;
        }
    }
}
