/*
 * Steps a host through frames and checks the values that tweens write, either through a setter or
 * straight to a transform. Each tween is tied to the component or transform it is given and must
 * end with it. With a duration of 1 s, 25 frames reach half time and 50 the end.
 */
using Squishbox.Engine.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Behavior;

/// <summary>Value tweens on objects built in code; frames last 0.02 s and the tweens start before frame 1.</summary>
public class TweenTests
{
    private static void Frames(Engine.Hosting.GameHost host, int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.RunFrame(0.02f);
        }
    }

    [Theory]
    [InlineData(Ease.Unset, 7.5f)]   // quadratic ease-out: 0.75 of the way at half time
    [InlineData(Ease.OutQuad, 7.5f)]
    [InlineData(Ease.Linear, 5f)]
    [InlineData(Ease.InQuad, 2.5f)]
    [InlineData(Ease.OutBack, 10.877f)] // overshoots the end half way
    public void AFloatTweenFollowsItsEaseAndEndsExactlyOnItsTarget(Ease ease, float halfWay)
    {
        using var host = Fixtures.Host();
        LifecycleProbe p = new SceneObject("T").AddComponent<LifecycleProbe>();
        float value = 0f;
        int completed = 0;
        Tween t = Tweens.To(p, () => value, v => value = v, 10f, 1f).OnComplete(() => completed++);
        // The Unset row never calls SetEase, so it checks the default: 1 − 0.5² = 0.75 of the way,
        // the same 7.5 as OutQuad.
        if (ease != Ease.Unset)
        {
            t.SetEase(ease);
        }

        Frames(host, 25);
        Assert.Equal(halfWay, value, 2);
        Assert.Equal(0, completed);

        // Frame 55 is 0.1 s past the end. The value is compared without tolerance, and the count
        // of 1 shows that completion is not repeated in the extra frames.
        Frames(host, 30);
        Assert.Equal(10f, value);
        Assert.Equal(1, completed);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void ADurationOfZeroCompletesInTheFrameItStarts()
    {
        using var host = Fixtures.Host();
        LifecycleProbe p = new SceneObject("T").AddComponent<LifecycleProbe>();
        float value = 1f;
        int completed = 0;
        p.OnUpdateDo = q =>
        {
            if (q.gameObject.World.FrameCount == 1)
            {
                // The tween starts during frame 1 and no other frame follows, so both the final
                // value and the callback have to arrive within that frame.
                Tweens.To(q, () => value, v => value = v, 4f, 0f).OnComplete(() => completed++);
            }
        };

        Frames(host, 1);
        Assert.Equal(4f, value);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// The names choose the tween in the switch below, where the rotation is the default case.
    /// </summary>
    public static TheoryData<string> Targets => new() { "float on a component", "move of a transform", "rotation of a transform" };

    [Theory]
    [MemberData(nameof(Targets))]
    public void ATweenOnADestroyedObjectStopsWithoutWriting(string kind)
    {
        using var host = Fixtures.Host();
        var o = new SceneObject("T");
        LifecycleProbe p = o.AddComponent<LifecycleProbe>();
        // Stays at -1 if nothing is ever written, which the range check at the end would also
        // reject.
        long lastWrite = -1;
        int completed = 0;
        // The float tween notes the frame in its setter; the transform tweens have no setter of
        // ours, so they note it in OnUpdate.
        Tween t = kind switch
        {
            "float on a component" => Tweens.To(p, () => 0f, _ => lastWrite = o.World.FrameCount, 1f, 1f),
            "move of a transform" => Tweens.Move(o.transform, Vec3.one, 1f).OnUpdate(() => lastWrite = o.World.FrameCount),
            _ => Tweens.Rotate(o.transform, new Vec3(0, 90, 0), 1f).OnUpdate(() => lastWrite = o.World.FrameCount),
        };
        t.OnComplete(() => completed++);

        Frames(host, 5);
        SceneObject.Destroy(o);
        // In total 65 frames run, or 1.3 s, so a tween that outlived its object would have
        // completed by now.
        Frames(host, 60);

        Assert.InRange(lastWrite, 5, 6); // written up to the frame the object is removed at the end of
        Assert.Equal(0, completed);
        Assert.Equal(0, host.World.Tweens.Count);
        Assert.DoesNotContain(host.LogLines(), l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void ARotationTweenTakesTheShortWay()
    {
        using var host = Fixtures.Host();
        var o = new SceneObject("T");
        // From 10° to 350° the short way is 20° back through 0°, so half way faces forward. The
        // long way would face backwards at that moment.
        o.transform.rotation = Quat.Euler(0, 10, 0);
        Tweens.Rotate(o.transform, new Vec3(0, 350, 0), 1f).SetEase(Ease.Linear);

        Frames(host, 25);

        Vec3 facing = o.transform.rotation * Vec3.forward;
        Assert.True((facing - Vec3.forward).magnitude < 1e-3f, $"half way faces {facing}");
        Frames(host, 30);
        Assert.Equal(0f, Quat.Angle(o.transform.rotation, Quat.Euler(0, 350, 0)), 2);
    }
}
