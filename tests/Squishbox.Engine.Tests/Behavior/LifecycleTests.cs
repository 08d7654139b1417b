/*
 * Pins down when components are created, enabled, started, updated and destroyed relative to the
 * frame loop. Each test loads a small scene, steps the host frame by frame and compares what the
 * LifecycleProbe components wrote to the shared Journal, where an entry such as Start@1 carries
 * its frame number. Changes in the middle of a frame are made through a probe's OnUpdateDo
 * callback, which checks the frame count so that it acts in one chosen frame.
 */
using Squishbox.Engine.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Behavior;

public class LifecycleTests
{
    [Fact]
    public void ObjectsLoadedWithASceneAreCreatedAtLoadAndStartBeforeTheirFirstUpdate()
    {
        using var host = Fixtures.Host();
        host.LoadFirstSceneFile(Fixtures.File("scenes/0-first.json"));

        // No frame has run yet, so these entries can only come from the load itself.
        Assert.Equal(["Create", "Enable"], Journal.Of("a"));
        Assert.Equal(["Create", "Enable"], Journal.Of("child"));
        // every component of the scene is created before any starts
        int lastCreate = Journal.Lines.ToList().FindLastIndex(e => e.EndsWith(".Enable", StringComparison.Ordinal));
        host.RunFrame(0.02f);
        host.RunFrame(0.02f);

        Assert.Equal(["Create", "Enable", "Start@1", "Update@1", "Update@2"], Journal.Of("a"));
        Assert.Equal(["Create", "Enable", "Start@1", "Update@1", "Update@2"], Journal.Of("child"));
        // The first Start in the whole journal must come after the last Enable, which orders the
        // two phases across objects and not just within one.
        Assert.True(Journal.Lines.ToList().FindIndex(e => e.Contains("Start", StringComparison.Ordinal)) > lastCreate);
        Assert.Empty(Journal.Of("sleeper"));
    }

    [Theory]
    [InlineData(false, new[] { "Create", "Enable", "Start@3", "Update@3" })] // between frames 2 and 3
    [InlineData(true, new[] { "Create", "Enable", "Start@3", "Update@3" })]  // by another component's update in frame 2
    public void AnObjectActivatedLaterIsCreatedThenAndStartsInTheNextFrame(bool duringFrame, string[] expected)
    {
        using var host = Fixtures.Host();
        host.LoadFirstSceneFile(Fixtures.File("scenes/0-first.json"));
        SceneObject sleeper = host.World.FindByPath("/Sleeper")!;
        host.RunFrame(0.02f);
        // The callback is attached after frame 1 and acts only when the count reaches 2, so the
        // activation falls inside that frame's updates.
        if (duringFrame)
        {
            host.World.FindByPath("/A")!.GetComponent<LifecycleProbe>()!.OnUpdateDo = p =>
            {
                if (p.gameObject.World.FrameCount == 2)
                {
                    sleeper.SetActive(true);
                }
            };
        }

        host.RunFrame(0.02f);
        if (!duringFrame)
        {
            sleeper.SetActive(true);
            // Activation runs Create and Enable straight away, without waiting for a frame; only
            // Start is held back.
            Assert.Equal(["Create", "Enable"], Journal.Of("sleeper"));
        }

        host.RunFrame(0.02f);
        Assert.Equal(expected, Journal.Of("sleeper"));
    }

    [Fact]
    public void AnObjectCreatedDuringAFrameStartsInTheNextFrame()
    {
        using var host = Fixtures.Host();
        host.LoadFirstSceneFile(Fixtures.File("scenes/0-first.json"));
        host.World.FindByPath("/A")!.GetComponent<LifecycleProbe>()!.OnUpdateDo = p =>
        {
            // Without this check every frame would spawn another object, and the expected entries
            // would no longer match.
            if (p.gameObject.World.FrameCount == 1)
            {
                new SceneObject("Spawned").AddComponent<LifecycleProbe>().label = "spawned";
            }
        };

        host.RunFrame(0.02f);
        // created and enabled at once, under the default label it had while being added
        Assert.Equal(["Create", "Enable"], Journal.Of("probe"));
        host.RunFrame(0.02f);

        // The label was changed after AddComponent returned, so the entries from Start onwards are
        // filed under the new name.
        Assert.Equal(["Start@2", "Update@2"], Journal.Of("spawned"));
    }

    /// <summary>
    /// Destroying the child in frame 2 costs it Update@2, because A updates first. When A destroys
    /// itself, its own Update@2 is already under way and still counts, but the child goes with it
    /// and gets none.
    /// </summary>
    [Theory]
    [InlineData("/A/Child", new[] { "Create", "Enable", "Start@1", "Update@1", "Update@2", "Update@3" }, new[] { "Create", "Enable", "Start@1", "Update@1", "Disable", "Destroy" })]
    [InlineData("/A", new[] { "Create", "Enable", "Start@1", "Update@1", "Update@2", "Disable", "Destroy" }, new[] { "Create", "Enable", "Start@1", "Update@1", "Disable", "Destroy" })]
    public void AnObjectDestroyedDuringAFrameGetsNoMoreUpdatesAndGoesAtItsEnd(string victim, string[] a, string[] child)
    {
        using var host = Fixtures.Host();
        host.LoadFirstSceneFile(Fixtures.File("scenes/0-first.json"));
        SceneObject target = host.World.FindByPath(victim)!;
        host.World.FindByPath("/A")!.GetComponent<LifecycleProbe>()!.OnUpdateDo = p =>
        {
            if (p.gameObject.World.FrameCount == 2)
            {
                SceneObject.Destroy(target);
                // Equality with null is the engine's test for a dead object, so this shows that
                // Destroy only marks the target while the frame is running.
                Assert.False(target == null, "the object lives to the end of the frame");
            }
        };

        host.RunFrame(0.02f);
        host.RunFrame(0.02f);
        host.RunFrame(0.02f);

        Assert.Equal(a, Journal.Of("a"));
        Assert.Equal(child, Journal.Of("child"));
    }

    [Fact]
    public void AHandleToADestroyedObjectReadsAsEmpty()
    {
        using var host = Fixtures.Host();
        host.LoadFirstSceneFile(Fixtures.File("scenes/0-first.json"));
        SceneObject child = host.World.FindByPath("/A/Child")!;
        LifecycleProbe probe = child.GetComponent<LifecycleProbe>()!;
        host.RunFrame(0.02f);

        SceneObject.Destroy(child);
        // Destruction takes effect at the end of a frame, so one more has to run before the
        // handles read as empty.
        host.RunFrame(0.02f);

        Assert.True(child == null);
        Assert.True(probe == null);
        Assert.False(EngineObject.Exists(child));
        Assert.Null(SceneObject.Find("Child"));
        Assert.Null(host.World.FindByPath("/A/Child"));
        // The variable still holds a reference although it compares equal to null; the call on it
        // returns null instead of throwing.
        Assert.Null(child!.GetComponent<LifecycleProbe>());
        Assert.Equal(0, host.World.FindByPath("/A")!.transform.childCount);
        // destroying it again, or sending it a message, does no harm
        SceneObject.Destroy(child);
        host.RunFrame(0.02f);
        // The second Destroy must not run the component's Destroy step again.
        Assert.Equal(1, Journal.Of("child").Count(e => e == "Destroy"));
    }
}
