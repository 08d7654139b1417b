/*
 * Plays small JSON scripts on a live GameHost and checks what the scene saw of them. The
 * constructor loads the scene and adds a recorder, Run makes a ScriptDriver the host's input and
 * steps frames until it is done or has failed, and each test then reads the recorder, the counters
 * or the clock. xUnit builds a new instance for each test case, so the host, its clock and the
 * recordings start afresh. Frames last a fixed 0.02 s, which is what the expected counts and time
 * ranges are worked out from.
 */
using Squishbox.Engine.Hosting;
using Squishbox.Engine.Scripting;
using Squishbox.Engine.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Api;

/// <summary>Each step kind on the script fixture scene (a camera, two "Pop" cubes, a speaker and a button that plays it).</summary>
public sealed class ScriptDriverTests : IDisposable
{
    private readonly GameHost host = Fixtures.Host();
    private readonly InputRecorder recorder;

    public ScriptDriverTests()
    {
        host.LoadFirstSceneFile(Fixtures.File("script-scene.json"));
        recorder = new SceneObject("Recorder").AddComponent<InputRecorder>();
        // Names the object that the recorder's WakeLater operation is to switch on, which the test
        // of until relies on.
        recorder.wake = "Hidden";
        // It must start inactive, or an until step waiting for it would hold at once and prove
        // nothing.
        new SceneObject("Hidden").SetActive(false);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Steps the host until the script ends either way and returns the driver, leaving it to the
    /// caller to decide whether a failure was expected.
    /// </summary>
    private ScriptDriver Run(string json)
    {
        var d = new ScriptDriver(json, "test-script");
        host.Input = d;
        // The cap of 1000 frames is 20 s of game time, so a script that hangs fails the test
        // instead of blocking the run. A script that needs longer would need a higher cap.
        for (int i = 0; i < 1000 && !d.Done && d.Failure == null; i++)
        {
            host.RunFrame(0.02f);
        }

        Assert.True(d.Done || d.Failure != null, "the script neither ended nor failed");
        return d;
    }

    /// <summary>
    /// The driver's own failure text serves as the assertion message, so a broken script says which
    /// step went wrong.
    /// </summary>
    private static void Succeeds(ScriptDriver d) => Assert.True(d.Done && d.Failure == null, d.Failure);

    /// <summary>
    /// Game time in seconds. The cast makes the division a float one; whole ticks over whole ticks
    /// would drop the fraction.
    /// </summary>
    private float Now => host.World.ClockTicks / (float)World.TicksPerSecond;

    [Fact]
    public void WaitRunsFramesForItsGameTime()
    {
        Succeeds(Run("""[ { "wait": 0.5 } ]"""));
        // 0.5 s is 25 frames of 0.02 s; the upper bound allows three more for starting and ending
        // the step.
        Assert.InRange(Now, 0.5f, 0.56f);
    }

    [Fact]
    public void TapPressesInOneFrameAndReleasesInTheNext()
    {
        Succeeds(Run("""[ { "tap": { "point": [100, 200] } } ]"""));
        int down = recorder.Pointer.FindIndex(p => p.Down);
        // FindIndex gives -1 when no press was recorded, and the lines below would then index
        // wrongly, so this comes first.
        Assert.True(down >= 0);
        Assert.True(recorder.Pointer[down].Position == new Vec2(100, 200));
        Assert.True(recorder.Pointer[down + 1].Up);
        Assert.Single(recorder.Pointer, p => p.Down);
    }

    [Fact]
    public void HoldKeepsThePointerDownForItsTime()
    {
        Succeeds(Run("""[ { "hold": { "point": [10, 20] }, "seconds": 0.2 } ]"""));
        int held = recorder.Pointer.Count(p => p.Held);
        Assert.InRange(held, 10, 12); // 0.2 s of 0.02 s frames
        // Exactly one release, so the hold was not broken into several presses.
        Assert.Single(recorder.Pointer, p => p.Up);
    }

    [Fact]
    public void DragMovesFromTheFirstTargetToTheSecond()
    {
        Succeeds(Run("""[ { "drag": { "point": [100, 100] }, "to": { "point": [300, 500] }, "seconds": 0.2 } ]"""));
        // The release is included because the end point is checked on that entry, which need not
        // count as held.
        var held = recorder.Pointer.Where(p => p.Held || p.Up).ToList();
        Assert.True(held[0].Down && held[0].Position == new Vec2(100, 100));
        Assert.True(held[^1].Up && held[^1].Position == new Vec2(300, 500));
        // Without this a driver that jumped from the first point straight to the second would
        // pass.
        Assert.Contains(held, p => p.Position.x > 100 && p.Position.x < 300); // moved on the way
    }

    [Fact]
    public void TapEachTapsEveryMatchingObjectAtItsProjection()
    {
        Succeeds(Run("""[ { "tapEach": { "tag": "Pop" }, "every": 3 } ]"""));
        var downs = recorder.Pointer.Where(p => p.Down).ToList();
        Camera cam = Camera.main!;
        // The expected points come from the same camera projection that a player's view uses, so
        // moving a cube in the fixture does not break the test.
        Vec3 c1 = cam.WorldToScreenPoint(host.World.FindByPath("/Cube1")!.transform.position);
        Vec3 c2 = cam.WorldToScreenPoint(host.World.FindByPath("/Cube2")!.transform.position);
        Assert.Equal(2, downs.Count);
        // Only x and y count on screen, and a small distance is allowed for float rounding. The
        // first press must be on Cube1 and the second on Cube2.
        Assert.True((downs[0].Position - new Vec2(c1.x, c1.y)).magnitude < 0.01f);
        Assert.True((downs[1].Position - new Vec2(c2.x, c2.y)).magnitude < 0.01f);
        // With every set to 3, a press at frame n is followed by the next at frame n + 3.
        Assert.Equal(3, downs[1].Frame - downs[0].Frame);
    }

    [Fact]
    public void TouchGivesRawFingersForOneFrame()
    {
        Succeeds(Run("""[ { "touch": [ { "id": 1, "phase": "began", "at": { "point": [50, 60] } }, { "id": 2, "phase": "moved", "at": { "name": "Cube1" } } ] } ]"""));
        Assert.Equal(2, recorder.Touches.Count);
        Assert.Equal(new FingerTouch(1, TouchPhase.Began, new Vec2(50, 60)), recorder.Touches[0].Touch);
        // The second finger is aimed at an object, so only its id and phase are compared; its
        // position depends on the camera.
        Assert.Equal((2, TouchPhase.Moved), (recorder.Touches[1].Touch.fingerId, recorder.Touches[1].Touch.phase));
        Assert.Equal(recorder.Touches[0].Frame, recorder.Touches[1].Frame);
    }

    [Fact]
    public void CallDoesWhatABoundButtonDoes()
    {
        Succeeds(Run("""[ { "call": { "ref": "/Speaker", "component": "AudioSource" }, "op": "Play" } ]"""));
        Assert.Equal(1, host.Services.Counters.SoundsStarted);
    }

    [Fact]
    public void TappingAButtonClicksItAndHidesThePressFromTheScene()
    {
        Succeeds(Run("""[ { "tap": { "name": "PlayButton" } } ]"""));
        Assert.Equal(1, host.Services.Counters.SoundsStarted);
        // The button takes the press, so the recorder in the scene must not see it go down, or one
        // tap would act twice.
        Assert.DoesNotContain(recorder.Pointer, p => p.Down);
    }

    [Fact]
    public void UntilRunsFramesUntilItsConditionHolds()
    {
        Succeeds(Run("""[ { "call": { "ref": "/Recorder" }, "op": "WakeLater" }, { "until": { "active": "Hidden" }, "timeout": 2 }, { "until": { "scene": 3 } } ]"""));
        Assert.True(host.World.FindByPath("/Hidden")!.activeSelf);
        // The range shows that the script waited for the delayed wake of about half a second, well
        // inside the timeout of 2, and that the last condition held almost at once.
        Assert.InRange(Now, 0.5f, 0.6f);
    }

    /// <summary>
    /// The wait after it shows that the script carries on past the ignored step.
    /// </summary>
    [Fact]
    public void AScreenshotIsIgnoredHeadless() => Succeeds(Run("""[ { "screenshot": "never-written.png" }, { "wait": 0.05 } ]"""));

    [Theory]
    [InlineData("""{ "tap": { "name": "Nope" } }""", "Nope")]
    [InlineData("""{ "until": { "active": "Never" }, "timeout": 0.2 }""", "timed out")]
    [InlineData("""{ "jump": 1 }""", "unknown step")]
    [InlineData("""{ "call": { "ref": "/Speaker" }, "op": "Explode" }""", "Explode")]
    [InlineData("""{ "call": { "ref": "/Nobody" }, "op": "Play" }""", "/Nobody")]
    [InlineData("""{ "tapEach": { "tag": "Nothing" } }""", "no object")]
    [InlineData("""{ "touch": [ { "phase": "began", "at": { "point": [1, 1] } } ] }""", "not present")]
    [InlineData("""{ "wait": "long" }""", "wait")]
    public void AStepThatCannotBeCarriedOutFailsTheScriptNamingIt(string step, string detail)
    {
        // The faulty step stands between two good ones: the first makes it step 2, and the last
        // would carry the clock past 5 s if the script went on. With two dollar signs only the
        // doubled braces are filled in, so the JSON's single ones stay as text.
        ScriptDriver d = Run($$"""[ { "wait": 0.04 }, {{step}}, { "wait": 5 } ]""");
        Assert.False(d.Done);
        Assert.NotNull(d.Failure);
        Assert.StartsWith("script step 2 ", d.Failure, StringComparison.Ordinal);
        Assert.Contains(detail, d.Failure, StringComparison.Ordinal);
        // Even the slowest row, the until with its 0.2 s timeout, ends near 0.24 s, far below this
        // limit.
        Assert.True(Now < 1f, "the run goes no further after a failed step");
    }
}
