namespace Squishbox.Forge.Scenes.Game;

/// <summary>
/// Scene 2: the toy chosen in the gallery, played freely. Every toy stands inactive until <c>OpenModels</c> activates
/// the chosen one; the gallery input pops and buzzes; a back button returns to the main scene.
/// </summary>
public static class GalleryPlayScene
{
    /// <summary>Where the toy sits in front of the camera (the camera looks along +z from the origin's front).</summary>
    private const float ToyDistance = 0.5f;

    public static SceneSpec Build()
    {
        var scene = new SceneSpec(2, "gallery-play");
        ObjectSpec camera = scene.Root("Main Camera").Tagged("MainCamera").At(0, 0.02f, -ToyDistance).With("Camera", ("fieldOfView", 30f));
        scene.Root("Directional Light").Turned(40, 35, 0).With("Light", ("intensity", 1.1f));
        ObjectSpec uiSounds = ServicesPart.Add(scene);

        var squeeze = new SqueezeInput(camera, PlayPart.DecalDrawer(scene), ServicesPart.SqueezeSounds(scene));
        ObjectSpec area = scene.Root("PlayArea");
        var toys = new List<ObjectSpec>();
        var meshes = new List<Asset>();
        foreach (ToyEntry toy in ToyManifest.Load())
        {
            ObjectSpec o = ToyObjects.Build(toy, "ModelManagerforGallery", squeeze);
            o.Scale = new Platform.Vec3(0.055f, 0.055f, 0.055f);
            area.Add(o);
            toys.Add(o);
            meshes.Add(new Asset(toy.IsPopIt ? $"{toy.File}#Frame" : $"{toy.File}#{toy.MeshNode}"));
        }

        ObjectSpec own = ToyObjects.PlayerToyTemplate(squeeze);
        own.Scale = new Platform.Vec3(0.055f, 0.055f, 0.055f);
        area.Add(own);
        scene.Root("GalleryPlay").With("OpenModels", ("models", toys), ("modelsMesh", meshes), ("playerToy", own)).With("MultiTouchForallery", ("singletouch", true));

        ObjectSpec navigation = scene.Root("Navigation").With("HomeScene");
        ObjectSpec back = scene.Root("BackButton").Rect(0, 1, 110, -120, 150, 150).Sprite("btn_back")
            .Clicks(new Call(new Ref(uiSounds, "ClickBtns"), "Playclick", 1), new Call(new Ref(navigation, "HomeScene"), "goBacktoHome"));
        back.Child("BackLabel").Rect(0.5f, 0, 0, -40, 200, 60).Label("Back", 40);
        scene.Root("PlayHint").Rect(0.5f, 0, 0, 150, 700, 110).Tint(Ui.PanelWhite, 55).Caption("Hint", "Squeeze, pop, repeat!", 44);
        return scene;
    }
}
