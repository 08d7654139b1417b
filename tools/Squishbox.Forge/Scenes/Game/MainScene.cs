namespace Squishbox.Forge.Scenes.Game;

/// <summary>Scene 1: the capsule machine, level play, the gallery list and the settings panel.</summary>
public static class MainScene
{
    public static SceneSpec Build()
    {
        var scene = new SceneSpec(1, "main");
        var ctx = new MainSceneContext(scene);
        ObjectSpec uiSounds = ServicesPart.Add(scene);
        MachinePart.Build(ctx);
        PlayPart.Build(ctx);
        UiPart.Build(ctx, uiSounds);

        MachinePart.Wire(ctx);
        PlayPart.Wire(ctx);
        UiPart.Wire(ctx);
        return scene;
    }
}
