/*
 * Checks the feedback that accompanies the machine's steps and the egg's taps: captions, tints,
 * moving eggs, the slot's dip, wobble, cracks and flying pieces. The tests drive the game through
 * the usual stages and sample it between frames, since much of this feedback lasts only a moment
 * and a check at the end would miss it. Several therefore assert twice, once that the effect is
 * seen and once that the object is back at rest exactly. Moved and Close supply the distance and
 * colour comparisons.
 */
using Squishbox.Game.Machine;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Machine;

/// <summary>
/// What the machine shows besides its fixed steps, on the real main scene: the caption that follows the stages,
/// accents in the skin's colour, eggs stirred by the knob, the slot's clunk, and the egg view's answer to every tap.
/// </summary>
public sealed class MachineFeedbackTests
{
    [Fact]
    public void The_caption_moves_on_with_every_stage_from_the_filling_to_the_capsule()
    {
        using var game = new MachineGame();
        Text caption = game.Find("MachineBackground").transform.Find("Hint")!.gameObject.GetComponent<Text>()!;
        // A limit of 0 fills the globe with a single egg, which keeps the first stage short.
        game.ShowMachine(0);
        Assert.Equal("Press and hold the machine to fill it", caption.text);

        var seen = new List<string>();
        // Adds a caption only when it differs from the last one noted, so calling it every frame
        // yields the sequence of changes.
        void Note()
        {
            if (seen.Count == 0 || seen[^1] != caption.text)
            {
                seen.Add(caption.text);
            }
        }

        Assert.True(game.HoldUntil(game.Globe, () => game.Coin.activeSelf, 10f));
        // One more frame lets the caption catch up with the stage that has just changed. Noting
        // starts only here, so the filling caption checked above is not in the list.
        game.Frames();
        Note();
        game.DragCoinTo(game.Find("CoinSlot").transform.position);
        Note();
        // The condition is also the sampler: it notes the caption at each check, so one that shows
        // only briefly between two stages is still caught.
        Assert.True(game.RunUntil(() => { Note(); return game.SpinButton.GetComponent<BoxCollider>()!.enabled; }, 3f));
        game.Frames();
        Note();
        game.Tap(game.SpinButton.transform.position);
        Note();
        Assert.True(game.RunUntil(() => { Note(); return game.Capsule.GetComponent<BoxCollider>()!.enabled; }, 7f));
        game.Frames();
        Note();

        Assert.Equal(["Drag the coin into the slot", "In it goes!", "Now turn the knob!", "Here comes your capsule...", "Tap your capsule to open it"], seen);
    }

    [Fact]
    public void The_knob_grip_the_flap_and_the_hands_cuffs_take_the_accent_of_the_skin()
    {
        using var game = new MachineGame();
        game.ShowMachine();
        SkinAccents accents = game.Machine.GetComponent<SkinAccents>()!;
        Material body = game.Find("EGG_Machine_3.0/Body").GetComponent<Renderer>()!.material!;
        Renderer[] parts = accents.tinted.Select(o => o.GetComponent<Renderer>()!).ToArray();
        Assert.Equal(6, parts.Length);
        // The tint may change only the flap's red, green and blue; its opacity is kept to be
        // compared after all skins, because Close ignores alpha.
        float flapOpacity = game.Find("TrayFlap").GetComponent<Renderer>()!.material!.color.a;

        for (int skin = 0; skin < accents.skins.Length; skin++)
        {
            // Only the body's texture is changed; the accents have to notice it and follow within
            // one frame.
            body.mainTexture = accents.skins[skin];
            game.Frames();
            Assert.Equal(skin, accents.AppliedSkin);
            Color want = accents.accents[skin];
            Assert.All(parts, r => Assert.True(Close(r.material!.color, want), $"{r.transform.Path}: {r.material!.color} for skin {skin}"));
        }

        Assert.Equal(flapOpacity, game.Find("TrayFlap").GetComponent<Renderer>()!.material!.color.a);
        // Guards the loop above, which would prove little if the first two accents were the same
        // colour.
        Assert.NotEqual(accents.accents[0], accents.accents[1]);
    }

    [Fact]
    public void The_eggs_lie_still_until_the_knob_turns_and_churn_while_it_does()
    {
        using var game = new MachineGame();
        // A limit of 11 drops twelve eggs, enough to show the churning.
        game.FillUntilCoin(limit: 11);
        game.InsertCoin();
        game.RunFor(2f);
        SceneObject zone = game.Find("gravityzone");
        // Positions are read in child order, so two snapshots pair up egg by egg in Moved.
        Vec3[] Eggs() => Enumerable.Range(0, zone.transform.childCount).Select(i => zone.transform.GetChild(i).position).ToArray();
        Vec3[] rest = Eggs();
        game.RunFor(0.5f);
        Assert.True(Moved(rest, Eggs()) < 0.002f, "the eggs settle before the spin");

        game.Tap(game.SpinButton.transform.position);
        // Measured while the knob is turning; the 4 s that follow take it past the turn, where the
        // speed must be exactly 0.
        game.RunFor(1.2f);
        Assert.True(Moved(rest, Eggs()) > 0.02f, $"the knob's turn moved the eggs by only {Moved(rest, Eggs())}");
        Assert.True(zone.GetComponent<EggStirrer>()!.KnobSpeed > 0);
        game.RunFor(4f);
        Assert.Equal(0f, zone.GetComponent<EggStirrer>()!.KnobSpeed);
    }

