/*
 * Runs the real play scene and checks that feedback to a touch comes in the very frame that reads
 * it. Gallery picks the toy and lets the scene settle; each scene test then notes a baseline,
 * feeds one frame of input and compares. The last test needs no scene and checks the squash curve
 * by itself.
 */
using Squishbox.Engine.Assets;
using Squishbox.Engine.Hosting;
using Squishbox.Game.Play;
using Squishbox.Game.Services;
using Squishbox.Game.Squeeze;
using Squishbox.Game.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Gallery;

/// <summary>
/// The real gallery play scene (assets/scenes/2-gallery-play.json) headless, sound on: the frame that reads a touch
/// on a squishy already dents it and starts its squeeze sound; the frame of a tap on a bubble already squashes it
/// and bursts its beads, and the squash ends exactly on the bubble's own scale.
/// </summary>
public sealed class TouchFeedbackTests
{
    /// <summary>
    /// The toy index is static and must be set before the scene loads, since the scene shows the
    /// toy it names.
    /// </summary>
    private static TestGame Gallery(int toy)
    {
        GameManager.modelIndex = toy;
        var game = new TestGame(AssetLocator.RepoAssets());
        game.Prefs.SetInt("Audio", 1);
        game.Host.LoadFirstScene(2);
        game.Frames(3);
        return game;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    public void The_frame_that_reads_a_touch_dents_the_toy_and_starts_its_squeeze_sound(int toy)
    {
        using TestGame game = Gallery(toy);
        SqueezerOpt squeezer = game.Get<SqueezerOpt>($"/PlayArea/Toy{toy}");
        // Copied, because the squeeze changes the mesh and a shared array would move along with
        // it.
        Vec3[] rest = squeezer.Mesh!.vertices.ToArray();
        int sounds = game.Audio.Started.Count;

        game.Input.Touches.Add(new FingerTouch(0, TouchPhase.Began, TestGame.ScreenOf(squeezer.transform.position)));
        game.Frames(1);

        // The largest shift of any one vertex, as a dent moves only part of the surface.
        float moved = rest.Select((p, i) => (squeezer.Mesh.vertices[i] - p).magnitude).Max();
        Assert.True(moved > 0.005f, $"the touch frame moved the surface by {moved} (model units)");
        // Skips what had started before the touch, so an earlier sound can't pass for this one.
        Assert.Contains(game.Audio.Started.Skip(sounds), s => s.Clip?.name.StartsWith("squeeze_", StringComparison.Ordinal) == true);
    }

    [Fact]
    public void The_frame_of_a_tap_squashes_the_bubble_and_bursts_its_beads_and_the_squash_ends_on_its_own_scale()
    {
        using TestGame game = Gallery(1);
        // The bubble has to be visible with its collider on, or the tap would hit nothing.
        SceneObject bubble = game.World.Objects.First(o => o.tag == "Pop" && o.activeInHierarchy && o.GetComponent<BoxCollider>()!.enabled);
        Vec3 scale = bubble.transform.localScale;
        var renderer = (HeadlessRenderer)game.Host.Renderer;
        int before = renderer.LastDraws.Count;

        // Aims at the collider's centre in world space, which need not be the object's own origin.
        game.Input.Pointer = TestGame.ScreenOf(bubble.transform.TransformPoint(bubble.GetComponent<BoxCollider>()!.center));
        game.Input.Held = true;
        game.Frames(1);
        game.Input.Held = false;

        Assert.True(bubble.transform.localScale.z < 0.8f * scale.z, $"dome scale {bubble.transform.localScale.z} of {scale.z} in the tap's frame");
        Assert.True(bubble.transform.localScale.x > scale.x, "the squashed dome spreads");
        // Each bead adds exactly one draw, so the count rises by the number of beads and falls
        // back once the burst is over.
        Assert.Equal(before + PopBurst.Beads, renderer.LastDraws.Count);

        game.RunFor(PopBurst.Duration + 0.05f);
        // Compared exactly: a leftover difference would add up over repeated pops.
        Assert.Equal(scale, bubble.transform.localScale);
        Assert.Equal(before, renderer.LastDraws.Count);
    }

    [Fact]
    public void The_squash_starts_at_once_overshoots_a_little_and_ends_at_two_thirds()
    {
        // At time zero the squash is already a third or so deep, which is what makes it visible in
        // the tap's own frame.
        Assert.InRange(PopBurst.Squash(0f), 0.3f, 0.4f);
        float deepest = Enumerable.Range(0, 100).Max(i => PopBurst.Squash(i / 100f));
        Assert.InRange(deepest, 0.5f, 0.7f);
        // Below zero the dome stretches past its rest shape; that overshoot must exist but stay
        // small.
        Assert.InRange(Enumerable.Range(0, 100).Min(i => PopBurst.Squash(i / 100f)), -0.15f, -0.02f);
        // Covers 0.67 to 1.06, from the first hundredth after two thirds to beyond the end, where
        // the curve must stay at exactly zero.
        Assert.All(Enumerable.Range(67, 40), i => Assert.Equal(0f, PopBurst.Squash(i / 100f)));
    }
}
