/*
 * Drives a host frame by frame and checks when coroutines, delayed calls and messages by name take
 * effect, by reading what a probe wrote to the Journal under its label. Each test creates the host
 * first and then the probe on a new scene object. InFrameOne then starts the work inside the
 * update of frame 1, so the expected frame numbers count from a clock of 0.02 s. Entries that
 * carry a frame read "Name@frame", and the tests filter them by prefix before comparing.
 */
using Squishbox.Engine.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Behavior;

/// <summary>Timed sequences, delayed calls and messages by name, on objects built in code; frames last 0.02 s.</summary>
public class SequenceTests
{
    private static LifecycleProbe Probe(string label = "s")
    {
        LifecycleProbe p = new SceneObject("S").AddComponent<LifecycleProbe>();
        p.label = label;
        return p;
    }

    /// <summary>Runs <paramref name="act"/> in the probe's frame update of frame 1, then frames up to <paramref name="frames"/>.</summary>
    private static void InFrameOne(Engine.Hosting.GameHost host, LifecycleProbe p, Action act, int frames = 12)
    {
        // The handler runs in each frame's update, so the test on the frame count is what makes
        // the action run once rather than in all the frames.
        p.OnUpdateDo = q =>
        {
            if (q.gameObject.World.FrameCount == 1)
            {
                act();
            }
        };
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame(0.02f);
        }
    }

    [Theory]
    [InlineData(null, "End@2")]      // one frame
    [InlineData(0f, "End@2")]
    [InlineData(0.02f, "End@2")]
    [InlineData(0.05f, "End@4")]     // clock 0.02 + 0.05: frame 4 is the first at or past it
    [InlineData(0.1f, "End@6")]
    public void AWaitResumesAfterItsTime(float? seconds, string end)
    {
        using var host = Fixtures.Host();
        LifecycleProbe p = Probe();
        // A null row passes a null wait on to the probe, which resumes in the next frame. A wait
        // of 0.1 s begins at clock 0.02 and is due at 0.12, which is frame 6.
        object? wait = seconds is float s ? new WaitForSeconds(s) : null;
        InFrameOne(host, p, () =>
        {
            p.Run(wait);
            Assert.Contains("Step0@1", Journal.Of("s")); // the first step runs within StartCoroutine
        });

        Assert.Equal(["Step0@1", end], Journal.Of("s").Where(e => e.StartsWith("Step", StringComparison.Ordinal) || e.StartsWith("End", StringComparison.Ordinal)));
    }

    [Fact]
    public void StepsFollowEachOtherAcrossMixedWaits()
    {
        using var host = Fixtures.Host();
        LifecycleProbe p = Probe();
        // The null wait ends in frame 2 at clock 0.04, the 0.06 s wait is due at 0.10 in frame 5,
        // and the last null wait ends in frame 6.
        InFrameOne(host, p, () => p.Run(null, new WaitForSeconds(0.06f), null), 10);
        // Entries without a frame number, such as Create and Enable, are dropped by the test for
        // '@'; Update and Start carry one and are dropped by their prefix.
        Assert.Equal(["Step0@1", "Step1@2", "Step2@5", "End@6"], Journal.Of("s").Where(e => !e.StartsWith("Update", StringComparison.Ordinal) && e.Contains('@', StringComparison.Ordinal) && !e.StartsWith("Start", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each name picks a case of the switch in the test below. The last one falls to the default,
    /// so a name added here without its own case would only repeat the deactivation.
    /// </summary>
    public static TheoryData<string> Enders => new() { "destroy component", "destroy object", "deactivate object" };

    [Theory]
    [MemberData(nameof(Enders))]
    public void ASequenceEndsWithItsComponent(string how)
    {
        using var host = Fixtures.Host();
        LifecycleProbe p = Probe();
        // Three frames leave the wait unfinished, since it is due in frame 6.
        InFrameOne(host, p, () => p.Run(new WaitForSeconds(0.1f)), 3);
        switch (how)
        {
            case "destroy component":
                Component.Destroy(p);
                break;
            case "destroy object":
                SceneObject.Destroy(p.gameObject);
                break;
            default:
                p.gameObject.SetActive(false);
                break;
        }

        // Ten more frames reach frame 13, well past the due time, so a missing End cannot come
        // from stopping too early.
        for (int i = 0; i < 10; i++)
        {
            host.RunFrame(0.02f);
        }

        Assert.DoesNotContain(Journal.Of("s"), e => e.StartsWith("End", StringComparison.Ordinal));
    }

    [Fact]
    public void ADelayedCallByNameRunsAfterItsDelay()
    {
        using var host = Fixtures.Host();
        LifecycleProbe p = Probe();
        InFrameOne(host, p, () => p.Invoke(nameof(LifecycleProbe.Ping), 0.1f));
        Assert.Equal(["Ping@6"], Journal.Of("s").Where(e => e.StartsWith("Ping", StringComparison.Ordinal)));
    }

    [Fact]
    public void ADelayedCallOnADestroyedComponentDoesNotRun()
    {
        using var host = Fixtures.Host();
        LifecycleProbe p = Probe();
        InFrameOne(host, p, () =>
        {
            // The call is queued before the destruction in the same handler, and the 12 frames run
            // past frame 6, when it would be due.
            p.Invoke(nameof(LifecycleProbe.Ping), 0.1f);
            Component.Destroy(p);
        });
        Assert.DoesNotContain(Journal.Of("s"), e => e.StartsWith("Ping", StringComparison.Ordinal));
    }

    [Fact]
    public void ADelayedCallOfAnUnknownNameLogsAnError()
    {
        using var host = Fixtures.Host();
        LifecycleProbe p = Probe();
        // No frame runs after this, so the unknown name has to be reported by the Invoke call
        // itself and not when the delay ends.
        p.Invoke("NoSuchOperation", 0.1f);
        Assert.Contains(host.LogLines(), l => l.StartsWith("error:", StringComparison.Ordinal) && l.Contains("NoSuchOperation", StringComparison.Ordinal));
    }

    [Fact]
    public void AMessageByNameReachesEveryComponentThatAnswersIt()
    {
        using var host = Fixtures.Host();
        LifecycleProbe p = Probe("one");
        LifecycleProbe second = p.gameObject.AddComponent<LifecycleProbe>();
        second.label = "two";

        p.gameObject.SendMessage(nameof(LifecycleProbe.Ping));

        Assert.Equal(["Ping@0"], Journal.Of("one").Where(e => e.StartsWith("Ping", StringComparison.Ordinal)));
        Assert.Equal(["Ping@0"], Journal.Of("two").Where(e => e.StartsWith("Ping", StringComparison.Ordinal)));
        Assert.DoesNotContain(host.LogLines(), l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void AMessageWithoutAReceiverLogsAnError()
    {
        using var host = Fixtures.Host();
        LifecycleProbe p = Probe();
        p.gameObject.SendMessage("NobodyAnswers");
        Assert.Contains(host.LogLines(), l => l.StartsWith("error:", StringComparison.Ordinal) && l.Contains("NobodyAnswers", StringComparison.Ordinal));
    }
}
