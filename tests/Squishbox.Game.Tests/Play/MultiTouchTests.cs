/*
 * Feeds pointer and finger positions into a play scene and checks what the ray casts behind them
 * lead to: popped bubbles, bar fill, vibration pulses, sounds and stored counters. Scene builds
 * either a bubble board, a squishy or both, then runs one frame so that components have started
 * before input arrives. HoldOver and Tap turn a position into frames of input, and the assertions
 * read the state those frames leave. Level completion has a delayed part, so several tests run the
 * clock past one second before they look.
 */
using Squishbox.Game.Play;
using Squishbox.Game.Services;
using Squishbox.Game.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Play;

/// <summary>The play input through real pointer and touch input and ray casts: pops, the progress bar, squishy levels.</summary>
public sealed class MultiTouchTests
{
    /// <summary>
    /// perSide is also passed as the board's target count, so popping every bubble on a side
    /// finishes that side; the bar covers both sides, so 8 a side means 16 steps.
    /// </summary>
    private static TestGame Scene(bool singletouch, int perSide = 0, bool squishy = false, bool wire = true)
    {
        var game = new TestGame();
        game.LoadText(PlayScene.Json(singletouch, perSide, totalBubbleCount: perSide, squishy: squishy, wireBubbles: wire));
        PlayScene.GiveBubblesMeshes(game.World);
        PlayScene.GiveSquishyMesh(game.World);
        SoundManager s = SoundManager.instance!;
        // Two clips with known names let a test count pops by name, whichever of the two was
        // played.
        s.popit = [new AudioClip("pop1", 0.3f), new AudioClip("pop2", 0.3f)];
        s.levelComplete = new AudioClip("complete", 1.5f);
        game.Prefs.SetInt("Audio", 1);
        game.Prefs.SetInt("Vibration", 1);
        game.Frames(1);
        return game;
    }

    private static float Bar(TestGame game) => game.Get<Image>("/Canvas/Bar").fillAmount;

    /// <summary>
    /// The pointer stays held afterwards, so consecutive calls form one drag and not a series of
    /// presses.
    /// </summary>
    private static void HoldOver(TestGame game, Vec3 world)
    {
        game.Input.Held = true;
        game.Input.Pointer = TestGame.ScreenOf(world);
        game.Frames(1);
    }

    /// <summary>
    /// Takes two frames, one pressed and one released, because the squishy counts releases; the
    /// result can be read as soon as this returns.
    /// </summary>
    private static void Tap(TestGame game, Vec2 screen)
    {
        game.Input.Pointer = screen;
        game.Input.Held = true;
        game.Frames(1);
        game.Input.Held = false;
        game.Frames(1);
    }

    [Fact]
    public void Sixteen_pointer_pops_on_an_eight_bubble_board_fill_the_bar()
    {
        using TestGame game = Scene(singletouch: true, perSide: 8);
        for (int i = 0; i < 8; i++)
        {
            HoldOver(game, PlayScene.BubblePosition(true, i)); // one drag across the first side
        }

        // Without this wait the second side's colliders would still be off and the next drag would
        // hit nothing there.
        game.RunFor(0.1f); // the last pop's blend-in ends: the board flips and the second side becomes live
        for (int i = 0; i < 8; i++)
        {
            HoldOver(game, PlayScene.BubblePosition(false, i));
            // The eight pops of the first side carry over: i = 0 gives 9/16 = 0.5625, i = 6 gives
            // 15/16, and the last pop gives exactly 1.
            Assert.Equal(i == 7 ? 1f : (9 + i) / 16f, Bar(game), 5);
        }

        Assert.Equal(16, game.Pulses);
        Assert.Equal(16, game.Audio.Started.Count(s => s.Clip?.name is "pop1" or "pop2"));
        // The board completes when the last blend-in ends, not at the hit itself, so modelNo is
        // read only after a short wait.
        game.RunFor(0.1f);
        Assert.Equal(1, PreferenceStore.GetInt("modelNo"));
    }

