/*
 * Plays a small board scene without a window and reads back what a player would notice: the
 * board's turn, popped bubbles, sounds and vibration pulses. Scene builds a fresh game for each
 * test; Press and PopSide then feed it pointer input frame by frame, while one test drives the
 * flip counter directly. Side A starts in play and side B waits with its colliders off, and each
 * flip swaps the two. Flips and blends take game time, so the tests let frames run before they
 * look at the result.
 */
using Squishbox.Game.Gallery;
using Squishbox.Game.Services;
using Squishbox.Game.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Gallery;

/// <summary>
/// Free play in the gallery: the board flips after every full side without end, and the gallery input pops with a
/// sound and two pulses under the pointer, one pulse under a finger, and buzzes every frame over a squishy.
/// </summary>
public sealed class GalleryPlayTests
{
    /// <summary>
    /// The board's two rest poses in degrees: both are tilted by 22, and the back is turned half
    /// round.
    /// </summary>
    private static readonly Quat Front = Quat.Euler(22, 0, 0);
    private static readonly Quat Back = Quat.Euler(-22, -180, 0);

    /// <summary>
    /// The side size is also passed as the total count, so one full side is enough to flip the
    /// board. The order matters: SoundManager.instance is used only after the scene has loaded, and
    /// clips and preferences are in place before the first frame. The clip names must stay the ones
    /// PopSounds looks for.
    /// </summary>
    private static TestGame Scene(bool singletouch, int perSide = 6, bool squishy = false, int vibration = 1)
    {
        var game = new TestGame();
        game.LoadText(PlayScene.Json(singletouch, perSide, totalBubbleCount: perSide, squishy: squishy, gallery: true));
        PlayScene.GiveBubblesMeshes(game.World);
        PlayScene.GiveSquishyMesh(game.World);
        SoundManager.instance!.popit = [new AudioClip("pop1", 0.3f), new AudioClip("pop2", 0.3f)];
        game.Prefs.SetInt("Audio", 1);
        game.Prefs.SetInt("Vibration", vibration);
        game.Frames(1);
        return game;
    }

    private static int PopSounds(TestGame game) => game.Audio.Started.Count(s => s.Clip?.name is "pop1" or "pop2");

    private static bool[] Colliders(TestGame game, string side, int n) =>
        Enumerable.Range(0, n).Select(i => game.Get<BoxCollider>($"/Bubbles/{side}{i}").enabled).ToArray();

    /// <summary>
    /// A weight of 0 is a dome at rest and 100 one fully pushed in.
    /// </summary>
    private static float[] Weights(TestGame game, string side, int n) =>
        Enumerable.Range(0, n).Select(i => game.Get<SkinnedMeshRenderer>($"/Bubbles/{side}{i}").GetBlendShapeWeight(0)).ToArray();

    /// <summary>
    /// Takes two frames, one held and one released, so that the next call is a new press and not a
    /// drag of the same one.
    /// </summary>
    private static void Press(TestGame game, Vec3 world)
    {
        game.Input.Pointer = TestGame.ScreenOf(world);
        game.Input.Held = true;
        game.Frames(1);
        game.Input.Held = false;
        game.Frames(1);
    }

    /// <summary>
    /// The side must be the one in play, since the other side's colliders are off and its bubbles
    /// can't be hit.
    /// </summary>
    private static void PopSide(TestGame game, bool firstSide, int n)
    {
        for (int i = 0; i < n; i++)
        {
            Press(game, PlayScene.BubblePosition(firstSide, i));
        }

        game.RunFor(0.6f); // the last blend-in, the flip and the un-pop of the finished side are over
    }

