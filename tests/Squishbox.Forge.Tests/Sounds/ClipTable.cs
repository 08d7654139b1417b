using Squishbox.Forge.Sounds;

namespace Squishbox.Forge.Tests.Sounds;

/// <summary>The sound files the game plays (the sound manager's clips and the toys' own sets), by clip name, with their families.</summary>
public static class ClipTable
{
    /// <summary>Every expected file (without ".wav") and its family.</summary>
    public static readonly (string Name, SoundFamily Family)[] All =
    [
        ("eggInit", SoundFamily.Machine),
        ("coinPick", SoundFamily.Coin),
        ("coinRelease", SoundFamily.Coin),
        ("coinInsert", SoundFamily.Coin),
        ("machineRotator", SoundFamily.Machine),
        ("eggSlide", SoundFamily.Machine),
        ("eggArrived", SoundFamily.Machine),
        ("eggAppear", SoundFamily.Egg),
        ("eggPeal", SoundFamily.Egg),
        ("eggHit", SoundFamily.Egg),
        ("eggCrack", SoundFamily.Egg),
        ("eggBreak_0", SoundFamily.Egg),
        ("eggBreak_1", SoundFamily.Egg),
        ("eggBreak_2", SoundFamily.Egg),
        ("boxCap", SoundFamily.Egg),
        ("toyApear", SoundFamily.Bell),
        ("popit_0", SoundFamily.Pop),
        ("popit_1", SoundFamily.Pop),
        ("popit_2", SoundFamily.Pop),
        ("popit_3", SoundFamily.Pop),
        ("popit_4", SoundFamily.Pop),
        ("popit_5", SoundFamily.Pop),
        ("popit_6", SoundFamily.Pop),
        ("popit_7", SoundFamily.Pop),
        ("levelComplete", SoundFamily.Bell),
        ("UiOpen", SoundFamily.Ui),
        ("UiClose", SoundFamily.Ui),
        ("UiClick", SoundFamily.Ui),
        ("squeeze_0", SoundFamily.Squeeze),
        ("squeeze_1", SoundFamily.Squeeze),
        ("squeeze_2", SoundFamily.Squeeze),
        ("squeeze_3", SoundFamily.Squeeze),
        ("squeeze_4", SoundFamily.Squeeze),
        // The later toys' own sets: each board's pops, each squishy's squeezes.
        ("popit_octopus_0", SoundFamily.Pop),
        ("popit_octopus_1", SoundFamily.Pop),
        ("popit_octopus_2", SoundFamily.Pop),
        ("popit_octopus_3", SoundFamily.Pop),
        ("popit_butterfly_0", SoundFamily.Pop),
        ("popit_butterfly_1", SoundFamily.Pop),
        ("popit_butterfly_2", SoundFamily.Pop),
        ("popit_butterfly_3", SoundFamily.Pop),
        ("popit_icecream_0", SoundFamily.Pop),
        ("popit_icecream_1", SoundFamily.Pop),
        ("popit_icecream_2", SoundFamily.Pop),
        ("popit_icecream_3", SoundFamily.Pop),
        ("popit_dinosaur_0", SoundFamily.Pop),
        ("popit_dinosaur_1", SoundFamily.Pop),
        ("popit_dinosaur_2", SoundFamily.Pop),
        ("popit_dinosaur_3", SoundFamily.Pop),
        ("squeeze_bunny_0", SoundFamily.Squeeze),
        ("squeeze_bunny_1", SoundFamily.Squeeze),
        ("squeeze_bunny_2", SoundFamily.Squeeze),
        ("squeeze_frog_0", SoundFamily.Squeeze),
        ("squeeze_frog_1", SoundFamily.Squeeze),
        ("squeeze_frog_2", SoundFamily.Squeeze),
        ("squeeze_whale_0", SoundFamily.Squeeze),
        ("squeeze_whale_1", SoundFamily.Squeeze),
        ("squeeze_whale_2", SoundFamily.Squeeze),
        ("squeeze_cloud_0", SoundFamily.Squeeze),
        ("squeeze_cloud_1", SoundFamily.Squeeze),
        ("squeeze_cloud_2", SoundFamily.Squeeze),
        ("music", SoundFamily.Music),
    ];

    /// <summary>Every file name as theory data.</summary>
    public static TheoryData<string> Names() => new(All.Select(c => c.Name));

    /// <summary>The effects (everything but the music loop) as theory data.</summary>
    public static TheoryData<string> Effects() => new(All.Where(c => c.Family != SoundFamily.Music).Select(c => c.Name));

    /// <summary>Names of one family.</summary>
    public static string[] Of(SoundFamily family) => All.Where(c => c.Family == family).Select(c => c.Name).ToArray();

    /// <summary>The family of a file.</summary>
    public static SoundFamily FamilyOf(string name) => All.Single(c => c.Name == name).Family;
}
