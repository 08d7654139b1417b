namespace Squishbox.Forge.Scenes.Game;

/// <summary>Scene 2: the toy chosen in the gallery, played freely.</summary>
public static class GalleryPlayScene
{
    public static SceneSpec Build()
    {
        var scene = new SceneSpec(2, "gallery-play");
        scene.Root("Main Camera").Tagged("MainCamera").At(0, 0, -1).With("Camera", ("fieldOfView", 60f));
        return scene;
    }
}