    [Fact]
    public void The_sixth_twelfth_and_eighteenth_pop_flip_the_board_back_and_forth()
    {
        using TestGame game = Scene(singletouch: true);
        var board = game.Get<ModelManagerforGallery>("/Board");
        Transform model = game.Object("/Board/Model").transform;
        Quat[] after = [Back, Front, Back];

        for (int side = 0; side < 3; side++)
        {
            // Five of six must leave the board as it was, even after half a second; only the sixth
            // may turn it.
            for (int i = 0; i < 5; i++)
            {
                board.IncrementCounter();
            }

            game.RunFor(0.5f);
            // The first side has no earlier turn, so Front is expected. On the second pass, before
            // pop 12, it is after[0], which is Back.
            Assert.True(model.localRotation == (side == 0 ? Front : after[side - 1]), $"no flip before pop {6 * side + 6}");
            board.IncrementCounter();
            game.RunFor(0.5f);
            Assert.True(model.localRotation == after[side], $"pop {6 * side + 6} turns the board to {after[side].eulerAngles}");
        }

        // Three flips end on the back, so side B must be the one that takes touches.
        Assert.All(Colliders(game, "B", 6), Assert.True);
        Assert.DoesNotContain(game.Log, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void After_the_second_flip_the_first_side_is_unpopped_and_pops_again()
    {
        using TestGame game = Scene(singletouch: true);
        Assert.All(Colliders(game, "B", 6), Assert.False);

        PopSide(game, firstSide: true, 6);
        // The finished side is already unpopped while it faces away, but its colliders stay off
        // until it comes round again.
        Assert.All(Weights(game, "A", 6), w => Assert.Equal(0f, w));
        Assert.All(Colliders(game, "A", 6), Assert.False);
        Assert.All(Colliders(game, "B", 6), Assert.True);

        PopSide(game, firstSide: false, 6);
        Assert.True(game.Object("/Board/Model").transform.localRotation == Front);
        Assert.All(Weights(game, "A", 6), w => Assert.Equal(0f, w));
        Assert.All(Colliders(game, "A", 6), Assert.True);
        Assert.All(Weights(game, "B", 6), w => Assert.Equal(0f, w));

        // Twelve presses have already pulsed and sounded, so the check below uses the growth from
        // these counts, not the totals.
        int pulses = game.Pulses, sounds = PopSounds(game);
        Press(game, PlayScene.BubblePosition(true, 2));
        game.RunFor(0.1f);
        Assert.Equal(100f, game.Get<SkinnedMeshRenderer>("/Bubbles/A2").GetBlendShapeWeight(0));
        Assert.False(game.Get<BoxCollider>("/Bubbles/A2").enabled);
        Assert.Equal((pulses + 2, sounds + 1), (game.Pulses, PopSounds(game)));
    }

    /// <summary>
    /// With vibration off the pulses stop, but the pop sound and the bubble's movement must stay.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(0, 0)]
    public void One_pointer_press_on_a_bubble_pulses_twice_and_plays_one_pop(int vibration, int pulses)
    {
        using TestGame game = Scene(singletouch: true, vibration: vibration);

        Press(game, PlayScene.BubblePosition(true, 0));
        game.RunFor(0.2f);

        Assert.Equal(pulses, game.Pulses);
        Assert.Equal(1, PopSounds(game));
        Assert.Equal(100f, game.Get<SkinnedMeshRenderer>("/Bubbles/A0").GetBlendShapeWeight(0));
        Assert.False(game.Get<BoxCollider>("/Bubbles/A0").enabled);
    }

    [Fact]
    public void Holding_the_pointer_on_the_squishy_pulses_every_frame_and_its_release_does_nothing()
    {
        using TestGame game = Scene(singletouch: true, perSide: 0, squishy: true);
        game.Input.Pointer = TestGame.ScreenOf(Vec3.zero);
        game.Input.Held = true;
        game.Frames(30);
        // One pulse for each held frame, the first included.
        Assert.Equal(30, game.Pulses);

        game.Input.Held = false;
        game.Frames(5);
        Assert.Equal(30, game.Pulses);
        Assert.Empty(game.Audio.Started);
    }

    [Fact]
    public void Fingers_that_land_or_move_on_bubbles_pop_them_with_one_pulse_each_and_no_sound()
    {
        using TestGame game = Scene(singletouch: false);
        // Three bubbles get one finger each, and each finger has a different phase, so a single
        // frame tests all three cases.
        Vec2 a0 = TestGame.ScreenOf(PlayScene.BubblePosition(true, 0));
        Vec2 a1 = TestGame.ScreenOf(PlayScene.BubblePosition(true, 1));
        Vec2 a2 = TestGame.ScreenOf(PlayScene.BubblePosition(true, 2));
        game.Input.Touches.Add(new FingerTouch(0, TouchPhase.Began, a0));
        game.Input.Touches.Add(new FingerTouch(1, TouchPhase.Moved, a1));
        game.Input.Touches.Add(new FingerTouch(2, TouchPhase.Stationary, a2));
        game.Frames(1);
        // The fingers are down for just one frame; the time that follows only lets the blends
        // finish.
        game.Input.Touches.Clear();
        game.RunFor(0.2f);

        Assert.Equal(2, game.Pulses);
        // The finger that began and the one that moved pop their bubbles, while the stationary one
        // leaves its bubble at 0. That also explains two pulses rather than three.
        Assert.Equal([100f, 100f, 0f], Weights(game, "A", 3));
        // Scene has switched audio on, so the silence here comes from the finger path and not from
        // the setting.
        Assert.Empty(game.Audio.Started);
    }
}
