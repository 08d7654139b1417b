namespace Squishbox.Forge.Scenes.Game;

/// <summary>
/// The run-wide services every scene carries: the sound manager with its four sources and every clip, the vibration
/// manager, and the interface click sounds. The copy in the first scene survives the loads; later copies remove
/// themselves, so a game started in any scene has them.
/// </summary>
public static class ServicesPart
{
    /// <summary>The one-clip fields of the sound manager, named as the sound files are.</summary>
    private static readonly string[] Clips =
    [
        "eggInit", "coinPick", "coinRelease", "coinInsert", "machineRotator", "eggSlide", "eggArrived", "eggAppear",
        "eggPeal", "eggHit", "eggCrack", "boxCap", "toyApear", "levelComplete", "UiOpen", "UiClose", "UiClick",
    ];

    /// <summary>Adds the services; returns the object carrying the interface click sounds (what buttons bind to).</summary>
    public static ObjectSpec Add(SceneSpec scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ObjectSpec sound = scene.Root("SoundManager");
        ObjectSpec ui = sound.Child("UiSource").With("AudioSource");
        ObjectSpec efx = sound.Child("EfxSource").With("AudioSource");
        ObjectSpec background = sound.Child("EfxBackgroundSource").With("AudioSource", ("loop", true));
        ObjectSpec music = sound.Child("MusicSource").With("AudioSource", ("clip", new Asset("sounds/music.wav")), ("loop", true), ("volume", 0.06f));

        var fields = new List<(string, object?)>
        {
            ("UiSource", new Ref(ui, "AudioSource")),
            ("efxSource", new Ref(efx, "AudioSource")),
            ("efxBackgrondSource", new Ref(background, "AudioSource")),
            ("BackgroundmusicSource", new Ref(music, "AudioSource")),
            ("eggBreak", Enumerable.Range(0, 3).Select(i => new Asset($"sounds/eggBreak_{i}.wav")).ToList()),
            ("popit", Enumerable.Range(0, Sounds.Pops.VariantCount).Select(i => new Asset($"sounds/popit_{i}.wav")).ToList()),
        };
        fields.AddRange(Clips.Select(c => (c, (object?)new Asset($"sounds/{c}.wav"))));
        sound.With("SoundManager", fields.ToArray());

        scene.Root("VibrationManager").With("VibrationManager");
        return scene.Root("UiSounds").With("ClickBtns");
    }

    /// <summary>The object that holds the squeeze sound templates of the squishy toys (copied for each touch).</summary>
    public static ObjectSpec SqueezeSounds(SceneSpec scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ObjectSpec templates = scene.Root("SqueezeSounds");
        SharedSqueezeSounds(templates);
        return templates;
    }

    /// <summary>The shared set, <c>Squeeze0</c> to <c>Squeeze4</c>, made the first time it is asked for.</summary>
    public static IReadOnlyList<ObjectSpec> SharedSqueezeSounds(ObjectSpec templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        return Enumerable.Range(0, Sounds.Squeezes.VariantCount).Select(i => Template(templates, $"Squeeze{i}", $"sounds/squeeze_{i}.wav")).ToList();
    }

    /// <summary>One template per sound file (named after the file), made the first time it is asked for.</summary>
    public static IReadOnlyList<ObjectSpec> SqueezeSoundTemplates(ObjectSpec templates, IEnumerable<string> files)
    {
        ArgumentNullException.ThrowIfNull(templates);
        ArgumentNullException.ThrowIfNull(files);
        return files.Select(file => Template(templates, Path.GetFileNameWithoutExtension(file), file)).ToList();
    }

    // The template child of that name playing the file: the one already there, or a new one.
    private static ObjectSpec Template(ObjectSpec templates, string name, string file) =>
        templates.Children.FirstOrDefault(c => c.Name == name) ?? templates.Child(name).With("AudioSource", ("clip", new Asset(file)));
}
