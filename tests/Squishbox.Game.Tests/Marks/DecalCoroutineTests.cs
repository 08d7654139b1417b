/*
 * Checks the decal powers that a running DecalCoroutineLoop queues on its drawer, frame by frame.
 * Powers builds a game, a drawer and an owner for the coroutine, steps fixed frames, empties the
 * queue by hand and raises needToHide once enough requests have been seen. The tests compare the
 * returned list with fades worked out from the frame time.
 */
using Squishbox.Game.Marks;
using Squishbox.Game.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Marks;

public sealed class DecalCoroutineTests
{
    /// <summary>Runs a decal at a steady 0.125 s frame, hiding it after <paramref name="hideAfter"/> requests; returns the queued powers.</summary>
    private static List<float> Powers(float appear, float disappear, float maxAlpha, int hideAfter, int frames = 40)
    {
        var game = new TestGame();
        using (game)
        {
            var o = new SceneObject("Drawer");
            DecalDrawer drawer = o.AddComponent<DecalDrawer>();
            drawer.decalShader = new Shader("decal");
            var owner = new SceneObject("Owner").AddComponent<Probe>();
            var powers = new List<float>();
            var decal = new DecalCoroutine { decalAppearTime = appear, decalDisappearTime = disappear, decalMaxAlpha = maxAlpha, decalDrawer = drawer };
            game.Host.RunFrame(0.125f);
            Coroutine c = owner.StartCoroutine(decal.DecalCoroutineLoop());
            // The frame limit ends the run even if the coroutine does not finish; the longest case
            // here needs about 15 requests.
            for (int i = 0; i < frames && !c.IsDone; i++)
            {
                powers.AddRange(drawer.decalsData.Select(x => x.power));
                drawer.decalsData.Clear();
                // The count covers the requests gathered so far, so the flag goes up after request
                // number hideAfter and the next request already belongs to the fade-out.
                if (powers.Count >= hideAfter)
                {
                    decal.needToHide = true;
                }

                game.Host.RunFrame(0.125f);
            }

            // The loop exits on IsDone before reading the queue again, so the closing zero is
            // collected here.
            powers.AddRange(drawer.decalsData.Select(x => x.power));
            return powers;
        }
    }

    private sealed class Probe : Component
    {
    }

    /// <summary>
    /// A 0.125 s frame over a 0.5 s fade moves the power by 0.25. The eighth request still shows 1,
    /// as the fade-out's starting point.
    /// </summary>
    [Fact]
    public void Fades_in_holds_and_fades_out_in_steps_of_the_frame_time()
    {
        List<float> p = Powers(0.5f, 0.5f, 1f, hideAfter: 7);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f, 1f, 1f, 1f, 0.75f, 0.5f, 0.25f, 0f }, p.Select(x => MathF.Round(x, 4)));
    }

    [Fact]
    public void Hidden_half_way_in_fades_out_from_where_it_stands()
    {
        List<float> p = Powers(0.5f, 0.5f, 1f, hideAfter: 3);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.5f, 0.25f, 0f }, p.Select(x => MathF.Round(x, 4)));
    }

    /// <summary>
    /// The tail is compared alone: 0.125 s over a 1 s fade-out gives eight steps from 1 to 0, hence
    /// nine values.
    /// </summary>
    [Fact]
    public void A_longer_fade_out_falls_by_an_eighth_per_frame_and_never_rises()
    {
        List<float> p = Powers(0.5f, 1f, 1f, hideAfter: 6);
        float[] expectedTail = [1f, 0.875f, 0.75f, 0.625f, 0.5f, 0.375f, 0.25f, 0.125f, 0f];
        Assert.Equal(expectedTail, p.Skip(p.Count - expectedTail.Length).Select(x => MathF.Round(x, 4)));
    }

    [Theory]
    [InlineData(0f, 0.5f, 1f, 1f)] // no fade-in: the first request is already full
    [InlineData(0.5f, 0.5f, 0f, 0f)] // no strength at all: zero throughout
    public void Edge_settings(float appear, float disappear, float maxAlpha, float firstPower)
    {
        List<float> p = Powers(appear, disappear, maxAlpha, hideAfter: 3);
        Assert.Equal(firstPower, p[0]);
        Assert.Equal(0f, p[^1]);
    }

    [Fact]
    public void No_fade_out_time_gives_only_the_final_zero_after_the_hold()
    {
        List<float> p = Powers(0.5f, 0f, 1f, hideAfter: 6);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f, 1f, 0f }, p.Select(x => MathF.Round(x, 4)));
    }
}
