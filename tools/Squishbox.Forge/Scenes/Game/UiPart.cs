using System.Text.Json.Nodes;
using Squishbox.Platform;

namespace Squishbox.Forge.Scenes.Game;

/// <summary>
/// The interface of the main scene: the hint captions behind the machine and the egg, the main panel (level label,
/// settings and gallery buttons), the play bar, the gallery list, the settings panel, the level-complete panel with
/// its confetti, and the loading panel on top of everything.
/// </summary>
public static class UiPart
{
    // Panel indexes of the PanelSwitch.
    private const int GalleryIndex = 0;
    private const int SettingsIndex = 1;

    /// <summary>The privacy-policy page the settings open.</summary>
    public const string PrivacyAddress = "https://squishbox.example.org/privacy";

    // The gallery card and its list of tiles (canvas units): the list sits as far from the card's bottom as from its
    // sides, three tiles to a row.
    private const float CardWidth = 960, CardHeight = 1560;
    private const float GalleryMargin = 60, GalleryListTop = 200;
    private const float GalleryListWidth = CardWidth - 2 * GalleryMargin;
    private const int GalleryColumns = 3;
    private const float TileGap = 30;
    private const float TileSize = (GalleryListWidth - (GalleryColumns - 1) * TileGap) / GalleryColumns;

    private static ObjectSpec? clicks;
    private static ObjectSpec? panels;
    private static ObjectSpec? navigation;
    private static ObjectSpec? gallery;
    private static ObjectSpec? settings;
    private static ObjectSpec? galleryPanel;
    private static ObjectSpec? galleryGrid;
    private static ObjectSpec? machineHint;
    private static readonly List<ObjectSpec> Tiles = [];

    /// <summary>What the play part needs: the level-complete panel, its label, the bar's fill and the confetti.</summary>
    public static ObjectSpec? LevelCompletePanel { get; private set; }
    public static ObjectSpec? LevelCompleteText { get; private set; }
    public static ObjectSpec? SideBarFill { get; private set; }
    public static ObjectSpec? Confetti { get; private set; }

    /// <summary>The egg view's caption (the egg's tap feedback moves it on).</summary>
    public static ObjectSpec? EggHint { get; private set; }

    public static void Build(MainSceneContext ctx, ObjectSpec uiSounds)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        SceneSpec scene = ctx.Scene;
        clicks = uiSounds;
        Tiles.Clear();

        ctx.MachineBackground = scene.Root("MachineBackground").Rect(0.5f, 0, 0, 150, 760, 110).Tint(Ui.PanelWhite, 55);
        machineHint = ctx.MachineBackground.Caption("Hint", "Press and hold the machine to fill it", 40);
        // The egg view's layer: a flash of light as it opens (the cut from the machine is softened into it) and its caption.
        ctx.EggBackground = scene.Root("EggBackground").Inactive().Fill();
        ctx.EggBackground.Child("EggFlash").Fill().Tint("#FFFFFF").With("FlashOnEnable", ("seconds", 0.5f));
        EggHint = ctx.EggBackground.Child("EggHint").Rect(0.5f, 0, 0, 150, 620, 110).Tint(Ui.PanelWhite, 55)
            .Caption("Hint", "Tap the egg to unwrap it", 40);

        navigation = scene.Root("Navigation").With("reloadScene").With("HomeScene");
        panels = scene.Root("Panels");
        gallery = scene.Root("Gallery");
        settings = scene.Root("Settings");

