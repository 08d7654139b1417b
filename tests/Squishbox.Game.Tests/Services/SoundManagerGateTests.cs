/*
 * Calls SoundManager operations with the "Audio" and "Music" switches in chosen positions and
 * counts the clips that start. The gate theory looks an operation up by name in a shared table and
 * compares the recorder before and after the call. The other tests close a switch while something
 * plays, or mute the effect volume, to separate three things: starting a sound, stopping one, and
 * the volume that independent sounds also depend on.
 */
using Squishbox.Game.Services;
using Squishbox.Game.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Services;

/// <summary>Which operations obey the "Audio" and "Music" switches, read at every call.</summary>
public sealed class SoundManagerGateTests
{
    private static readonly AudioClip Clip = new("fx", 1f);

    /// <summary>
    /// Keyed by name because attribute arguments must be constants, so a row cannot carry a
    /// delegate. The key must match the name in the row exactly, and the two PlayBackgroundMusic
    /// overloads need separate keys.
    /// </summary>
    private static readonly Dictionary<string, Action<SoundManager>> Operations = new()
    {
        ["PlaySingle"] = s => s.PlaySingle(Clip),
        ["PlayUiSingle"] = s => s.PlayUiSingle(Clip),
        ["PlaySingleAtEnd"] = s => s.PlaySingleAtEnd(Clip),
        ["PlaySingleAtEndAndStop"] = s => s.PlaySingleAtEndAndStop(Clip),
        ["PlaySingleForSec"] = s => s.PlaySingleForSec(Clip, 0.5f),
        ["PlayIndependentSound"] = s => s.PlayIndependentSound(Clip),
        ["RandomizeSfx"] = s => s.RandomizeSfx([Clip]),
        ["PlayMusicInDrag"] = s => s.PlayMusicInDrag(Clip),
        ["PlayMusicEfxBGInLoop"] = s => s.PlayMusicEfxBGInLoop(Clip),
        ["PlayBackgroundMusicWithClip"] = s => s.PlayBackgroundMusic(Clip),
        ["PlayIndependentSoundRandomPitch"] = s => s.PlayIndependentSoundRandomPitch(Clip, 0.9f, 1.1f),
        ["PlayBackgroundMusic"] = s => s.PlayBackgroundMusic(),
    };

    // The other switch is always set the opposite way, so a gate reading the wrong key shows.
    [Theory]
    [InlineData("PlaySingle", 0, 1, false)]
    [InlineData("PlaySingle", 1, 0, true)]
    [InlineData("PlayUiSingle", 0, 1, false)]
    [InlineData("PlayUiSingle", 1, 0, true)]
    [InlineData("PlaySingleAtEnd", 0, 1, false)]
    [InlineData("PlaySingleAtEnd", 1, 0, true)]
    [InlineData("PlaySingleAtEndAndStop", 0, 1, false)]
    [InlineData("PlaySingleAtEndAndStop", 1, 0, true)]
    [InlineData("PlaySingleForSec", 0, 1, false)]
    [InlineData("PlaySingleForSec", 1, 0, true)]
    [InlineData("PlayIndependentSound", 0, 1, false)]
    [InlineData("PlayIndependentSound", 1, 0, true)]
    [InlineData("RandomizeSfx", 0, 1, true)]
    [InlineData("PlayMusicInDrag", 0, 1, true)]
    [InlineData("PlayMusicEfxBGInLoop", 0, 1, true)]
    [InlineData("PlayBackgroundMusicWithClip", 0, 1, true)]
    [InlineData("PlayIndependentSoundRandomPitch", 0, 1, true)]
    [InlineData("PlayBackgroundMusic", 1, 0, false)]
    [InlineData("PlayBackgroundMusic", 0, 1, true)]
    public void An_operation_plays_only_when_its_switch_allows(string operation, int audio, int music, bool plays)
    {
        using var game = new TestGame();
        SoundManager s = Sounds.Start(game, audio, music);
        game.Frames(2);
        // Both counts are taken after the setup frames, so that whatever the start itself plays or
        // creates stays out of the differences below.
        int before = game.Audio.Started.Count;
        int objectsBefore = game.World.Objects.Count;

        Operations[operation](s);
        game.Frames(1);

        // Exactly one start is expected when the gate is open, so an operation that plays its clip
        // twice fails as well.
        Assert.Equal(plays ? 1 : 0, game.Audio.Started.Count - before);
        if (!plays)
        {
            // Independent sounds live on temporary objects; a closed gate must not create one, not
            // even a silent one.
            Assert.Equal(objectsBefore, game.World.Objects.Count);
            Assert.Equal(0.06f, s.BackgroundmusicSource!.volume, 6); // a closed gate does not duck either
        }
    }

    [Fact]
    public void A_switch_turned_off_silences_the_next_call_without_stopping_what_plays()
    {
        using var game = new TestGame();
        SoundManager s = Sounds.Start(game);
        // The 5 s clip far outlasts the two frames of this test, so if it is no longer playing at
        // the end, something stopped it.
        s.PlaySingle(new AudioClip("long", 5f));
        game.Frames(1);
        game.Prefs.SetInt("Audio", 0);
        int before = game.Audio.Started.Count;

        // A different operation under the same "Audio" switch, so the refusal cannot come from the
        // effect that is still playing.
        s.PlayUiSingle(Clip);
        game.Frames(1);

        Assert.Equal(before, game.Audio.Started.Count);
        Assert.True(s.efxSource!.isPlaying);
    }

    [Fact]
    public void StopBackgroundMusic_silences_the_music_with_the_music_switch_off()
    {
        using var game = new TestGame();
        SoundManager s = Sounds.Start(game, music: 1);
        s.PlayBackgroundMusic();
        game.Frames(1);
        // The music starts while its switch is on and the switch closes afterwards. Stopping must
        // not be gated like starting, or music already running could not be silenced.
        game.Prefs.SetInt("Music", 0);

        s.StopBackgroundMusic();
        game.Frames(1);

        Assert.False(s.BackgroundmusicSource!.isPlaying);
        Assert.Equal(0f, s.BackgroundmusicSource.volume);
    }

    [Theory]
    [InlineData("StopEfxWithVolume", "PlayEfxWithVolume")]
    [InlineData("StopPlayingMusicWithVolume", "PlaySingleAtEnd")]
    [InlineData("StopEfxWithVolume", "PlayMusicInDrag")]
    public void Independent_sounds_stay_silent_while_the_effect_volume_is_0(string silence, string restore)
    {
        using var game = new TestGame();
        SoundManager s = Sounds.Start(game);
        // Any name but StopEfxWithVolume selects StopPlayingMusicWithVolume, so a new way to mute
        // needs its own branch here.
        Action<SoundManager> mute = silence == "StopEfxWithVolume" ? m => m.StopEfxWithVolume() : m => m.StopPlayingMusicWithVolume();
        mute(s);

        s.PlayIndependentSound(Clip);
        Assert.Empty(Sounds.Temporaries(game.World));

        Action<SoundManager> back = restore switch
        {
            "PlayEfxWithVolume" => m => m.PlayEfxWithVolume(),
            "PlaySingleAtEnd" => m => m.PlaySingleAtEnd(Clip),
            _ => m => m.PlayMusicInDrag(Clip),
        };
        // PlayEfxWithVolume is a plain restore, while the other two calls start a clip; their rows
        // show that starting one also brings the effect volume back.
        back(s);
        s.PlayIndependentSound(Clip);

        // Exactly one temporary object: the muted call was dropped rather than held for later, and
        // the restoring call made none of its own.
        Assert.Single(Sounds.Temporaries(game.World));
    }
}
