using Squishbox.Engine.Assets;

namespace Squishbox.Forge.Scenes.Game;

/// <summary>The game's scenes by build index: 0 splash, 1 main (machine, play, gallery, settings), 2 gallery play.</summary>
public static class GameScenes
{
    // Another assets folder is used only by the flow of work that describes its scenes.
    private static readonly AsyncLocal<string?> Other = new();

    /// <summary>The assets the scenes are described from (the toy catalogue, the machine's skins): the repository's unless given.</summary>
    public static string AssetsRoot => Other.Value ?? AssetLocator.RepoAssets();

    public static IReadOnlyList<SceneSpec> All() => [SplashScene.Build(), MainScene.Build(), GalleryPlayScene.Build()];

    /// <summary>The scenes of the assets folder <paramref name="assetsRoot"/>.</summary>
    public static IReadOnlyList<SceneSpec> Of(string assetsRoot)
    {
        string? before = Other.Value;
        Other.Value = assetsRoot;
        try
        {
            return All();
        }
        finally
        {
            Other.Value = before;
        }
    }
}
