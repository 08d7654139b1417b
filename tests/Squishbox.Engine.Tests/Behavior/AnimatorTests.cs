using Squishbox.Engine.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Behavior;

/// <summary>Keyframe clips on an animator built in code; frames last 0.02 s.</summary>
public class AnimatorTests
{
    private static AnimatorKey Key(float t, float x) => new() { t = t, value = new Vec3(x, 0, 0) };

    private static (Animator Animator, SceneObject Target) Rig(AnimatorClip clip)
    {
        var o = new SceneObject("Animated");
        Animator a = o.AddComponent<Animator>();
        a.clips.Add(clip);
        return (a, o);
    }

    private static void Frames(Engine.Hosting.GameHost host, int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.RunFrame(0.02f);
        }
    }

    [Fact]
    public void AClipOnABooleanTurningTruePlaysToItsEndHoweverSoonTheBooleanTurnsFalse()
    {
        using var host = Fixtures.Host();
        var clip = new AnimatorClip { name = "wobble", whenBool = "break", length = 0.2f };
        clip.tracks.Add(new AnimatorTrack { property = "position", keys = [Key(0, 0), Key(0.1f, 1), Key(0.2f, 0)] });
        (Animator a, SceneObject o) = Rig(clip);
        Frames(host, 1);

        a.SetBool("break", true);
        Frames(host, 1);
        a.SetBool("break", false);
        Frames(host, 4);
        Assert.True(a.IsPlaying("wobble"));
        Assert.Equal(1f, o.transform.localPosition.x, 3);
        Frames(host, 6);
        Assert.False(a.IsPlaying("wobble"));
        Assert.Equal(0f, o.transform.localPosition.x);

        // Setting it true again while true does not restart it; turning it true again does.
        a.SetBool("break", true);
        Frames(host, 3);
        a.SetBool("break", true);
        Frames(host, 2);
        Assert.Equal(1f, o.transform.localPosition.x, 3);
    }

    [Theory]
    [InlineData(false, 0.15625f)] // eased in and out of every key: a quarter of the way in is 0.156 of the change
    [InlineData(true, 0.25f)]     // a traced path: straight between keys
    public void KeysAreEasedUnlessTheTrackTracesAPath(bool linear, float quarter)
    {
        using var host = Fixtures.Host();
        var clip = new AnimatorClip { name = "move", trigger = "go", length = 1f };
        clip.tracks.Add(new AnimatorTrack { property = "position", linear = linear, keys = [Key(0, 0), Key(0.8f, 1), Key(1f, 1)] });
        (Animator a, SceneObject o) = Rig(clip);
        Frames(host, 1);
        a.SetTrigger("go");
        Frames(host, 10);
        Assert.Equal(quarter, o.transform.localPosition.x, 3);
    }
}
