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
        splash.Child("SplashGlow").Rect(0.5f, 0.5f, 0, 240, 820, 820).Tint("#FFFFFF66", 410);
        splash.Child("SplashMascot").Rect(0.5f, 0.5f, 0, 220, 640, 640).Sprite("mascot", takesPresses: false);
        splash.Child("SplashTitle").Rect(0.5f, 0.5f, 0, -260, 1000, 200).Label("Squishbox", 170, Ui.Accent);
        splash.Child("SplashTagline").Rect(0.5f, 0.5f, 0, -390, 1000, 90).Label("squeeze, pop and relax", 56);
        return scene;
    }
}
