using System.Globalization;
using System.Text.Json.Nodes;
using Squishbox.Desktop.Tests.Pictures;

namespace Squishbox.Desktop.Tests.Window;

/// <summary>
/// The real window driven as a player would, with keys and a window manager (xdotool and openbox in the virtual
/// display): F12 saves into the pictures folder and nowhere else; minimised, the game's clock stands still; the
/// window opens again where it was. Skipped where the tools are missing (.ci/run installs them).
/// </summary>
public sealed class WindowKeysTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("squishbox-keys-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Runs <paramref name="steps"/> (shell, with $W the game's window and $PID its process) beside the game in one virtual display.</summary>
    private (int Code, string Errors) Play(string steps, bool windowManager, params string[] args)
    {
        string quoted = string.Join(' ', args.Select(a => "'" + a + "'"));
        string script = Path.Combine(dir, "steps.sh");
        File.WriteAllText(script, $$"""
            #!/bin/sh
            {{(windowManager ? "openbox >/dev/null 2>&1 & sleep 1" : "")}}
            dotnet '{{BuiltPrograms.Game}}' {{quoted}} 2> '{{dir}}/errors.txt' &
            PID=$!
            W=$(xdotool search --sync --name '^Squishbox$' | head -1)
            {{steps}}
            kill -TERM $PID 2>/dev/null
            wait $PID
            echo $? > '{{dir}}/code.txt'
            """);
        (int code, string errors) = DesktopProcess.Run(dir, [script], timeoutSeconds: 180, program: "sh");
        Assert.True(code == 0, $"the display's session ended with {code}: {errors}");
        return (int.Parse(File.ReadAllText(Path.Combine(dir, "code.txt")), CultureInfo.InvariantCulture), File.ReadAllText(Path.Combine(dir, "errors.txt")));
    }

    [WindowToolsFact("xdotool")]
    public void F12_saves_a_time_stamped_png_in_the_pictures_folder_and_nothing_in_the_working_folder()
    {
        string pictures = Path.Combine(dir, "pictures", "Squishbox");
        (int code, string errors) = Play($$"""
            sleep 2
            xdotool mousemove --window $W 40 40
            xdotool key F12
            for i in $(seq 1 100); do ls '{{pictures}}'/*.png >/dev/null 2>&1 && break; sleep 0.2; done
            sleep 0.5
            """, windowManager: false, "--scene", "0", "--screen", "270x480", "--prefs", Path.Combine(dir, "config", "prefs.json"));
        Assert.True(code == 0, $"exit {code}: {errors}");
        string shot = Assert.Single(Directory.GetFiles(pictures));
        Assert.Matches(@"squishbox-\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d\.png$", shot);
        byte[] png = File.ReadAllBytes(shot);
        Assert.Equal((270, 480), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        Assert.Empty(Directory.GetFiles(dir, "*.png"));
        Assert.DoesNotContain(Directory.GetFiles(dir), f => Path.GetFileName(f).StartsWith("screenshot", StringComparison.Ordinal));
    }

    [WindowToolsFact("xdotool", "openbox")]
    public void Minimised_the_game_clock_stands_still_and_the_window_is_remembered()
    {
        string state = Path.Combine(dir, "state.json");
        string prefs = Path.Combine(dir, "config", "prefs.json");
        (int code, string errors) = Play("""
            up=$(date +%s.%N)
            sleep 3
            xdotool windowmove --sync $W 60 50
            sleep 1
            shown=$(date +%s.%N)
            xdotool windowminimize --sync $W
            sleep 4
            restored=$(date +%s.%N)
            xdotool windowactivate --sync $W
            sleep 2
            echo "$shown $restored $(date +%s.%N) $up" > times.txt
            """, windowManager: true, "--scene", "1", "--prefs", prefs, "--state-out", state);
        Assert.True(code == 0, $"exit {code}: {errors}");

        // Game time runs only while the window is up: from its first frame to the end, less the time minimised.
        double[] t = [.. File.ReadAllText(Path.Combine(dir, "times.txt")).Split(' ', StringSplitOptions.TrimEntries).Select(v => double.Parse(v, CultureInfo.InvariantCulture))];
        double minimisedFor = t[1] - t[0], shownAfter = t[2] - t[1];
        Assert.True(minimisedFor > 3.9, $"minimised for {minimisedFor:0.0} s");
        double gameTime = (double)JsonNode.Parse(File.ReadAllText(state))!["time"]!;
        // From the window's first appearance to the end, less the time minimised (and a moment for the last frame).
        double upAtMost = t[2] - t[3] - minimisedFor + 0.3;
        Assert.True(gameTime < upAtMost, $"{gameTime:0.00} s of game time in at most {upAtMost:0.00} s shown");
        Assert.True(gameTime > shownAfter / 2, $"the game ran on after it came back ({gameTime:0.00} s of game time)");

        JsonNode window = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "config", "window.json")))!;
        Assert.False((bool)window["fullscreen"]!);
        Assert.InRange((int)window["x"]!, 60, 100);
        Assert.InRange((int)window["y"]!, 50, 100);
        Assert.InRange((int)window["height"]!, 200, 2048);
        Assert.InRange((int)window["width"]! - (int)window["height"]! * 9 / 16, -2, 2);
    }
}
