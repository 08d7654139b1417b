/*
 * Steps game time around SoundManager and AudioManager calls and checks volumes, playing state and
 * object lifetimes at chosen moments. The ducking and lifetime tests measure from the call itself
 * and leave a margin for frame length. Two tests load scene 1 to see which manager instance
 * survives, and the last two let effects meet on the shared effect source. Time moves on through
 * RunFor and Frames, so the checks between them see a fixed moment.
 */
using Squishbox.Game.Services;
using Squishbox.Game.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Services;

/// <summary>Music ducking around one-voice effects, and independent sounds on temporary objects (game time).</summary>
public sealed class SoundManagerTimingTests
{
    [Theory]
    [InlineData(0.06f, 0.03f)]
    [InlineData(0f, 0f)]
    public void PlaySingle_halves_the_music_for_the_clip_and_doubles_it_back(float start, float ducked)
    {
        using var game = new TestGame();
        SoundManager s = Sounds.Start(game);
        game.Frames(2);
        AudioSource music = s.BackgroundmusicSource!;
        // Set by hand so that silence can be tried too: 0.06 goes to 0.03 and back, while 0 must
        // stay 0 through halving and doubling.
        music.volume = start;
        double t0 = game.Now;

        s.PlaySingle(new AudioClip("effect", 1.5f));
        game.RunFor(0.12f);
        Assert.Equal(ducked, music.volume, 6);
        game.RunFor(1.3f); // 1.42 s after the call
        Assert.Equal(ducked, music.volume, 6);
        game.RunFor(0.2f); // past 1.5 s + 0.1 s
        Assert.Equal(start, music.volume, 6);
        // The three waits add up to 1.62 s. The bound confirms that rounding to whole frames has
        // not stretched them, so the volume was back within 1.7 s of the call.
        Assert.True(game.Now - t0 < 1.7);
    }

    [Fact]
    public void Ten_overlapping_independent_sounds_each_go_after_their_own_clip()
    {
        using var game = new TestGame();
        SoundManager s = Sounds.Start(game);
        game.Frames(1);
        var clip = new AudioClip("egg", 2f);
        var started = new List<(SceneObject Obj, double At)>();
        for (int i = 0; i < 10; i++)
        {
            s.PlayIndependentSound(clip);
            // Single demands exactly one temporary object not seen before, so a call that reused
            // an object, or created it later, would fail here.
            SceneObject temp = Sounds.Temporaries(game.World).Single(o => started.All(p => p.Obj != o));
            started.Add((temp, game.Now));
            game.RunFor(0.1f);
        }

        // Ten steps of 0.1 s have passed, about 1 s, so even the first 2 s clip is only half
        // played.
        Assert.Equal(10, Sounds.Temporaries(game.World).Count);
        Assert.All(started, p => Assert.True(p.Obj.GetComponent<AudioSource>()!.isPlaying));

        var removedAt = new Dictionary<SceneObject, double>();
        // The last sound ends near 2.9 s. The 5 s limit ends the loop if an object is never
        // removed, and the lookup after the loop then fails on the missing key.
        while (removedAt.Count < 10 && game.Now < 5)
        {
            game.Frames(1);
            foreach ((SceneObject obj, _) in started)
            {
                // The list holds no null references, so this comparison turns true through the
                // object's own equality once it is destroyed. The reference itself lives on and
                // still serves as the dictionary key.
                if (obj == null && !removedAt.ContainsKey(obj!))
                {
                    removedAt[obj!] = game.Now;
                }
            }
        }

        // Removed at the end of the frame in which its 2 s are up.
        Assert.All(started, p => Assert.InRange(removedAt[p.Obj] - p.At, 2.0 - 1e-6, 2.0 + TestGame.Frame + 1e-6));
    }

    [Fact]
    public void A_sound_manager_in_a_reloaded_scene_removes_itself_and_the_first_keeps_playing()
    {
        using var game = new TestGame();
        SoundManager first = Sounds.Start(game);
        VibrationManager vibration = VibrationManager.instance!;
        first.PlayBackgroundMusic();
        game.Frames(2);
        int starts = game.Audio.Started.Count;

        // The loaded scene brings its own managers. The frames after it give those copies time to
        // remove themselves, and the first pair must come through the load unharmed.
        SceneManager.LoadScene(1);
        game.Frames(3);

        Assert.Same(first, SoundManager.instance);
        Assert.Same(vibration, VibrationManager.instance);
        Assert.Single(game.World.FindObjectsOfType<SoundManager>());
        Assert.Single(game.World.FindObjectsOfType<VibrationManager>());
        Assert.True(first.BackgroundmusicSource!.isPlaying);
        Assert.Equal(starts, game.Audio.Started.Count); // never restarted
        Assert.False(first.gameObject.IsDestroyed);
    }

    [Fact]
    public void AudioManager_keeps_the_first_and_a_reloaded_scene_registers_its_own()
    {
        using var game = new TestGame();
        Sounds.Start(game);
        game.Frames(1);
        SceneObject registry = game.Object("/Registry");
        AudioManager first = AudioManager.Instance!;
        Assert.Single(registry.GetComponents<AudioManager>()); // the copy removed only itself
        Assert.False(registry.IsDestroyed);

        SceneManager.LoadScene(1);
        game.Frames(2);

        // Unlike the SoundManager, this one goes with its scene, so Instance has to move on to the
        // new registry's component instead of keeping the destroyed one.
        Assert.True(first.IsDestroyed);
        Assert.NotNull(AudioManager.Instance);
        Assert.Same(game.Object("/Registry").GetComponent<AudioManager>(), AudioManager.Instance);
    }

    [Fact]
    public void PlaySingleForSec_stops_whatever_the_effect_source_plays_when_its_time_is_up()
    {
        using var game = new TestGame();
        SoundManager s = Sounds.Start(game);
        game.Frames(1);
        // The stop is due at 2 s. The second clip, started at 1 s, would last until 6 s by itself;
        // it still plays at 1.9 s and is cut off by 2.1 s.
        s.PlaySingleForSec(new AudioClip("first", 5f), 2f);
        game.RunFor(1f);
        s.PlaySingle(new AudioClip("second", 5f));
        game.RunFor(0.9f);
        Assert.True(s.efxSource!.isPlaying);

        game.RunFor(0.2f);

        Assert.False(s.efxSource.isPlaying);
    }

    [Fact]
    public void PlaySingleAtEnd_is_ignored_while_an_effect_plays_and_RandomizeSfx_leaves_its_pitch()
    {
        using var game = new TestGame();
        SoundManager s = Sounds.Start(game);
        // Equal bounds leave the random pitch a single possible value, which allows an exact
        // comparison.
        s.lowPitchRange = 1.2f;
        s.highPitchRange = 1.2f;
        s.RandomizeSfx([new AudioClip("r", 3f)]);
        s.PlaySingleAtEnd(new AudioClip("late", 1f));
        game.Frames(1);

        Assert.Equal(["r"], game.Audio.ClipsOn(s.efxSource));
        Assert.Equal(1.2f, s.efxSource!.pitch);
    }
}
