namespace Squishbox.Forge.Scenes.Game;

/// <summary>
/// Level play in the main scene: the play area with every toy by index (all inactive until the egg shows one), the
/// play input that counts and completes the level, and the decal drawer for the pressure marks.
/// </summary>
public static class PlayPart
{
    private static ObjectSpec? input;

    public static void Build(MainSceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ObjectSpec drawer = DecalDrawer(ctx.Scene);
        var squeeze = new SqueezeInput(ctx.Camera ?? throw new InvalidOperationException("the machine part places the camera first"),
            drawer, ServicesPart.SqueezeSounds(ctx.Scene));
        // The won toy waits inside the egg's box (where the egg opening comes to rest) until the last tap brings it out.
        ObjectSpec area = ctx.Scene.Root("PlayArea").At(-0.001f, 0.058f, 0.1319f);
        ctx.PlayArea = area;
        ctx.Toys.Clear();
        ctx.ToyMeshes.Clear();
        foreach (ToyEntry toy in ToyManifest.Load())
        {
            ObjectSpec o = ToyObjects.Build(toy, "ModelManager", squeeze);
            area.Add(o);
            ctx.Toys.Add(o);
            // The decal drawer draws a squishy's marks on its body; a pop-it has none, its frame stands in.
            ctx.ToyMeshes.Add(toy.IsPopIt ? $"{toy.File}#Frame" : $"{toy.File}#{toy.MeshNode}");
        }

        input = ctx.Scene.Root("PlayInput");
    }

    /// <summary>The scene's pressure-mark drawer; the shown toy points it at its mesh.</summary>
    public static ObjectSpec DecalDrawer(SceneSpec scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Root("DecalDrawer").With("DecalDrawer",
            ("decalShader", new Asset("shaders/decal")), ("decalTexture", new Asset("textures/decal_glow.png")));
    }

    public static void Wire(MainSceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        input!.With("MultiTouch", ("singletouch", true),
            ("lvlCompletePanel", UiPart.LevelCompletePanel),
            ("levelCompletePanelText", new Ref(UiPart.LevelCompleteText!, "Text")),
            ("sideBarFill", new Ref(UiPart.SideBarFill!, "Image")),
            ("confetti", new Ref(UiPart.Confetti!, "ParticleEffect")));
    }
}
