namespace Squishbox.Forge.Scenes.Game;

/// <summary>Scene 1: the capsule machine, level play, the gallery list and the settings panel.</summary>
public static class MainScene
{
    public static SceneSpec Build()
    {
        var scene = new SceneSpec(1, "main");
        var ctx = new MainSceneContext(scene);
        scene.Root("Main Camera").Tagged("MainCamera").At(0, 0, -1).With("Camera", ("fieldOfView", 60f));
        ctx.Camera = scene.Roots[0];

        ObjectSpec uiSounds = ServicesPart.Add(scene);
        PlayPart.Build(ctx);
        UiPart.Build(ctx, uiSounds);

        PlayPart.Wire(ctx);
        UiPart.Wire(ctx);
        return scene;
    }
}
