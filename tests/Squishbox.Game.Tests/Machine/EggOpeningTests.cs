/*
 * Checks the egg view from its creation to the taps after the toy is out. Anything the egg reads
 * when it is created, such as the preferences and the chosen texture, is set before OpenEgg; tests
 * that tap then wait 1.1 s so that the egg has reached its place. Counts of sounds and pulses are
 * taken as differences from a baseline, because opening the view may add its own.
 * GameManager.selectedTexture is static and so is shared beyond a single test.
 */
using Squishbox.Game.Machine;
using Squishbox.Game.Services;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Machine;

/// <summary>The egg-opening view on the real main scene: the unlock at creation and the eleven taps.</summary>
public sealed class EggOpeningTests
{
    /// <summary>
    /// With five toys the remainder is brought into 0 to 4 even for negative numbers: 6 gives 1, -1
    /// gives 4, -6 gives 4, and int.MinValue gives 2, since 2147483648 leaves 3 and 5 - 3 is 2. A
    /// toy already listed is not added again (the second row), and the rows that start with a toy
    /// in the list keep their modelNo.
    /// </summary>
    [Theory]
    [InlineData("", 3, 3, "3", 0)]
    [InlineData("3,0", 5, 0, "3,0", 5)]
    [InlineData("3", 6, 1, "3,1", 6)]
    [InlineData("", -1, 4, "4", 0)]
    [InlineData("0", int.MinValue, 2, "0,2", int.MinValue)]
    [InlineData("0", -6, 4, "0,4", -6)]
    public void The_egg_holds_model_number_modulo_the_toys_and_unlocks_it_once(string unlocked, int modelNo, int toy, string listAfter, int modelNoAfter)
    {
        using var game = new MachineGame();
        // Both preferences must be in place before OpenEgg, since the toy is chosen and unlocked
        // at creation.
        game.Prefs.SetString("unlockedModels", unlocked);
        game.Prefs.SetInt("modelNo", modelNo);
        EggBlendController egg = game.OpenEgg();

        Assert.Equal(toy, egg.ToyIndex);
        Assert.Equal(listAfter, PreferenceStore.GetString("unlockedModels"));
        Assert.Equal(modelNoAfter, PreferenceStore.GetInt("modelNo"));
        // The toy stays hidden at 0.95 s and must be active 0.1 s later, so it appears about one
        // second after the opening.
        game.RunFor(0.95f);
        Assert.False(egg.models[toy].activeSelf);
        game.RunFor(0.1f);
        Assert.True(egg.models[toy].activeSelf);
    }

