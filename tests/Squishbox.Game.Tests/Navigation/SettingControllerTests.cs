/*
 * Checks that SettingController keeps the stored switches, the button pictures and the music in
 * step. Open prepares a scene, stores preferences, then activates the settings panel, which makes
 * the controller read them. The tests call its click methods directly and compare the preferences,
 * the sprite shown on a button and the state of the music source. The capsule collider and the
 * privacy link are tested through the same setup.
 */
using Squishbox.Game.Navigation;
using Squishbox.Game.Services;
using Squishbox.Game.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Navigation;

/// <summary>The settings panel: showing the stored switches, the three toggles, the capsule collider and the privacy link.</summary>
public sealed class SettingControllerTests
{
    /// <summary>
    /// The two sprites have no texture; the tests need them only as distinct objects to recognise
    /// on a button.
    /// </summary>
    private static readonly Sprite On = new(null, "on");
    private static readonly Sprite Off = new(null, "off");

    /// <summary>
    /// The order matters: preferences, sprites and the music clip must be in place before the panel
    /// is activated, because the controller shows the stored state when it comes up. The caller
    /// disposes the returned game.
    /// </summary>
    private static TestGame Open(Action<MemoryPreferences>? stored = null)
    {
        var game = new TestGame();
        game.LoadText(MenuScene.Json(MenuScene.Settings));
        game.Frames(1);
        stored?.Invoke(game.Prefs);
        SettingController s = game.Object("/Settings").GetComponent<SettingController>()!;
        s.onSprite = On;
        s.offSprite = Off;
        SoundManager.instance!.BackgroundmusicSource!.clip = new AudioClip("music", 60f);
        game.Object("/Settings").SetActive(true);
        game.Frames(1);
        return game;
    }

    /// <summary>
    /// Takes the button's object name, which differs from the preference key in one case: the Sound
    /// button shows the switch stored as Audio.
    /// </summary>
    private static Sprite? Shown(TestGame game, string button) => game.Get<Image>("/Settings/" + button).sprite;

    private static bool MusicPlaying => SoundManager.instance!.BackgroundmusicSource!.isPlaying;

    [Fact]
    public void A_fresh_install_shows_every_switch_off_and_stores_them_as_0()
    {
        using TestGame game = Open();
        Assert.Equal([Off, Off, Off], new[] { Shown(game, "Music"), Shown(game, "Sound"), Shown(game, "Vibration") });
        Assert.Equal((0, 0, 0), (PreferenceStore.GetInt("Music"), PreferenceStore.GetInt("Audio"), PreferenceStore.GetInt("Vibration")));
        // GetInt also gives 0 for a missing key, so this asks the preferences directly whether a
        // value was really written.
        Assert.True(game.Prefs.TryGetInt("Music", out _));
        Assert.False(MusicPlaying);
    }

    /// <summary>
    /// Opening the panel normalises the stored value: 2 is not 1, so it counts as off and is
    /// written back as 0.
    /// </summary>
    [Fact]
    public void A_stored_music_2_is_rewritten_as_off_and_the_music_stops()
    {
        using TestGame game = Open(p => p.SetInt("Music", 2));
        Assert.Equal(0, PreferenceStore.GetInt("Music"));
        Assert.Same(Off, Shown(game, "Music"));
        Assert.False(MusicPlaying);
    }

    [Fact]
    public void Stored_switches_that_are_on_show_on_and_start_the_music()
    {
        using TestGame game = Open(p =>
        {
            p.SetInt("Music", 1);
            p.SetInt("Audio", 1);
            p.SetInt("Vibration", 1);
        });
        Assert.Equal([On, On, On], new[] { Shown(game, "Music"), Shown(game, "Sound"), Shown(game, "Vibration") });
        Assert.True(MusicPlaying);
    }

    /// <summary>
    /// Starts from a fresh install, so the first click goes from 0 to 1 and starts the music, and
    /// the second undoes both.
    /// </summary>
    [Fact]
    public void Two_music_clicks_return_the_switch_and_the_music_to_where_they_were()
    {
        using TestGame game = Open();
        SettingController s = game.Get<SettingController>("/Settings");
        s.OnMusicClicked();
        Assert.Equal(1, PreferenceStore.GetInt("Music"));
        Assert.Same(On, Shown(game, "Music"));
        Assert.True(MusicPlaying);
        s.OnMusicClicked();
        Assert.Equal(0, PreferenceStore.GetInt("Music"));
        Assert.Same(Off, Shown(game, "Music"));
        Assert.False(MusicPlaying);
    }

    /// <summary>
    /// Vibration is clicked first and sound second, and both end at 1, so neither click disturbs
    /// the other's switch.
    /// </summary>
    [Fact]
    public void Sound_and_vibration_clicks_toggle_their_switch_and_picture()
    {
        using TestGame game = Open();
        SettingController s = game.Get<SettingController>("/Settings");
        s.OnVibrationClicked();
        s.OnSoundClicked();
        Assert.Equal((1, 1), (PreferenceStore.GetInt("Vibration"), PreferenceStore.GetInt("Audio")));
        Assert.Equal([On, On], new[] { Shown(game, "Vibration"), Shown(game, "Sound") });
        s.OnSoundClicked();
        Assert.Equal(0, PreferenceStore.GetInt("Audio"));
        Assert.Same(Off, Shown(game, "Sound"));
    }

    [Fact]
    public void The_capsule_collider_goes_off_and_on_again()
    {
        using TestGame game = Open();
        SettingController s = game.Get<SettingController>("/Settings");
        // These two methods work as a pair on the scene's capsule: the first disables its
        // collider, the second enables it again.
        s.collidercall();
        Assert.False(game.Get<CapsuleCollider>("/Capsule").enabled);
        s.collidercall2();
        Assert.True(game.Get<CapsuleCollider>("/Capsule").enabled);
    }

    /// <summary>
    /// The https address is opened; a file address and text that is no address are ignored without
    /// an exception. The counter records the browser requests.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", 1)]
    [InlineData("file:///etc/passwd", 0)]
    [InlineData("not an address", 0)]
    public void The_privacy_link_opens_only_a_web_address(string address, int opened)
    {
        using TestGame game = Open();
        SettingController s = game.Get<SettingController>("/Settings");
        s.privacyPolicyUrl = address;
        s.privacyPolicy();
        Assert.Equal(opened, game.Services.Counters.BrowserOpens);
    }
}
