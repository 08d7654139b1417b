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

    /// <summary>The squeeze sounds of the squishy toys (templates copied for each touch), one object per clip.</summary>
    public static IReadOnlyList<ObjectSpec> SqueezeSoundTemplates(SceneSpec scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ObjectSpec templates = scene.Root("SqueezeSounds");
        return Enumerable.Range(0, Sounds.Squeezes.VariantCount)
            .Select(i => templates.Child($"Squeeze{i}").With("AudioSource", ("clip", new Asset($"sounds/squeeze_{i}.wav"))))
            .ToList();
    }
}
