/*
 * Covers the squeezer's two side effects: squeeze sounds played from copies of a template, and
 * decals that fade in, are drawn and fade out. Sound tests call AddSoundAtScreenPosition and look
 * up the copies in the world. Decal tests call AddDecal or RemoveDecal and then advance time with
 * the rig's Frame, which also collects the queued draws; running the host directly would leave
 * Draws empty.
 */
using Squishbox.Game.SqueezeSingle;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.SqueezeSingle;

public sealed class SqueezerSoundAndDecalTests : IDisposable
{
    private readonly SqueezerRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The pan is (x / width - 0.5) × soundStereoPower. At width 1000, x = 250 gives -0.25 with
    /// power 1, and power 2 stretches the range to the full -1 to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 250f, -0.25f)]
    [InlineData(1f, 1000f, 0.5f)]
    [InlineData(1f, 500f, 0f)]
    [InlineData(2f, 0f, -1f)]
    [InlineData(2f, 1000f, 1f)]
    public void Squeeze_sound_is_panned_by_the_screen_x(float power, float x, float pan)
    {
        rig.Services.ScreenWidth = 1000;
        Squeezer s = MakeWithSound(0.3f, q => q.soundStereoPower = power);

        s.AddSoundAtScreenPosition(new Vec2(x, 123));

        AudioSource copy = Assert.Single(Copies(s));
        Assert.Equal(pan, copy.panStereo, 1e-6f);
        Assert.True(copy.isPlaying);
        // Only the copy is panned; the template stays centred for later calls.
        Assert.Equal(0f, s.soundTemplate!.panStereo);
    }

    [Fact]
    public void Each_call_plays_its_own_copy_destroyed_after_its_own_clip()
    {
        Squeezer s = MakeWithSound(0.1f);
        s.AddSoundAtScreenPosition(new Vec2(0, 0));
        // The clip is swapped between the calls, so the first copy lasts 0.1 s and the second 0.3
        // s.
        s.soundTemplate!.clip = new AudioClip("long", 0.3f);
        s.AddSoundAtScreenPosition(new Vec2(1080, 0));
        // The checks below take copies[0] to be the earlier copy, so they rely on the search
        // listing it first. The list is taken now because destroyed copies could not be looked up
        // later.
        List<AudioSource> copies = Copies(s);
        Assert.Equal(2, copies.Count);
        Assert.All(copies, c => Assert.True(c.isPlaying));

        // At 0.2 s only the 0.1 s clip has ended; the second run goes to 0.4 s, past the other
        // one.
        Run(0.2f);
        Assert.True(copies[0].gameObject == null);
        Assert.False(copies[1].gameObject == null);

        Run(0.2f);
        Assert.True(copies[1].gameObject == null);
        Assert.False(s.soundTemplate.gameObject == null);
    }

    [Fact]
    public void Decal_fades_in_is_drawn_each_frame_and_fades_out_before_it_goes()
    {
        Squeezer s = rig.Make(SqueezerRig.Points(Vec3.zero), SqueezerRig.Uniform(2, 2, 255));
        s.transform.position = new Vec3(0, 0, 2);
        var decal = new Squeezer.Decal { position = new Vec3(0.1f, 0, 2), normal = Vec3.back };

        s.AddDecal(decal);
        Squeezer.DecalData data = Assert.Single(s.Decals);
        Assert.Same(decal, data.decal);
        // The decal is given in world space and stored in the toy's space: the toy sits at z = 2,
        // so (0.1, 0, 2) becomes (0.1, 0, 0).
        Assert.True(new Vec3(0.1f, 0, 0) == data.position);
        Assert.Equal(Vec3.back, data.normal);
        Assert.Equal(0f, data.power);
        Assert.NotNull(data.fadeIn);

        var powers = new List<float>();
        // 30 frames of 0.02 s make 0.6 s, long enough for the fade to finish.
        for (int i = 0; i < 30; i++)
        {
            rig.Frame();
            powers.Add(data.power);
        }

        Assert.Equal(powers.Order(), powers); // rises, never falls
        Assert.Equal(1f, data.power);
        Assert.Null(data.fadeIn);
        Assert.Equal(30, rig.Draws.Count); // one draw per frame
        (Vec3 at, Mat4 m, float p) = rig.Draws[^1];
        Assert.True(new Vec3(0.1f, 0, 0) == at);
        Assert.Equal(1f, p);
        // The third row of the matrix carries the decal's normal.
        Assert.True(m.GetRow(2).xyz == Vec3.back);

        s.RemoveDecal(new Squeezer.Decal { position = decal.position, normal = decal.normal }); // an equal but other record
        Assert.Single(s.Decals);
        s.RemoveDecal(decal);
        for (int i = 0; i < 30; i++)
        {
            rig.Frame();
        }

        Assert.Empty(s.Decals);
        // Once the list is empty, a further frame must not queue another draw.
        int drawn = rig.Draws.Count;
        rig.Frame();
        Assert.Equal(drawn, rig.Draws.Count);
    }

    [Fact]
    public void Removing_a_decal_while_it_fades_in_starts_the_fade_out_from_its_strength()
    {
        Squeezer s = rig.Make(SqueezerRig.Points(Vec3.zero), SqueezerRig.Uniform(2, 2, 255));
        var decal = new Squeezer.Decal { position = Vec3.zero, normal = Vec3.back };
        s.AddDecal(decal);
        for (int i = 0; i < 10; i++)
        {
            rig.Frame();
        }

        Squeezer.DecalData data = s.Decals[0];
        float reached = data.power;
        // Ten frames, 0.2 s, leave the fade about 0.4 of the way up, so there is a partial
        // strength to start the fade-out from.
        Assert.InRange(reached, 0.3f, 0.5f);

        s.RemoveDecal(decal);
        Assert.Null(data.fadeIn);
        // The call itself must not change the strength; a jump to full or to zero would be seen as
        // a flash.
        Assert.Equal(reached, data.power, 1e-5f);
        var powers = new List<float>();
        // The limit of 100 ends the loop if the decal never goes, so the count check fails instead
        // of the test hanging.
        while (s.Decals.Count > 0 && powers.Count < 100)
        {
            rig.Frame();
            powers.Add(data.power);
        }

        Assert.InRange(powers.Count, 9, 12); // the remaining strength takes its share of the fade-out time
        Assert.Equal(powers.OrderDescending(), powers);
    }

    private Squeezer MakeWithSound(float clipLength, Action<Squeezer>? configure = null)
    {
        var sound = new SceneObject("squeeze sound");
        AudioSource template = sound.AddComponent<AudioSource>();
        template.clip = new AudioClip("squeeze", clipLength);
        // The template is set before the caller's settings run, so those may still replace it.
        return rig.Make(SqueezerRig.Points(Vec3.zero), SqueezerRig.Uniform(1, 1, 128), configure: q =>
        {
            q.soundTemplate = template;
            configure?.Invoke(q);
        });
    }

    private List<AudioSource> Copies(Squeezer s) =>
        [.. rig.Host.World.FindObjectsOfType<AudioSource>().Where(a => a != s.soundTemplate)];

    private void Run(float seconds)
    {
        // The small margin absorbs rounding in the summed time: 0.2 s gives exactly 10 frames and
        // not an eleventh.
        for (float t = 0; t < seconds - 1e-4f; t += 0.02f)
        {
            rig.Frame();
        }
    }
}