    [Fact]
    public void A_board_with_pops_of_its_own_plays_them_instead_of_the_shared_ones()
    {
        using TestGame game = Scene(singletouch: true, perSide: 8);
        // Added to the bubbles' parent after the first frame has run, so the board's own pops must
        // take effect even when they arrive after start-up.
        game.Object("/Bubbles").AddComponent<PopSounds>().popit = [new AudioClip("own1", 0.2f), new AudioClip("own2", 0.2f)];
        for (int i = 0; i < 8; i++)
        {
            HoldOver(game, PlayScene.BubblePosition(true, i));
        }

        Assert.Equal(8, game.Audio.Started.Count(s => s.Clip?.name is "own1" or "own2"));
        Assert.DoesNotContain(game.Audio.Started, s => s.Clip?.name is "pop1" or "pop2");
    }

    [Fact]
    public void Holding_the_pointer_still_pops_a_bubble_once()
    {
        using TestGame game = Scene(singletouch: true, perSide: 8);
        // The first frame pops the bubble and switches off its collider, so the nine that follow
        // add nothing: the bar stays at 1/16 with one pulse.
        for (int i = 0; i < 10; i++)
        {
            HoldOver(game, PlayScene.BubblePosition(true, 3));
        }

        Assert.Equal(1 / 16f, Bar(game), 5);
        Assert.Equal(1, game.Pulses);
        Assert.False(game.Get<BoxCollider>("/Bubbles/A3").enabled);
        Assert.False(game.Get<BlendShapeManager>("/Bubbles/A3").enabled);
    }

    [Fact]
    public void A_pop_hit_without_a_board_is_ignored()
    {
        using TestGame game = Scene(singletouch: true, perSide: 2);
        // With no board to count it, the hit must be dropped as a whole: a bubble whose collider
        // went off uncounted could never be popped again.
        MultiTouch.Instance!.modelManager = null;

        HoldOver(game, PlayScene.BubblePosition(true, 0));

        Assert.True(game.Get<BoxCollider>("/Bubbles/A0").enabled);
        Assert.Equal(0f, Bar(game));
        Assert.Equal(0, game.Pulses);
    }

    /// <summary>
    /// Two fingers land on different bubbles in the same frame, so both must be handled, not just
    /// the first. Only Began and Moved pop; in this mode a pop leaves the bar, the vibration and
    /// the sounds untouched.
    /// </summary>
    [Theory]
    [InlineData(TouchPhase.Began, true)]
    [InlineData(TouchPhase.Moved, true)]
    [InlineData(TouchPhase.Stationary, false)]
    [InlineData(TouchPhase.Ended, false)]
    [InlineData(TouchPhase.Canceled, false)]
    public void Multi_touch_pops_under_new_and_moving_fingers_silently(TouchPhase phase, bool pops)
    {
        using TestGame game = Scene(singletouch: false, perSide: 8);
        // Sounds are compared with the count so far, not with zero, so anything started while the
        // scene came up does not matter.
        int starts = game.Audio.Started.Count;
        game.Input.Touches.Add(new FingerTouch(0, phase, TestGame.ScreenOf(PlayScene.BubblePosition(true, 0))));
        game.Input.Touches.Add(new FingerTouch(1, phase, TestGame.ScreenOf(PlayScene.BubblePosition(true, 5))));

        game.Frames(1);

        Assert.Equal(!pops, game.Get<BoxCollider>("/Bubbles/A0").enabled);
        Assert.Equal(!pops, game.Get<BoxCollider>("/Bubbles/A5").enabled);
        Assert.Equal(0f, Bar(game));
        Assert.Equal(0, game.Pulses);
        Assert.Equal(starts, game.Audio.Started.Count);
    }

    [Fact]
    public void A_completed_level_at_the_largest_stored_counters_keeps_them_there_instead_of_wrapping()
    {
        using TestGame game = Scene(singletouch: true, squishy: true);
        // Adding 1 to int.MaxValue would wrap to -2147483648, so both counters must stay at the
        // limit when the level completes.
        game.Prefs.SetInt("level", int.MaxValue);
        game.Prefs.SetInt("modelNo", int.MaxValue);
        Vec2 centre = TestGame.ScreenOf(Vec3.zero);
        for (int i = 0; i < 10; i++)
        {
            Tap(game, centre);
        }

        // The stored level rises only with the delayed panel, so the wait has to outlast that
        // one-second delay for the limit to be tested.
        game.RunFor(1.2f);
        Assert.True(game.Object("/Canvas/Panel").activeSelf);
        Assert.Equal(int.MaxValue, PreferenceStore.GetInt("level"));
        Assert.Equal(int.MaxValue, PreferenceStore.GetInt("modelNo"));
    }

