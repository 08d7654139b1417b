namespace Squishbox.Forge.Scenes.Game;

/// <summary>Scene 0: the splash with the game's name; it carries the sound and vibration services and hands over after 2 s.</summary>
public static class SplashScene
{
    public static SceneSpec Build()
    {
        var scene = new SceneSpec(0, "splash");
        scene.Root("Main Camera").Tagged("MainCamera").At(0, 0, -1).With("Camera", ("fieldOfView", 60f));
        ServicesPart.Add(scene);
        ObjectSpec splash = scene.Root("Splash").With("SplashController").Fill();
        SplashLayout.Add(splash, "Splash");
        return scene;
    }
}
