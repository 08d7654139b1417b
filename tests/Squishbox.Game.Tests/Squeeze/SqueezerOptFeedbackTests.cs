/*
 * Checks what a touch gives back to the player: a panned copy of the squeeze sound and a fading
 * mark on the toy. The tests build a rig, run a frame, call StartTouch on the squeezer directly,
 * and then read the audio sources in the scene or the decal powers. Fades and clip lengths are
 * measured in the frame times passed in, so the expected values follow from counting frames.
 */
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Squeeze;

public sealed class SqueezerOptFeedbackTests
{
    // The camera at z = −3 with a 60 degree view sees ±3 tan 30° across the toy's plane.
    private static readonly float Edge = 3f * MathF.Tan(30f * Quat.Deg2Rad);

    /// <summary>
    /// The rows fit pan = 0.5 · side · power, where side 1 is the right edge of the view: there a
    /// power of 2 gives a full pan of 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, -0.5f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(1f, 2f, 1f)]
    public void TheSqueezeSoundIsPannedToWhereTheFingerLanded(float side, float power, float pan)
    {
        using var rig = new SquishyToyRig(configure: s => s.soundStereoPower = power);
        rig.Frame();
        rig.Squeezer.StartTouch(0, new Vec3(side * Edge, 0, 0), Vec3.back);

        AudioSource copy = Copies(rig).Single();
        Assert.Equal(pan, copy.panStereo, 4);
    }

    /// <summary>
    /// The copy appears in all four rows, and the counter tells whether it played. A stored 1
    /// starts it; 2 and a missing preference (the null row) do not.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(null, 0)]
    public void TheSoundPlaysOnlyWithTheAudioSwitchOnAndIsRemovedAfterItsClipEitherWay(int? audio, int started)
    {
        using var rig = new SquishyToyRig();
        if (audio is int a)
        {
            rig.Services.Preferences.SetInt("Audio", a);
        }

        rig.Frame();
        rig.Squeezer.StartTouch(0, rig.Surface(0, 0), Vec3.back);
        Assert.Single(Copies(rig));
        Assert.Equal(started, rig.Services.Counters.SoundsStarted);

        rig.Frames(20); // 0.4 s, longer than the 0.3 s clip
        Assert.Empty(Copies(rig));
    }

    /// <summary>
    /// A 0.125 s frame changes the power by 0.25, so a full fade takes 0.5 s. A frame adds one
    /// value per queued mark, so frames after the mark has gone add nothing to the list.
    /// </summary>
    [Fact]
    public void TheMarkFadesInHoldsAndFadesOutWithTheFinger()
    {
        using var rig = new SquishyToyRig();
        var powers = new List<float>();
        rig.Frame(0.125f);
        rig.Squeezer.StartTouch(0, rig.Surface(0.1f, 0.1f), Vec3.back);
        powers.AddRange(rig.Drawer.decalsData.Select(d => d.power));
        for (int i = 0; i < 6; i++)
        {
            rig.Frame(0.125f);
            powers.AddRange(rig.QueuedPowers[^1]);
        }

        rig.Squeezer.StopTouch(0);
        for (int i = 0; i < 7; i++)
        {
            rig.Frame(0.125f);
            powers.AddRange(rig.QueuedPowers[^1]);
        }

        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f, 1f, 1f, 1f, 0.75f, 0.5f, 0.25f, 0f], powers);
        Assert.All(rig.Squeezer.decalCoroutines, Assert.Null);
    }

    [Fact]
    public void TheMarkSitsAtTheLocalTouchPointOrientedByTheLocalNormal()
    {
        using var rig = new SquishyToyRig();
        rig.Toy.transform.rotation = Quat.Euler(0, 30, 0);
        rig.Frame();
        Vec3 world = rig.Surface(0.1f, -0.2f);
        Vec3 worldNormal = rig.Toy.transform.TransformDirection(Vec3.back);
        rig.Squeezer.StartTouch(0, world, worldNormal);

        // Read before another frame runs, while the fade is still at 0.
        var mark = rig.Squeezer.decalCoroutines[0]!.decal;
        Assert.True(mark.localPosition == new Vec3(0.1f, -0.2f, 0));
        Assert.Equal(-1f, mark.normalMatrix.GetRow(2).z, 5);
        Assert.Equal(PressureSpace.CreateTransitionMatrix(rig.Toy.transform.InverseTransformVector(worldNormal)), mark.normalMatrix);
        Assert.Equal(0f, mark.power);
    }

    /// <summary>
    /// Leaves out the rig's template and copies already marked for destruction, which the search
    /// may still return.
    /// </summary>
    private static List<AudioSource> Copies(SquishyToyRig rig)
        => SceneObject.FindObjectsOfType<AudioSource>().Where(s => !ReferenceEquals(s, rig.Sound) && !s.gameObject.PendingDestroy).ToList();
}
