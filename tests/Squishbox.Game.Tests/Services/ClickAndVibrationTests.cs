/*
 * Drives the click buttons and the vibration manager in a simulated game, then compares the clips
 * recorded on the UI source, or the count of pulses, with what was expected. Each test starts the
 * sounds and runs one frame before the call. The click tests then move game time on in steps to
 * see which sound comes when.
 */
using Squishbox.Game.Services;
using Squishbox.Game.Tests.TestSupport;

namespace Squishbox.Game.Tests.Services;

/// <summary>Interface click sounds by selector, and the vibration switch.</summary>
public sealed class ClickAndVibrationTests
{
    [Theory]
    [InlineData(0, new[] { "click", "open" })]
    [InlineData(1, new[] { "close" })]
    [InlineData(2, new[] { "click" })]
    [InlineData(3, new[] { "open" })]
    [InlineData(4, new string[0])]
    [InlineData(-1, new string[0])]
    public void Playclick_plays_the_selected_interface_sounds(int select, string[] expected)
    {
        using var game = new TestGame();
        SoundManager s = Sounds.Start(game);
        game.Frames(1);

        game.Get<ClickBtns>("/Buttons").Playclick(select);
        game.RunFor(0.1f);
        // Only the first clip is due after 0.1 s, so selection 0 shows click alone here and click,
        // open at 0.3 s.
        Assert.Equal(expected.Take(1), game.Audio.ClipsOn(s.UiSource));
        game.RunFor(0.2f);

        Assert.Equal(expected, game.Audio.ClipsOn(s.UiSource));
    }

    [Fact]
    public void The_delayed_open_sound_reads_the_switch_again()
    {
        using var game = new TestGame();
        SoundManager s = Sounds.Start(game);
        game.Frames(1);

        game.Get<ClickBtns>("/Buttons").Playclick(0);
        game.RunFor(0.1f);
        // Switched off between the two sounds: if Playclick read the switch just once, open would
        // still follow.
        game.Prefs.SetInt("Audio", 0);
        game.RunFor(0.3f);

        Assert.Equal(["click"], game.Audio.ClipsOn(s.UiSource));
    }

    [Theory]
    [InlineData(null, 2, 0)]
    [InlineData(0, 2, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(1, 2, 2)]
    [InlineData(2, 2, 0)]
    [InlineData(-1, 2, 0)]
    public void Vibrate_pulses_only_while_the_switch_is_exactly_1(int? stored, int calls, int pulses)
    {
        using var game = new TestGame();
        Sounds.Start(game);
        if (stored is int v)
        {
            game.Prefs.SetInt("Vibration", v);
        }

        game.Frames(1);
        // Two calls within a frame must give two pulses, not one merged pulse.
        for (int i = 0; i < calls; i++)
        {
            VibrationManager.instance!.Vibrate(); // within one frame
        }

        Assert.Equal(pulses, game.Pulses);
    }
}
