using Squishbox.Forge.Toys;

namespace Squishbox.Forge.Sounds;

/// <summary>One sound of the game and how to make it.</summary>
/// <param name="Name">File name without extension (the game's clip name).</param>
/// <param name="Family">Sets loudness, fades and the character it must have.</param>
/// <param name="Channels">1 for effects, 2 for the music.</param>
/// <param name="Render">Makes the raw interleaved samples; deterministic.</param>
public sealed record SoundRecipe(string Name, SoundFamily Family, int Channels, Func<double[]> Render)
{
    /// <summary>Renders and finishes the sound.</summary>
    public SoundClip Make() => Mastering.Finish(Name, Family, Channels, Render());
}

/// <summary>Every sound file the game is given, named as its clip table names them.</summary>
public static class SoundCatalog
{
    /// <summary>All recipes, in the order the game meets them.</summary>
    public static IReadOnlyList<SoundRecipe> All { get; } = Build();

    private static List<SoundRecipe> Build()
    {
        List<SoundRecipe> all =
        [
            Mono("eggInit", SoundFamily.Machine, MachineSounds.EggInit),
            Mono("coinPick", SoundFamily.Coin, Coins.Pick),
            Mono("coinRelease", SoundFamily.Coin, Coins.Release),
            Mono("coinInsert", SoundFamily.Coin, Coins.Insert),
            Mono("machineRotator", SoundFamily.Machine, MachineSounds.Rotator),
            Mono("eggSlide", SoundFamily.Machine, MachineSounds.EggSlide),
            Mono("eggArrived", SoundFamily.Machine, MachineSounds.EggArrived),
            Mono("eggAppear", SoundFamily.Egg, EggSounds.Appear),
            Mono("eggPeal", SoundFamily.Egg, EggSounds.Peel),
            Mono("eggHit", SoundFamily.Egg, EggSounds.Hit),
            Mono("eggCrack", SoundFamily.Egg, EggSounds.Crack),
        ];
        for (int i = 0; i < EggBreaks.VariantCount; i++)
        {
            int variant = i;
            all.Add(Mono($"eggBreak_{i}", SoundFamily.Egg, () => EggBreaks.Make(variant)));
        }

        all.Add(Mono("boxCap", SoundFamily.Egg, EggSounds.BoxCap));
        all.Add(Mono("toyApear", SoundFamily.Bell, Bells.ToyAppears));
        for (int i = 0; i < Pops.VariantCount; i++)
        {
            int variant = i;
            all.Add(Mono($"popit_{i}", SoundFamily.Pop, () => Pops.Make(variant)));
        }

        for (int i = 0; i < Squeezes.VariantCount; i++)
        {
            int variant = i;
            all.Add(Mono($"squeeze_{i}", SoundFamily.Squeeze, () => Squeezes.Make(variant)));
        }

        // The toys that have a voice of their own: each board's pops, each squishy's squeezes.
        foreach (Toy toy in ToyCatalog.All)
        {
            all.AddRange(toy.Sounds);
        }

        all.Add(Mono("levelComplete", SoundFamily.Bell, Bells.LevelComplete));
        all.Add(Mono("UiOpen", SoundFamily.Ui, UiSounds.Open));
        all.Add(Mono("UiClose", SoundFamily.Ui, UiSounds.Close));
        all.Add(Mono("UiClick", SoundFamily.Ui, UiSounds.Click));
        all.Add(new SoundRecipe("music", SoundFamily.Music, 2, Music.Render));
        return all;
    }

    private static SoundRecipe Mono(string name, SoundFamily family, Func<double[]> render) => new(name, family, 1, render);
}
