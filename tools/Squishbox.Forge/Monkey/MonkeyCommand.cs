/*
 * Runs a soak test from the command line, with each round played by MonkeyRound.Run in a subfolder
 * of one run directory. Build reads the options, fills in defaults and hands plain values to Play,
 * whose return value becomes the command's exit code. Play loops on wall-clock time and derives
 * each round's scene and seed from the round number. A prefs.json in the run directory links the
 * rounds: it is copied in before a round and copied back only after a clean one.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Squishbox.Forge.Caches;
using Squishbox.Forge.Commands;

namespace Squishbox.Forge.Monkey;

/// <summary>
/// <c>forge monkey [--minutes M] [--seed S] [--round-seconds T] [--game squishbox.dll] [--dir DIR]</c>: plays the game
/// with random input for as long as asked, round after round over scenes 0, 1 and 2 (each round a new seed, the
/// preferences carried from round to round), and stops at the first round that does not come through clean, leaving
/// its folder. Exit code 0 when every round was clean, 1 when one was not, 2 for bad arguments.
/// </summary>
public sealed class MonkeyCommand : IForgeCommand
{
    public string Name => "monkey";

    public string Summary => "random taps, holds, drags and finger bursts over scenes 0-2 for as long as asked (soak)";

    public Command Build()
    {
        var minutesOption = new Option<string>("--minutes") { Description = "how long to play (default 10)", HelpName = "M" };
        var seedOption = new Option<string>("--seed") { Description = "the first round's seed (default: from the clock)", HelpName = "S" };
        var roundOption = new Option<string>("--round-seconds") { Description = "game time of each round (default 60)", HelpName = "T" };
        var gameOption = new Option<string>("--game") { Description = "the game to play (default: the built game of the source tree)", HelpName = "squishbox.dll" };
        var dirOption = new Option<string>("--dir") { Description = "where the rounds' files go (default: a new temporary folder)", HelpName = "DIR" };
        var command = new Command(Name, Summary) { minutesOption, seedOption, roundOption, gameOption, dirOption };
        command.SetAction(r =>
        {
            double minutes = r.GetValue(minutesOption) is string m ? Positive(m) : 10;
            double roundSeconds = r.GetValue(roundOption) is string t ? Positive(t) : 60;
            // The mask keeps a clock seed within 0 to 65535, even when TickCount is negative; a
            // given seed may be any int, negative ones included.
            int seed = r.GetValue(seedOption) is string sd
                ? int.TryParse(sd, NumberStyles.Integer, CultureInfo.InvariantCulture, out int given) ? given : throw new BadInputException($"'{sd}' is not an integer seed")
                : Environment.TickCount & 0xFFFF;

            string game = r.GetValue(gameOption) is string g ? Path.GetFullPath(g) : MonkeyRound.DefaultGame;
            string dir = r.GetValue(dirOption) is string d ? Path.GetFullPath(d)
                : Path.Combine(Path.GetTempPath(), "squishbox-monkey-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmss", CultureInfo.InvariantCulture));
            return Play(minutes, roundSeconds, seed, game, dir);
        });
        return command;
    }

    private int Play(double minutes, double roundSeconds, int seed, string game, string dir)
    {
        if (!File.Exists(game))
        {
            return ForgeCommandLine.Fail(Name, $"no game executable at {game} (build src/Squishbox.Desktop, or give --game)");
        }

        var clock = Stopwatch.StartNew();
        string carried = Path.Combine(dir, "prefs.json");
        // The time is checked only between rounds, so a round once begun is played out and the run
        // can last longer than asked.
        for (int round = 0; clock.Elapsed.TotalMinutes < minutes; round++)
        {
            string folder = Path.Combine(dir, "round" + round.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            // The name must match the preference path MonkeyRound.Run passes to the game. With a
            // reused --dir, a prefs.json already there feeds round 0 too.
            if (File.Exists(carried))
            {
                File.Copy(carried, Path.Combine(folder, "prefs.json"), overwrite: true);
            }

            // With first seed 100, round 4 plays scene 4 % 3 = 1 with seed 104.
            MonkeyResult r = MonkeyRound.Run(game, round % 3, seed + round, roundSeconds, folder);
            if (!r.Clean)
            {
                Console.WriteLine($"round {round}, scene {r.Scene}, seed {r.Seed}: {r.Problems.Count} problem(s); its files are in {folder}");
                foreach (string p in r.Problems)
                {
                    Console.WriteLine("  " + p);
                }

                // Returning before the copy back leaves the carried file as it was when this round
                // began.
                return 1;
            }

            Console.WriteLine($"round {round}, scene {r.Scene}, seed {r.Seed}: clean ({clock.Elapsed.TotalMinutes:0.0} of {minutes} minutes)");
            if (File.Exists(Path.Combine(folder, "prefs.json")))
            {
                File.Copy(Path.Combine(folder, "prefs.json"), carried, overwrite: true);
            }

            // Must come after the copy above, since the round's own prefs.json goes with the
            // folder.
            Directory.Delete(folder, recursive: true);
        }

        Console.WriteLine($"every round was clean; started with seed {seed}");
        return 0;
    }

    /// <summary>
    /// NaN fails v &gt; 0, but infinity passes it and needs the IsFinite test. "1.5" and "1e2"
    /// parse in every locale, while "0,5" is rejected.
    /// </summary>
    private static double Positive(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v > 0 && double.IsFinite(v) ? v : throw new BadInputException($"'{s}' is not a positive number");
}
