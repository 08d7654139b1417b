namespace Squishbox.Forge.Scenes.Game;

/// <summary>
/// The objects of the main scene that its parts share. Building runs in two phases: every part first creates its
/// objects and fills its slots (<c>Build</c>), then every part sets the references that point into other parts
/// (<c>Wire</c>), so the order of the parts does not matter for references.
/// </summary>
/// <remarks>
/// The machine part (machine, globe, eggs, coin, slot, spin button, tray, capsule, egg opening, camera, light, hint
/// hands) fills the machine slots; the interface part (backgrounds, main panel, loading panel, play bar, level
/// label, level-complete panel, confetti, gallery, settings) and the play part (play area with the toys, play input)
/// fill theirs.
/// </remarks>
public sealed class MainSceneContext
{
    public MainSceneContext(SceneSpec scene) => Scene = scene;

    public SceneSpec Scene { get; }

    // Machine part.
    public ObjectSpec? Camera { get; set; }
    public ObjectSpec? DirectionalLight { get; set; }
    public ObjectSpec? Machine { get; set; }          // "EGG_Machine_3.0"
    public ObjectSpec? MachineBody { get; set; }      // carries the skin material (LoadingPanel.body)
    public ObjectSpec? EggOpening { get; set; }       // carries EggBlendController, inactive until the capsule is tapped
    public ObjectSpec? Hand1 { get; set; }
    public ObjectSpec? Hand2 { get; set; }
    public ObjectSpec? Hand3 { get; set; }
    public ObjectSpec? Hand4 { get; set; }

    // Interface part.
    public ObjectSpec? MachineBackground { get; set; }   // CoinMachine.machineBGPanel
    public ObjectSpec? EggBackground { get; set; }       // CoinMachine.eggBGPanel
    public ObjectSpec? MainPanel { get; set; }           // LoadingPanel.mainPanel
    public ObjectSpec? LoadingPanel { get; set; }
    public ObjectSpec? SideBar { get; set; }             // the play bar (EggBlendController.sideBar)
    public ObjectSpec? SettingsButton { get; set; }      // MachineController.settingGalleryBtns[0]
    public ObjectSpec? GalleryButton { get; set; }

    // Play part.
    public ObjectSpec? PlayArea { get; set; }
    public List<ObjectSpec> Toys { get; } = [];          // toy objects by toy index (EggBlendController.models)
    public List<string> ToyMeshes { get; } = [];         // asset path of each toy's decal mesh (EggBlendController.modelsMesh)
}
