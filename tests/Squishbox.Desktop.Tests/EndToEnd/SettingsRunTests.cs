using System.Text.Json.Nodes;
using static Squishbox.Desktop.Tests.EndToEnd.Steps;

namespace Squishbox.Desktop.Tests.EndToEnd;

/// <summary>
/// The settings switches through the real executable: set in one run, they are still set in the next process on the
/// same preference file, and they decide whether the interface clicks sound and the machine's eggs vibrate.
/// </summary>
public sealed class SettingsRunTests
{
    private static readonly JsonObject[] Ready = [UntilActive("MainPanel", 12), Wait(0.3f)];

    /// <summary>Interface clicks (sounds) and a press on the machine, which drops eggs with a pulse each.</summary>
    private static readonly JsonObject[] Probe =
        [Tap("SettingsButton"), Wait(0.4f), Tap("SettingsCloseButton"), Wait(0.3f), HoldTag("Machine", 0.6f), Wait(0.3f)];

    private static JsonObject[] Switch(params string[] buttons) =>
        [Tap("SettingsButton"), Wait(0.4f), .. buttons.SelectMany(b => new[] { Tap(b), Wait(0.2f) }), Tap("SettingsCloseButton"), Wait(0.3f)];

    [Fact]
    public void The_switches_persist_across_restarts_and_gate_sound_and_vibration()
    {
        using var run = new GameRun();

        StateDump first = run.Play(1, Script(Ready, Probe));
        Assert.Equal((0, 0, 0), (first.Pref("Music"), first.Pref("Audio"), first.Pref("Vibration")));
        Assert.Equal((0, 0), (first.Counter("soundsStarted"), first.Counter("vibrations")));

        StateDump switchedOn = run.Play(1, Script(Ready, Switch("SoundButton", "VibrationButton")));
        Assert.Equal((0, 1, 1), (switchedOn.Pref("Music"), switchedOn.Pref("Audio"), switchedOn.Pref("Vibration")));

        StateDump on = run.Play(1, Script(Ready, Probe));
        Assert.Equal((0, 1, 1), (on.Pref("Music"), on.Pref("Audio"), on.Pref("Vibration")));
        Assert.True(on.Counter("soundsStarted") >= 3, $"{on.Counter("soundsStarted")} sounds with the sound switch on");
        Assert.True(on.Counter("vibrations") >= 1, $"{on.Counter("vibrations")} pulses with the vibration switch on");

        run.Play(1, Script(Ready, Switch("SoundButton", "VibrationButton")));
        StateDump off = run.Play(1, Script(Ready, Probe));
        Assert.Equal((0, 0, 0), (off.Pref("Music"), off.Pref("Audio"), off.Pref("Vibration")));
        Assert.Equal((0, 0), (off.Counter("soundsStarted"), off.Counter("vibrations")));
    }
}
