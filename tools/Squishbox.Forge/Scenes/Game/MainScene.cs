namespace Squishbox.Forge.Scenes.Game;

/// <summary>Scene 1: the capsule machine, level play, the gallery list and the settings panel.</summary>
public static class MainScene
{
    public static SceneSpec Build()
    {
        var scene = new SceneSpec(1, "main");
        var ctx = new MainSceneContext(scene);
        ServicesPart.Add(scene);
        MachinePart.Build(ctx);
        MachinePart.Wire(ctx);
        return scene;
    }
}