    [Fact]
    public void The_slot_clunks_once_as_the_coin_drops_in()
    {
        using var game = new MachineGame();
        game.FillUntilCoin();
        SlotClunk clunk = game.Find("SlotPlate").GetComponent<SlotClunk>()!;
        Vec3 rest = clunk.transform.localScale;
        game.DragCoinTo(game.Find("CoinSlot").transform.position);
        // At 1.1 s the coin has turned into the mouth but not dropped, so a clunk by now would be
        // early.
        game.RunFor(1.1f);
        Assert.False(clunk.Played);
        // Starts at the resting height and keeps the smallest value over 100 frames. The dip has
        // to be 3 to 10 percent deep, and the scale must end exactly where it began.
        float lowest = rest.y;
        for (int f = 0; f < 100; f++)
        {
            game.Frames();
            lowest = MathF.Min(lowest, clunk.transform.localScale.y);
        }

        Assert.True(clunk.Played);
        Assert.InRange(lowest, rest.y * 0.9f, rest.y * 0.97f);
        Assert.Equal(rest, clunk.transform.localScale);
    }

    [Fact]
    public void Every_tap_on_the_egg_answers_with_a_wobble_and_the_hits_grow_glowing_cracks()
    {
        using var game = new MachineGame();
        EggBlendController egg = game.OpenEgg();
        EggTapFeedback feedback = game.EggOpening.GetComponent<EggTapFeedback>()!;
        Text caption = feedback.hint!;
        Material shell = game.EggOpening.transform.Find("MediumEgg")!.GetChild(0).gameObject.GetComponent<Renderer>()!.material!;
        game.RunFor(1.1f);
        Assert.Equal("Tap the egg to unwrap it", caption.text);

        var cracks = new List<float>();
        for (int tap = 1; tap <= 11; tap++)
        {
            game.Tap(game.EggOpening.transform.position);
            // The wobble plays although the press lifted the next frame.
            game.RunFor(0.06f);
            Assert.True(MathF.Abs(game.EggOpening.transform.localScale.y - 1f) > 0.02f, $"tap {tap}: no wobble");
            // The first two taps only peel the wrapper; from the third on, each tap must light the
            // cracks.
            if (tap >= 3)
            {
                Assert.True(feedback.Glow > 0.5f, $"tap {tap}: no light in the cracks");
            }

            // Long enough for the wobble to die out, so the scale must be exactly 1 and the next
            // tap starts from rest.
            game.RunFor(0.8f);
            Assert.Equal(1f, game.EggOpening.transform.localScale.y);
            cracks.Add(feedback.Crack);
            // The shell is compared only up to the sixth tap, because the seventh bursts it.
            if (tap < 7)
            {
                Assert.Equal(feedback.Crack, shell.GetFloat("_Crack"));
            }

            if (tap == 2)
            {
                Assert.Equal("Now crack the chocolate!", caption.text);
            }
        }

        // Taps 1 and 2 leave no crack, taps 3 to 6 raise it through 0.3, 0.55 and 0.78 to 1, and
        // the later ones keep it there. Rounding to three places removes float noise before the
        // exact comparison.
        Assert.Equal([0f, 0f, 0.3f, 0.55f, 0.78f, 1f, 1f, 1f, 1f, 1f, 1f], cracks.Select(c => MathF.Round(c, 3)).ToArray());
        Assert.Equal("Play with your new toy!", caption.text);
        Assert.Equal(11, egg.TapCount);
    }

    [Fact]
    public void Burst_pieces_tumble_and_drift_down_through_the_view_clear_of_the_camera()
    {
        using var game = new MachineGame();
        game.OpenEgg();
        game.RunFor(1.1f);
        // Six taps bring the egg to the point just before the burst, so the start positions below
        // are those of the whole shell.
        for (int tap = 0; tap < 6; tap++)
        {
            game.Tap(game.EggOpening.transform.position);
            game.RunFor(0.3f);
        }

        Rigidbody[] upper = game.EggOpening.transform.Find("UpperEgg")!.gameObject.GetComponentsInChildren<Rigidbody>().ToArray();
        Vec3[] start = upper.Select(b => b.transform.position).ToArray();
        game.Tap(game.EggOpening.transform.position);
        game.RunFor(0.1f);
        Assert.All(upper, b => Assert.True(b.angularVelocity.magnitude > 1f, "a burst piece does not tumble"));
        for (int step = 0; step < 6; step++)
        {
            game.RunFor(0.1f);
            foreach (Rigidbody b in upper)
            {
                // Never within a piece's size of the lens, and sinking far slower than a free fall.
                Assert.True((b.transform.position - MachineGame.EggView).magnitude > 0.03f, $"a piece came to {b.transform.position}");
            }
        }

        // The largest drop among the pieces, 0.7 s after the burst. A free fall at 9.81 would
        // cover about 2.4 in that time, so the upper bound of 0.12 demands a slow drift and the
        // lower one rules out pieces that hang still.
        float fallen = upper.Select((b, i) => start[i].y - b.transform.position.y).Max();
        Assert.InRange(fallen, 0.01f, 0.12f);
    }

    /// <summary>
    /// The greatest distance between paired positions, so one egg on the move is enough to raise
    /// it. Max throws on an empty sequence, so there must be at least one pair.
    /// </summary>
    private static float Moved(Vec3[] a, Vec3[] b) => a.Zip(b, (p, q) => (p - q).magnitude).Max();

    /// <summary>
    /// Adds up the differences of red, green and blue and leaves alpha out, so parts of different
    /// opacity can share an accent.
    /// </summary>
    private static bool Close(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) < 0.01f;

}
