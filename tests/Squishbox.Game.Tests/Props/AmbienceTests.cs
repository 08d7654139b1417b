/*
 * Checks small scenery components one at a time on bare objects: the frame-time label, a
 * flickering light, a sky that follows a target and a trigger that destroys what enters it. xUnit
 * creates the class anew for each test case, so each gets its own headless host, disposed
 * afterwards. Tests add a component, set its inputs, run frames with chosen durations and read the
 * result.
 */
using Squishbox.Engine.Assets;
using Squishbox.Engine.Hosting;
using Squishbox.Game.Props;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Props;

public sealed class AmbienceTests : IDisposable
{
    /// <summary>
    /// Kept in a field so that a test can change the screen size before it runs a frame.
    /// </summary>
    private readonly EngineServices services = HeadlessServices.Create();
    private readonly GameHost host;

    public AmbienceTests() => host = new GameHost(services, AssetLocator.RepoAssets(), [GameAssembly.Assembly]);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The smoothed time starts at 0 and moves a tenth of the way to the real one: a 20 ms frame
    /// gives 2 ms, or 500 fps, the next 3.8 ms. The rate therefore falls towards 50 fps from above.
    /// </summary>
    [Fact]
    public void Frame_time_closes_a_tenth_of_the_gap_each_frame_and_reads_500_fps_first()
    {
        FPSDisplay fps = new SceneObject("fps").AddComponent<FPSDisplay>();

        host.RunFrame(0.02f);
        Assert.Equal(500f, fps.FPS, 0.01f);
        Assert.Equal(2f, fps.MSec, 1e-4f);

        float previous = fps.FPS;
        for (int i = 0; i < 100; i++)
        {
            host.RunFrame(0.02f);
            Assert.True(fps.FPS < previous && fps.FPS > 50f);
            previous = fps.FPS;
        }

        // After 101 frames the remaining gap is 20 · 0.9^101, under 0.001 ms, well inside the
        // tolerance.
        Assert.Equal(50f, fps.FPS, 0.01f);
    }

    [Fact]
    public void Frame_time_ignores_game_time_scaling()
    {
        FPSDisplay fps = new SceneObject("fps").AddComponent<FPSDisplay>();

        // Game time stands still while 50 ms of real time pass; a tenth of that is the expected 5
        // ms.
        host.RunFrame(0.0f, unscaledDeltaTime: 0.05f);

        Assert.Equal(5f, fps.MSec, 1e-4f);
    }

    /// <summary>
    /// The size is cut to a whole number, not rounded: 2% of 1080 is 21.6 and gives 21, 2% of 1920
    /// is 38.4 and gives 38.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 21, "2.0 ms (500 fps)")]
    [InlineData(1920, 1080, 38, "2.0 ms (500 fps)")]
    public void Label_is_white_top_left_and_two_percent_of_the_height(int height, int width, int size, string text)
    {
        services.ScreenHeight = height;
        services.ScreenWidth = width;
        new SceneObject("fps").AddComponent<FPSDisplay>();

        host.RunFrame(0.02f);

        GuiLabel label = Assert.Single(host.World.GuiQueue);
        Assert.Equal(new GuiLabel(0, 0, width, size, text, size, Color.white, TextAnchor.UpperLeft), label);
    }

    [Theory]
    [InlineData(0.0167f, "16.7 ms (60 fps)")]
    [InlineData(0.00125f, "1.3 ms (800 fps)")]
    public void Label_text_rounds_the_time_to_a_tenth_and_the_rate_to_a_whole(float steady, string text)
    {
        FPSDisplay fps = new SceneObject("fps").AddComponent<FPSDisplay>();
        // Enough frames for the smoothing to settle, so the text shows the steady time itself:
        // 1.25 ms reads as 1.3.
        for (int i = 0; i < 400; i++)
        {
            host.RunFrame(steady);
        }

        Assert.Equal(text, fps.Text);
    }

    [Fact]
    public void Flicker_sets_its_own_light_within_0_to_3()
    {
        var o = new SceneObject("red light");
        Light light = o.AddComponent<Light>();
        RedLightFlicker flicker = o.AddComponent<RedLightFlicker>();
        var seen = new List<float>();
        for (int i = 0; i < 500; i++)
        {
            flicker.ChangeIntensity();
            seen.Add(light.intensity);
        }

        Assert.All(seen, v => Assert.InRange(v, 0f, 3f));
        // The range check alone would accept a constant light; this also demands values near both
        // ends.
        Assert.True(seen.Min() < 0.5f && seen.Max() > 2.5f);
    }

    [Fact]
    public void Flicker_without_a_light_does_nothing()
    {
        RedLightFlicker flicker = new SceneObject("bare").AddComponent<RedLightFlicker>();
        flicker.ChangeIntensity();
        Assert.Null(flicker.PointLight);
    }

    [Fact]
    public void Sky_follows_the_target_position_only()
    {
        var target = new SceneObject("camera");
        var skyObject = new SceneObject("sky");
        // Rotation and scale get unusual values so that copying the target's, or resetting them,
        // would show.
        skyObject.transform.rotation = Quat.Euler(0, 30, 0);
        skyObject.transform.localScale = new Vec3(50, 50, 50);
        skyObject.AddComponent<Sky>().target = target.transform;

        target.transform.position = new Vec3(1, 2, 3);
        target.transform.rotation = Quat.Euler(10, 20, 30);
        host.RunFrame(0.02f);

        Assert.Equal(new Vec3(1, 2, 3), skyObject.transform.position);
        Assert.True(skyObject.transform.rotation == Quat.Euler(0, 30, 0));
        Assert.Equal(new Vec3(50, 50, 50), skyObject.transform.localScale);
    }

    [Fact]
    public void Destroyer_trigger_removes_the_whole_entering_object()
    {
        var zone = new SceneObject("kill zone");
        zone.AddComponent<DestroyObjects>();
        var ball = new SceneObject("ball");
        var child = new SceneObject("ball child");
        child.transform.SetParent(ball.transform);
        Collider c = ball.AddComponent<SphereCollider>();

        // The trigger event is sent by hand, so no physics contact is needed; the frame after it
        // lets the removal finish.
        host.World.SendTriggerEnter(zone, c);
        host.RunFrame(0.02f);

        // The variables still hold references; comparing with null is true here because a
        // destroyed object counts as equal to null.
        Assert.True(ball == null);
        Assert.True(child == null);
        Assert.False(zone == null);
    }
}
