namespace Squishbox.Forge.Scenes.Game;

/// <summary>The game's scenes by build index: 0 splash, 1 main (machine, play, gallery, settings), 2 gallery play.</summary>
public static class GameScenes
{
    public static IReadOnlyList<SceneSpec> All() => [SplashScene.Build(), MainScene.Build(), GalleryPlayScene.Build()];
}