    [Fact]
    public void Eleven_taps_peel_crack_burst_and_bring_out_the_toy_with_one_pulse_each()
    {
        using var game = new MachineGame();
        EggBlendController egg = game.OpenEgg();
        game.RunFor(1.1f);
        Assert.True((game.EggOpening.transform.position - new Vec3(-0.001f, 0.061f, 0.1319f)).magnitude < 1e-4f);
        var wrap = game.EggOpening.transform.Find("Wrap")!;
        // Sounds made by the opening are left out by skipping this many entries later.
        int sounds = game.Effects.Count;
        var pulses = new List<int>();
        for (int tap = 0; tap < 11; tap++)
        {
            int before = game.Pulses;
            game.Tap(game.EggOpening.transform.position);
            pulses.Add(game.Pulses - before);
            if (tap == 0)
            {
                Rigidbody half = wrap.GetChild(0).gameObject.GetComponent<Rigidbody>()!;
                // The peeled half lets go between 0.24 and 0.30 s after the tap: gravity comes on
                // only then, with its blend shape fully at 100. The two waits add up to the 0.3 s
                // that the later taps get.
                game.RunFor(0.24f);
                Assert.False(half.useGravity);
                game.RunFor(0.06f);
                Assert.True(half.useGravity);
                Assert.Equal(100f, wrap.GetChild(0).gameObject.GetComponent<SkinnedMeshRenderer>()!.GetBlendShapeWeight(0));
            }
            else if (tap < 10)
            {
                // The eleventh tap gets no wait, so that the toy's move and the collider's delay
                // below are timed from it.
                game.RunFor(0.3f);
            }
        }

        // Names that begin with eggBreak are folded into one, so the test fixes the order of the
        // sounds but not which break sound was played.
        string[] played = game.Effects.Skip(sounds).Select(c => c.StartsWith("eggBreak", StringComparison.Ordinal) ? "eggBreak" : c).ToArray();
        Assert.Equal(["eggPeal", "eggPeal", "eggHit", "eggHit", "eggHit", "eggCrack", "eggBreak", "eggBreak", "eggBreak", "boxCap", "toyApear"], played);
        Assert.All(pulses, p => Assert.Equal(1, p));
        Assert.Equal(11, egg.TapCount);
        Assert.False(wrap.GetChild(2).gameObject.activeSelf);
        Assert.True(game.EggOpening.transform.Find("Box/BoxBottom")!.gameObject.GetComponent<Rigidbody>()!.useGravity);
        Assert.All(game.EggOpening.transform.Find("UpperEgg")!.gameObject.GetComponentsInChildren<Rigidbody>(), b => Assert.True(b.useGravity));

        // The toy comes forward over 0.3 s; the capsule's collider goes off 0.5 s after the last tap.
        SceneObject toy = egg.models[egg.ToyIndex];
        game.RunFor(0.3f);
        Assert.True((toy.transform.position - new Vec3(-0.001f, 0.059f, 0.066f)).magnitude < 1e-4f);
        CapsuleCollider capsule = game.EggOpening.transform.Find("Capsule")!.gameObject.GetComponent<CapsuleCollider>()!;
        // Still enabled at 0.3 s and off 0.2 s later, which brackets the half second.
        Assert.True(capsule.enabled);
        game.RunFor(0.2f);
        Assert.False(capsule.enabled);
    }

    [Fact]
    public void A_twelfth_tap_on_the_egg_only_counts_and_pulses()
    {
        using var game = new MachineGame();
        EggBlendController egg = game.OpenEgg();
        game.RunFor(1.1f);
        // The taps follow each other without a pause; each one still has to count, or the total of
        // 12 below would not be reached.
        for (int tap = 0; tap < 11; tap++)
        {
            game.Tap(game.EggOpening.transform.position);
        }

        int sounds = game.Effects.Count, pulses = game.Pulses;
        game.Tap(game.EggOpening.transform.position);

        Assert.Equal(12, egg.TapCount);
        Assert.Equal(sounds, game.Effects.Count);
        Assert.Equal(pulses + 1, game.Pulses);
    }

    [Fact]
    public void A_tap_beside_the_egg_does_nothing()
    {
        using var game = new MachineGame();
        EggBlendController egg = game.OpenEgg();
        game.RunFor(1.1f);
        int sounds = game.Effects.Count, pulses = game.Pulses;
        // An offset of 0.03 is enough to miss the egg, so the count, sounds, pulses and the
        // animator's break flag must all stay untouched.
        game.Tap(game.EggOpening.transform.position + new Vec3(0.03f, 0, 0));

        Assert.Equal(0, egg.TapCount);
        Assert.Equal(sounds, game.Effects.Count);
        Assert.Equal(pulses, game.Pulses);
        Assert.False(game.EggOpening.GetComponent<Animator>()!.GetBool("break"));
    }

    [Fact]
    public void The_wrapper_takes_the_colour_the_machine_chose()
    {
        using var game = new MachineGame();
        Texture foil = Texture.Solid(Color.FromHex("#4EC9C2"), "teal");
        // Set before OpenEgg, because the wrapper takes its texture from this static field as the
        // egg opens. Both halves must then hold this same object.
        GameManager.selectedTexture = foil;
        game.OpenEgg();
        Transform wrap = game.EggOpening.transform.Find("Wrap")!;
        Assert.Same(foil, wrap.GetChild(0).gameObject.GetComponent<SkinnedMeshRenderer>()!.material!.mainTexture);
        Assert.Same(foil, wrap.GetChild(1).gameObject.GetComponent<SkinnedMeshRenderer>()!.material!.mainTexture);
    }

}
