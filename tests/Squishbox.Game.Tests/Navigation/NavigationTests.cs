/*
 * Checks the components that lead to a scene load: the splash timer and the two handlers HomeScene
 * and reloadScene. Menu loads a small scene from text, and the tests then run time forward or call
 * a handler directly. Results are read from the scene load counter, the stored preferences, the
 * music source and the log.
 */
using Squishbox.Game.Navigation;
using Squishbox.Game.Services;
using Squishbox.Game.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Navigation;

/// <summary>The splash hand-over and the two handlers that load the main scene again, leaving the player's switches alone.</summary>
public sealed class NavigationTests
{
    /// <summary>
    /// Extra objects are passed as JSON text and become part of the scene. One frame runs before
    /// the game is handed over, so that frame counts towards any timer in the scene.
    /// </summary>
    private static TestGame Menu(params string[] extra)
    {
        var game = new TestGame();
        game.LoadText(MenuScene.Json(extra));
        game.Frames(1);
        return game;
    }

    /// <summary>
    /// The checks bracket the two seconds: no load after about 1.9 s, one after about 2.1 s, and
    /// still one 3 s later, so the request does not repeat.
    /// </summary>
    [Fact]
    public void The_splash_asks_for_scene_1_once_two_seconds_after_it_starts()
    {
        using TestGame game = Menu("""{ "name": "Splash", "components": [ { "type": "SplashController" } ] }""");
        game.RunFor(1.9f);
        Assert.Equal(0, game.Services.Counters.SceneLoads);
        game.RunFor(0.2f);
        Assert.Equal(1, game.Services.Counters.SceneLoads);
        game.RunFor(3f);
        Assert.Equal(1, game.Services.Counters.SceneLoads);
    }

    /// <summary>
    /// The columns are the handler (true for home), then music, audio and vibration. Null means the
    /// key was never stored. The rows with 2 show that such a value is kept as it is and that music
    /// counts as on for 1 alone.
    /// </summary>
    public static TheoryData<bool, int?, int?, int?> Switches() => new()
    {
        { true, 1, 1, 0 },
        { false, 1, 1, 0 },
        { true, null, null, null },
        { false, null, null, null },
        { true, 2, 0, 1 },
        { false, 0, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Leaving_a_level_loads_scene_1_and_keeps_every_switch_with_the_music_following_it(bool home, int? music, int? audio, int? vibration)
    {
        using TestGame game = Menu();
        Set(game, "Music", music);
        Set(game, "Audio", audio);
        Set(game, "Vibration", vibration);
        AudioSource musicSource = SoundManager.instance!.BackgroundmusicSource!;
        musicSource.clip = new AudioClip("music", 60f);
        // The source starts in the state opposite to the expected one. For 1 the test does not
        // start it, so the handler has to; for other values it is already playing and must be
        // stopped.
        if (music != 1)
        {
            // Music that was playing stops when the switch says off.
            musicSource.Play();
        }

        if (home)
        {
            game.Get<HomeScene>("/Navigation").goBacktoHome();
        }
        else
        {
            game.Get<reloadScene>("/Navigation").ReloadScene();
        }

        Assert.Equal(1, game.Services.Counters.SceneLoads);
        // A key that was never stored reads as 0.
        Assert.Equal(music ?? 0, PreferenceStore.GetInt("Music"));
        Assert.Equal(audio ?? 0, PreferenceStore.GetInt("Audio"));
        Assert.Equal(vibration ?? 0, PreferenceStore.GetInt("Vibration"));
        Assert.Equal(music == 1, musicSource.isPlaying);
        // The home handler logs this line and the reload handler does not, which tells the two
        // paths apart.
        Assert.Equal(home, game.Log.Contains("info: btn"));
    }

    [Fact]
    public void Two_calls_in_a_row_change_no_switch()
    {
        using TestGame game = Menu();
        game.Prefs.SetInt("Music", 1);
        game.Prefs.SetInt("Audio", 0);
        game.Prefs.SetInt("Vibration", 1);
        game.Get<reloadScene>("/Navigation").ReloadScene();
        game.Get<HomeScene>("/Navigation").goBacktoHome();
        Assert.Equal((1, 0, 1), (PreferenceStore.GetInt("Music"), PreferenceStore.GetInt("Audio"), PreferenceStore.GetInt("Vibration")));
        Assert.Equal(2, game.Services.Counters.SceneLoads);
    }

    private static void Set(TestGame game, string key, int? value)
    {
        if (value is int v)
        {
            game.Prefs.SetInt(key, v);
        }
    }
}