        BuildMainPanel(ctx);
        BuildSideBar(ctx);
        galleryPanel = BuildGalleryPanel(ctx);
        ObjectSpec settingsPanel = BuildSettingsPanel(ctx);
        panels.With("PanelSwitch", ("panels", new List<ObjectSpec> { galleryPanel, settingsPanel }));
        BuildLevelComplete(ctx);
        BuildLoadingPanel(ctx);
    }

    public static void Wire(MainSceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        // The machine's caption follows its stages, which the hint hands mark as they come and go.
        static JsonObject Step(ObjectSpec? when, bool active, string text) => new()
        {
            ["when"] = SceneValues.ToJson(when ?? throw new InvalidOperationException("the machine's hands are built first")),
            ["active"] = active,
            ["text"] = text,
        };

        ctx.MachineBackground!.With("StageHint", ("label", new Ref(machineHint!, "Text")), ("steps", new List<JsonObject>
        {
            Step(ctx.Hand1, true, "Drag the coin into the slot"),
            Step(ctx.Hand1, false, "In it goes!"),
            Step(ctx.Hand2, true, "Now turn the knob!"),
            Step(ctx.Hand2, false, "Here comes your capsule..."),
            Step(ctx.Hand4, true, "Tap your capsule to open it"),
        }));
        gallery!.With("GalleryModelController", ("loadingPanel", ctx.LoadingPanel), ("machine", ctx.Machine), ("hand3", ctx.Hand3));
        galleryPanel!.With("GalleryController", ("galleryToys", Tiles.ToList()));
        gallery.With("PlayerToyShelf", ("grid", galleryGrid), ("models", new Ref(gallery, "GalleryModelController")), ("clicks", new Ref(clicks!, "ClickBtns")),
            ("removeSprite", Ui.Picture("btn_close")), ("builtInToys", Tiles.Count), ("tileSize", TileSize));
        for (int i = 0; i < Tiles.Count; i++)
        {
            Tiles[i].Clicks(Click(2), new Call(new Ref(gallery, "GalleryModelController"), "showModel", i))
                .Refuses(new Call(new Ref(Tiles[i], "GalleryTile"), "Wiggle"), Click(1));
        }

        ctx.GalleryButton!.Clicks(Click(3), new Call(new Ref(gallery, "GalleryModelController"), "OpenGallery"), Open(GalleryIndex));
        var loading = new List<(string, object?)>
        {
            ("machine", ctx.Machine), ("mainPanel", ctx.MainPanel), ("body", ctx.MachineBody),
            ("LoadingBarFill", new Ref(ctx.LoadingPanel!.Children.First(c => c.Name == "LoadingBarTrack").Children[0], "Image")),
        };
        // The four machine skins come with the machine's models; until they exist the machine keeps its own look.
        string skins = Path.Combine(GameScenes.AssetsRoot, "textures");
        if (Enumerable.Range(0, 4).All(i => File.Exists(Path.Combine(skins, $"machine_skin_{i}.png"))))
        {
            loading.Add(("Machinetexture", Enumerable.Range(0, 4).Select(i => new Asset($"textures/machine_skin_{i}.png")).ToList()));
        }

        ctx.LoadingPanel.With("LoadingPanel", loading.ToArray());
    }

    private static Call Click(int select) => new(new Ref(clicks!, "ClickBtns"), "Playclick", select);

    private static Call Open(int panel) => new(new Ref(panels!, "PanelSwitch"), "Show", panel);

    private static Call Close(int panel) => new(new Ref(panels!, "PanelSwitch"), "Hide", panel);

    private static void BuildMainPanel(MainSceneContext ctx)
    {
        ObjectSpec main = ctx.Scene.Root("MainPanel").Inactive().Fill();
        ctx.MainPanel = main;
        ObjectSpec level = main.Child("LevelLabel").Rect(0.5f, 1, 0, -120, 380, 110).Card(radius: 55);
        ObjectSpec levelText = level.Caption("LevelText", "Level : 1", 50);
        ctx.Scene.Root("Level").With("XPManager", ("levelText", new Ref(levelText, "Text")));

        ctx.SettingsButton = main.Child("SettingsButton").Rect(0, 1, 110, -120, 150, 150).Sprite("btn_settings")
            .Clicks(Click(3), Open(SettingsIndex));
        ctx.GalleryButton = main.Child("GalleryButton").Rect(1, 1, -110, -120, 150, 150).Sprite("btn_gallery");
    }

    private static void BuildSideBar(MainSceneContext ctx)
    {
        ObjectSpec bar = ctx.Scene.Root("SideBar").Inactive().Rect(1, 0.5f, -80, 0, 64, 760).Card(radius: 32);
        ObjectSpec inner = bar.Child("SideBarTrack").Fill(10).Tint("#F3E8F1", 22);
        SideBarFill = inner.Child("SideBarFill").Fill().With("Image", ("color", Ui.Accent), ("cornerRadius", 22f),
            ("fillMethod", FillMethod.Vertical), ("fillAmount", 0f), ("raycastTarget", false));
        bar.Child("SideBarStar").Rect(0.5f, 1, 0, 40, 96, 96).Sprite("mascot", takesPresses: false);
        ctx.SideBar = bar;
    }

    private static ObjectSpec BuildGalleryPanel(MainSceneContext ctx)
    {
        ObjectSpec panel = ctx.Scene.Root("GalleryPanel").Inactive().Fill().Tint(Ui.Dim, takesPresses: true);
        ObjectSpec card = panel.Child("GalleryCard").Rect(0.5f, 0.5f, 0, 0, CardWidth, CardHeight).Card();
        panel.Transitions(card);
        card.Child("GalleryTitle").Rect(0.5f, 1, 0, -100, 700, 110).Label("My toys", 72);
        card.Child("GalleryCloseButton").Rect(1, 1, -90, -90, 120, 120).Sprite("btn_close")
            .Clicks(Click(1), new Call(new Ref(gallery!, "GalleryModelController"), "CloseGallery"), Close(GalleryIndex));
        // The list: a viewport as far from the card's bottom as from its sides, a grid of tiles in it that is as long
        // as there are toys, scrolled by drag, wheel and arrows. The clear viewport takes presses so a drag between
        // tiles scrolls too.
        ObjectSpec viewport = card.Child("GalleryList").Rect(0.5f, 1, 0, -GalleryListTop, GalleryListWidth, CardHeight - GalleryListTop - GalleryMargin)
            .Pivoted(0.5f, 1).Tint("#FFFFFF00", takesPresses: true);
        ObjectSpec grid = galleryGrid = viewport.Child("GalleryGrid").Rect(0.5f, 1, 0, 0, GalleryListWidth, 0).Pivoted(0.5f, 1)
            .With("GridLayout", ("columns", GalleryColumns), ("cellSize", new Vec2(TileSize, TileSize)), ("spacing", new Vec2(TileGap, TileGap)));
        viewport.With("ScrollView", ("content", new Ref(grid, "UIRect")), ("indicatorOffset", GalleryMargin / 2));
        foreach (ToyEntry toy in ToyManifest.Load())
        {
            int i = toy.Index;
            ObjectSpec slot = grid.Child($"GallerySlot{i}").Rect(0, 1, 0, 0, TileSize, TileSize).Tint("#FFF3F8", 28);
            var locked = new Asset($"textures/thumbnails/toy{i}_locked.png");
            ObjectSpec tile = slot.Child($"GalleryTile{i}").Rect(0.5f, 0.5f, 0, 0, TileSize - 24, TileSize - 24)
                .With("Image", ("sprite", locked), ("color", "#FFFFFF"))
                .With("Button", ("interactable", false))
                .With("GalleryTile", ("lockedSprite", locked), ("unlockedSprite", new Asset($"textures/thumbnails/toy{i}.png")));
            tile.Child($"GalleryLock{i}").Rect(1, 0, -28, 28, 64, 64).Sprite("icon_lock", takesPresses: false).With("LockBadge");
            Tiles.Add(tile);
        }

        return panel;
    }

    private static ObjectSpec BuildSettingsPanel(MainSceneContext ctx)
    {
        ObjectSpec panel = ctx.Scene.Root("SettingsPanel").Inactive().Fill().Tint(Ui.Dim, takesPresses: true);
        ObjectSpec card = panel.Child("SettingsCard").Rect(0.5f, 0.5f, 0, 0, 860, 1080).Card();
        panel.Transitions(card);
        card.Child("SettingsTitle").Rect(0.5f, 1, 0, -100, 600, 110).Label("Settings", 72);
        card.Child("SettingsCloseButton").Rect(1, 1, -90, -90, 120, 120).Sprite("btn_close").Clicks(Click(1), Close(SettingsIndex));
        var controller = new Ref(settings!, "SettingController");
        ObjectSpec Row(string name, string icon, string label, float y, string op)
        {
            ObjectSpec row = card.Child(name + "Row").Rect(0.5f, 1, 0, y, 720, 150).Tint("#FFF3F8", 40);
            row.Child(name + "Icon").Rect(0, 0.5f, 85, 0, 110, 110).Sprite(icon, takesPresses: false);
            row.Child(name + "Label").Rect(0, 0.5f, 300, 0, 300, 110).Label(label, 52, align: TextAnchor.MiddleLeft);
            return row.Child(name + "Button").Rect(1, 0.5f, -130, 0, 200, 112).Sprite("switch_off").Clicks(Click(2), new Call(controller, op));
        }

        ObjectSpec music = Row("Music", "icon_music", "Music", -280, "OnMusicClicked");
        ObjectSpec sound = Row("Sound", "icon_sound", "Sound", -460, "OnSoundClicked");
        ObjectSpec vibration = Row("Vibration", "icon_vibration", "Vibration", -640, "OnVibrationClicked");
        ObjectSpec privacy = card.Child("PrivacyButton").Rect(0.5f, 0, 0, 150, 560, 130).With("Image", ("color", Ui.Accent), ("cornerRadius", 65f), ("shadow", true))
            .Clicks(Click(2), new Call(controller, "privacyPolicy"));
        privacy.Caption("PrivacyText", "Privacy policy", 50, "#FFFFFF");
        settings!.With("SettingController", ("onSprite", Ui.Picture("switch_on")), ("offSprite", Ui.Picture("switch_off")),
            ("musicButton", new Ref(music, "Button")), ("soundButton", new Ref(sound, "Button")), ("vibrationButton", new Ref(vibration, "Button")),
            ("privacyPolicyUrl", PrivacyAddress));
        return panel;
    }

    private static void BuildLevelComplete(MainSceneContext ctx)
    {
        // The burst comes from the middle of the frame, where the egg opens and the toy comes out. It is drawn under
        // the level-complete panel, which comes a second after it: the flakes drift on behind the veil while the
        // card stays clean and readable.
        Confetti = ctx.Scene.Root("Confetti").Rect(0.5f, 0.5f, 0, -60, 10, 10).With("ParticleEffect", ("count", 180),
            ("colors", new List<string> { "#FF7A8A", "#FFB26B", "#FFE066", "#7ED6A5", "#6EC6FF", "#A99BFF", "#FF6F9E" }));
        ObjectSpec panel = ctx.Scene.Root("LevelCompletePanel").Inactive().Fill().Tint(Ui.Dim, takesPresses: true);
        // Narrow enough to leave a clear margin beside the play bar on the right, set a little left to balance it.
        ObjectSpec card = panel.Child("LevelCompleteCard").Rect(0.5f, 0.5f, -30, 0, 720, 900).Card();
        panel.Transitions(card);
        card.Child("LevelCompleteMascot").Rect(0.5f, 1, 0, -40, 300, 300).Sprite("mascot", takesPresses: false);
        card.Child("LevelCompleteTitle").Rect(0.5f, 1, 0, -330, 700, 110).Label("Well done!", 84, Ui.Accent);
        LevelCompleteText = card.Child("LevelCompleteText").Rect(0.5f, 1, 0, -440, 600, 90).Label("Level : 1", 56);
        ObjectSpec next = card.Child("NextButton").Rect(0.5f, 0, 150, 190, 190, 190).Sprite("btn_next")
            .Clicks(Click(2), new Call(new Ref(navigation!, "reloadScene"), "ReloadScene"));
        next.Child("NextLabel").Rect(0.5f, 0, 0, -50, 240, 70).Label("Next", 44);
        ObjectSpec home = card.Child("HomeButton").Rect(0.5f, 0, -150, 190, 190, 190).Sprite("btn_home")
            .Clicks(Click(2), new Call(new Ref(navigation!, "HomeScene"), "goBacktoHome"));
        home.Child("HomeLabel").Rect(0.5f, 0, 0, -50, 240, 70).Label("Home", 44);
        LevelCompletePanel = panel;
    }

    /// <summary>
    /// The loading panel: the splash's own layout on the splash's gradient (so the hand-over from the splash is
    /// seamless), with the bar below, its stripes running, and three dots hopping under it.
    /// </summary>
    private static void BuildLoadingPanel(MainSceneContext ctx)
    {
        ObjectSpec panel = ctx.Scene.Root("LoadingPanel").Fill().With("Image", ("color", SplashLayout.Top), ("gradient", true),
            ("bottomColor", SplashLayout.Bottom), ("raycastTarget", true));
        SplashLayout.Add(panel, "Loading");
        ObjectSpec track = panel.Child("LoadingBarTrack").Rect(0.5f, 0, 0, 360, 720, 64).Card(radius: 32);
        track.Child("LoadingBarFill").Fill(8).With("Image", ("sprite", Ui.Picture("loading_fill")), ("cornerRadius", 24f),
            ("fillMethod", FillMethod.Horizontal), ("fillAmount", 0f), ("raycastTarget", false), ("uvScroll", new Vec2(-0.35f, 0)));
        panel.Child("LoadingText").Rect(0.5f, 0, -40, 270, 400, 70).Label("Loading", 44);
        ObjectSpec dots = panel.Child("LoadingDots").Rect(0.5f, 0, 92, 262, 90, 40).With("LoadingDots");
        for (int i = 0; i < 3; i++)
        {
            dots.Child($"LoadingDot{i}").Rect(0, 0.5f, 15 + i * 30, 0, 16, 16).Tint(Ui.Accent, 8);
        }

        ctx.LoadingPanel = panel;
    }
}