    [Fact]
    public void Ten_releases_on_the_squishy_complete_the_level_once()
    {
        using TestGame game = Scene(singletouch: true, squishy: true);
        Vec2 centre = TestGame.ScreenOf(Vec3.zero);
        // Each release adds a tenth, so nine fill the bar to 0.9 and must not complete anything
        // yet.
        for (int i = 0; i < 9; i++)
        {
            Tap(game, centre);
        }

        Assert.Equal(0.9f, Bar(game), 5);
        Assert.Equal(0, PreferenceStore.GetInt("modelNo"));

        Tap(game, centre);
        double completedAt = game.Now;
        Assert.Equal(1f, Bar(game));
        // modelNo is stored at the tenth release itself, while the panel and the next level number
        // follow about a second later.
        Assert.Equal(1, PreferenceStore.GetInt("modelNo"));
        Assert.False(game.Get<MeshCollider>("/Squishy").enabled);
        Assert.Equal(["complete"], game.Audio.ClipsOn(SoundManager.instance!.efxSource));
        Assert.Equal(1, PreferenceStore.GetInt("level"));

        // The two waits bracket the delay: the panel is still hidden at 0.9 s and visible by 1.05
        // s.
        game.RunFor(0.9f);
        Assert.False(game.Object("/Canvas/Panel").activeSelf);
        game.RunFor(0.15f);
        Assert.True(game.Object("/Canvas/Panel").activeSelf);
        Assert.Equal("Level : 1", game.Get<Text>("/Canvas/Panel/Label").text);
        Assert.Equal(2, PreferenceStore.GetInt("level"));
        Assert.True(game.Now - completedAt < 1.1);

        Tap(game, centre); // the disabled collider no longer counts
        // Long enough for a second completion's delayed steps to show up, had the extra tap caused
        // one; the ten pulses below likewise leave out the eleventh tap.
        game.RunFor(1.2f);
        Assert.Equal(1, PreferenceStore.GetInt("modelNo"));
        Assert.Equal(2, PreferenceStore.GetInt("level"));
        Assert.Equal(1, game.Get<ParticleEffect>("/Confetti").Bursts);
        Assert.Equal(10, game.Pulses);
    }

    [Fact]
    public void A_release_over_nothing_changes_nothing()
    {
        using TestGame game = Scene(singletouch: true, perSide: 2, squishy: true);
        // Comparing the whole store also catches a key that was written unexpectedly, not just a
        // change to the known counters.
        var before = game.Prefs.Snapshot();

        Tap(game, new Vec2(5, 5)); // a screen corner: no collider on the ray
        game.RunFor(1.2f);

        Assert.Equal(0f, Bar(game));
        Assert.Equal(0, game.Pulses);
        Assert.Equal(before, game.Prefs.Snapshot());
        Assert.False(game.Object("/Canvas/Panel").activeSelf);
    }

    /// <summary>
    /// The extra component must go while the object carrying it survives, since that object may
    /// hold other things, and the shared instance must still be the first one.
    /// </summary>
    [Fact]
    public void A_second_play_input_removes_only_its_component()
    {
        using TestGame game = Scene(singletouch: true);
        MultiTouch first = MultiTouch.Instance!;
        var other = new SceneObject("Other");
        MultiTouch copy = other.AddComponent<MultiTouch>();
        game.Frames(1);

        Assert.True(copy.IsDestroyed);
        Assert.False(other.IsDestroyed);
        Assert.Same(first, MultiTouch.Instance);
    }

    /// <summary>
    /// A null stands for a level that was never stored; both that and a stored 0 become 1, while 4
    /// is kept.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(4, 4)]
    public void XPManager_makes_the_level_start_at_1_and_shows_it(int? stored, int shown)
    {
        // Scene is not used here because the level has to be stored before the scene loads and its
        // components start.
        using var game = new TestGame();
        if (stored is int v)
        {
            game.Prefs.SetInt("level", v);
        }

        game.LoadText(PlayScene.Json(singletouch: true));
        game.Frames(1);

        Assert.Equal(shown, PreferenceStore.GetInt("level"));
        Assert.Equal("Level : " + shown, game.Get<Text>("/Canvas/LevelLabel").text);
    }
}
