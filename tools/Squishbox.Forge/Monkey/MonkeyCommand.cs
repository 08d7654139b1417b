using System.Diagnostics;
using System.Globalization;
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
    private const string Usage = "usage: monkey [--minutes M] [--seed S] [--round-seconds T] [--game squishbox.dll] [--dir DIR]";

    public string Name => "monkey";

    public string Summary => "random taps, holds, drags and finger bursts over scenes 0-2 for as long as asked (soak)";

    public int Run(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        double minutes = 10, roundSeconds = 60;
        int seed = Environment.TickCount & 0xFFFF;
        string game = MonkeyRound.BesideThisTool;
        string dir = Path.Combine(Path.GetTempPath(), "squishbox-monkey-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmss", CultureInfo.InvariantCulture));
        for (int i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--minutes":
                        minutes = Positive(Value());
                        break;
                    case "--round-seconds":
                        roundSeconds = Positive(Value());
                        break;
                    case "--seed":
                        seed = int.Parse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture);
                        break;
                    case "--game":
                        game = Path.GetFullPath(Value());
                        break;
                    case "--dir":
                        dir = Path.GetFullPath(Value());
                        break;
                    default:
                        throw new FormatException($"unexpected argument '{args[i]}'");
                }
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"forge monkey: {e.Message} ({Usage})");
                return 2;
            }
        }

        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"forge monkey: no game executable at {game} (build src/Squishbox.Desktop, or give --game)");
            return 2;
        }

        var clock = Stopwatch.StartNew();
        string carried = Path.Combine(dir, "prefs.json");
        for (int round = 0; clock.Elapsed.TotalMinutes < minutes; round++)
        {
            string folder = Path.Combine(dir, "round" + round.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            if (File.Exists(carried))
            {
                File.Copy(carried, Path.Combine(folder, "prefs.json"), overwrite: true);
            }

            MonkeyResult r = MonkeyRound.Run(game, round % 3, seed + round, roundSeconds, folder);
            if (!r.Clean)
            {
                Console.WriteLine($"round {round}, scene {r.Scene}, seed {r.Seed}: {r.Problems.Count} problem(s); its files are in {folder}");
                foreach (string p in r.Problems)
                {
                    Console.WriteLine("  " + p);
                }

                return 1;
            }

            Console.WriteLine($"round {round}, scene {r.Scene}, seed {r.Seed}: clean ({clock.Elapsed.TotalMinutes:0.0} of {minutes} minutes)");
            if (File.Exists(Path.Combine(folder, "prefs.json")))
            {
                File.Copy(Path.Combine(folder, "prefs.json"), carried, overwrite: true);
            }

            Directory.Delete(folder, recursive: true);
        }

        Console.WriteLine($"every round was clean; started with seed {seed}");
        return 0;
    }

    private static double Positive(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v > 0 && double.IsFinite(v) ? v : throw new FormatException($"'{s}' is not a positive number");
}
