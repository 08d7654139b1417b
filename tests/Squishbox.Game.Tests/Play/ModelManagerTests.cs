/*
 * Drives a two-sided bubble board without any pointer input: bubbles are popped by calling their
 * blend-in directly, the clock is stepped by hand, and colliders, blend weights, rotation and
 * stored preferences are read back. Board builds the scene, and the other helpers reach bubbles by
 * path, A0 upwards for the first side and B0 upwards for the second. The sound manager and
 * preference store are reached through statics, so a test has to build its game before it touches
 * them.
 */
using Squishbox.Game.Play;
using Squishbox.Game.Services;
using Squishbox.Game.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Play;

/// <summary>The pop-it board: counting finished pops, the flip, the un-pop of the finished side and level completion.</summary>
public sealed class ModelManagerTests
{
    /// <summary>
    /// The two counts are separate so that a test can give the board a target that differs from the
    /// bubbles present, such as 2 bubbles a side with a target of 0.
    /// </summary>
    private static TestGame Board(int perSide, int total)
    {
        var game = new TestGame();
        game.LoadText(PlayScene.Json(singletouch: false, perSide: perSide, totalBubbleCount: total));
        // Meshes go in before the first frame, because components start during that frame and the
        // blend weights need a mesh to act on.
        PlayScene.GiveBubblesMeshes(game.World);
        SoundManager.instance!.levelComplete = new AudioClip("complete", 1.5f);
        game.Prefs.SetInt("Audio", 1);
        game.Frames(1);
        return game;
    }

    private static void Pop(TestGame game, string bubble) => game.Get<BlendShapeManager>("/Bubbles/" + bubble).BlendInn();

    private static bool[] Colliders(TestGame game, string side, int n) =>
        Enumerable.Range(0, n).Select(i => game.Get<BoxCollider>($"/Bubbles/{side}{i}").enabled).ToArray();

    private static float[] Weights(TestGame game, string side, int n) =>
        Enumerable.Range(0, n).Select(i => game.Get<SkinnedMeshRenderer>($"/Bubbles/{side}{i}").GetBlendShapeWeight(0)).ToArray();

    [Fact]
    public void Twelve_pops_flip_the_board_and_twenty_four_complete_the_level()
    {
        using TestGame game = Board(12, 12);
        Transform model = game.Object("/Board/Model").transform;
        Assert.All(Colliders(game, "B", 12), Assert.False);
        Assert.All(Colliders(game, "A", 12), Assert.True);

        // Eleven of twelve pops leave the side one short, so even after their blend-ins end the
        // board must keep its starting tilt.
        for (int i = 0; i < 11; i++)
        {
            Pop(game, "A" + i);
        }

        game.RunFor(0.1f);
        Assert.True(model.localRotation == Quat.Euler(22, 0, 0));
        Assert.All(Colliders(game, "B", 12), Assert.False);

        Pop(game, "A11");
        game.RunFor(0.06f); // its blend-in has finished: the board flips
        Assert.All(Colliders(game, "B", 12), Assert.True);
        Assert.All(Weights(game, "A", 12), w => Assert.Equal(100f, w));
        // Now 0.14 s after the last pop, so under 0.15 s since the flip: the finished side must
        // still be pressed in.
        game.RunFor(0.08f);
        Assert.All(Weights(game, "A", 12), w => Assert.Equal(100f, w));
        game.RunFor(0.1f); // past 0.15 s after the flip
        Assert.All(Weights(game, "A", 12), w => Assert.Equal(0f, w));
        game.RunFor(0.25f);
        Quat flipped = Quat.Euler(-22, -180, 0);
        Assert.True(model.localRotation == flipped);

        for (int i = 0; i < 11; i++)
        {
            Pop(game, "B" + i);
        }

        game.RunFor(0.1f);
        Assert.Equal(0, game.Prefs.TryGetInt("modelNo", out int m) ? m : 0);
        Pop(game, "B11");
        // Stepping single frames pins the completion time to within one frame; the 10 s limit
        // turns a level that never completes into a failed assertion instead of an endless loop.
        while (PreferenceStore.GetInt("modelNo") == 0 && game.Now < 10)
        {
            game.Frames(1);
        }

        double completedAt = game.Now;
        Assert.Equal(1, PreferenceStore.GetInt("modelNo"));
        Assert.Contains("info: Reload the scene to scene 0", game.Log);
        Assert.Equal(1, game.Get<ParticleEffect>("/Confetti").Bursts);
        Assert.Equal(["complete"], game.Audio.ClipsOn(SoundManager.instance!.efxSource));
        Assert.Equal(1, PreferenceStore.GetInt("level"));
        Assert.False(game.Object("/Canvas/Panel").activeSelf);

        SceneObject panel = game.Object("/Canvas/Panel");
        while (!panel.activeSelf && game.Now < completedAt + 3)
        {
            game.Frames(1);
        }

        // The panel is due one second after completion but can only be seen at a frame boundary,
        // hence one frame of slack above; 1e-6 absorbs rounding.
        Assert.InRange(game.Now - completedAt, 1.0 - 1e-6, 1.0 + TestGame.Frame + 1e-6);
        // The label names the level just finished, while the stored level has already moved on to
        // 2.
        Assert.Equal("Level : 1", game.Get<Text>("/Canvas/Panel/Label").text);
        Assert.Equal(2, PreferenceStore.GetInt("level"));
        Assert.True(model.localRotation == flipped); // completion does not flip
    }

    [Fact]
    public void The_board_registers_with_the_play_input()
    {
        using TestGame game = Board(2, 2);

        Assert.Same(game.Get<ModelManager>("/Board"), MultiTouch.Instance!.modelManager);
    }

    [Fact]
    public void A_zero_bubble_count_never_completes_a_side()
    {
        using TestGame game = Board(2, 0);
        var board = game.Get<ModelManager>("/Board");

        // Thirty calls far exceed the two bubbles on a side, so a target of zero must neither let
        // the counter rise nor make the second side live.
        for (int i = 0; i < 30; i++)
        {
            board.IncrementCounter();
        }

        game.RunFor(0.5f);
        Assert.Equal(0, board.num);
        Assert.All(Colliders(game, "B", 2), Assert.False);
    }
}
